using System.Text;

namespace Quillmere.Platform;

/// <summary>A C printf format read for a log line when its arguments cannot be: each field (%s, %d, %-5.2f,
/// %li ...) shows as "…", "%%" as "%", and a '%' that starts no field stays as it is.</summary>
public static class PrintfFormat
{
    public static string WithFieldsBlank(string format)
    {
        if (!format.Contains('%')) return format.Trim();
        var text = new StringBuilder(format.Length);
        for (int i = 0; i < format.Length; i++)
        {
            if (format[i] != '%') { text.Append(format[i]); continue; }
            int end = FieldEnd(format, i + 1);
            if (end < 0) { text.Append('%'); continue; }
            text.Append(end == i + 1 && format[end] == '%' ? "%" : "…");
            i = end;
        }
        return text.ToString().Trim();
    }

    /// <summary>Where the field begun by a '%' just before <paramref name="at"/> ends (its conversion letter, or the
    /// second '%'), or -1 when none is there.</summary>
    private static int FieldEnd(string f, int at)
    {
        if (at < f.Length && f[at] == '%') return at;
        while (at < f.Length && "-+ #0".Contains(f[at])) at++;
        while (at < f.Length && (char.IsAsciiDigit(f[at]) || f[at] == '*')) at++;
        if (at < f.Length && f[at] == '.')
        {
            int digits = at + 1;
            while (digits < f.Length && (char.IsAsciiDigit(f[digits]) || f[digits] == '*')) digits++;
            if (digits == at + 1) return -1;
            at = digits;
        }
        if (at + 1 < f.Length && (f[at] == 'h' && f[at + 1] == 'h' || f[at] == 'l' && f[at + 1] == 'l')) at += 2;
        else if (at < f.Length && "hlzjtL".Contains(f[at])) at++;
        return at < f.Length && "diouxXeEfgGcspn".Contains(f[at]) ? at : -1;
    }
}
