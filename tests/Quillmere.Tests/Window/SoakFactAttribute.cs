namespace Quillmere.Tests.Window;

/// <summary>A soak that takes many minutes: it runs only when QUILLMERE_SOAK_RUNS asks for a number of runs, so
/// neither the fast loop nor the window tests wait for it.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public const string RunsVariable = "QUILLMERE_SOAK_RUNS";

    public SoakFactAttribute()
    {
        if (Runs == null) Skip = $"a long soak: set {RunsVariable}=200 to run it";
    }

    public static int? Runs => int.TryParse(Environment.GetEnvironmentVariable(RunsVariable), out int n) && n > 0 ? n : null;
}
