using Quillmere.Platform;

namespace Quillmere.Tests.Storage;

/// <summary>Native libraries' printf formats, as the log shows them when their arguments cannot be read.</summary>
public class PrintfFormatTests
{
    [Theory]
    [InlineData("Unknown PCM default", "Unknown PCM default")]
    [InlineData("cannot open card %d: %s\n", "cannot open card …: …")]
    [InlineData("  %-12s|%+5.2f|%#x|%05d  ", "…|…|…|…")]
    [InlineData("%lu bytes, %lld frames, %hhx, %zu, %Lf, %p", "… bytes, … frames, …, …, …, …")]
    [InlineData("%*.*s and %.3s", "… and …")]
    [InlineData("100%% sure", "100% sure")]
    [InlineData("%%d is a field", "%d is a field")]
    [InlineData("a lone %, 50%", "a lone %, 50%")]
    [InlineData("% s", "…")]                                     // a space is a flag
    [InlineData("%5.f and %q and %hq", "%5.f and %q and %hq")]   // no conversion letter: no field
    [InlineData("%", "%")]
    [InlineData("", "")]
    public void Fields_show_as_an_ellipsis_and_everything_else_as_written(string format, string shown) =>
        Assert.Equal(shown, PrintfFormat.WithFieldsBlank(format));
}
