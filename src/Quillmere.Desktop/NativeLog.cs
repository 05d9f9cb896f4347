using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// What raylib and the ALSA sound library would print to the terminal goes to the game log instead: raylib's
/// warnings and errors, and ALSA's complaints when there is no sound card. Warnings land in the log file only,
/// so a machine without sound starts quietly; the game itself says once that it runs silent.
/// </summary>
internal static unsafe class NativeLog
{
    private const int MessageBytes = 1024;
    private static GameLog? _log;

    public static void Route(GameLog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylib);
    }

    /// <summary>ALSA's complaints too; call before the sound device opens (loading ALSA takes a few milliseconds,
    /// which the window's thread need not spend).</summary>
    public static void RouteAlsa()
    {
        try { snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&OnAlsa); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no ALSA: nothing to quiet
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylib(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var buffer = stackalloc sbyte[MessageBytes];
            int n = vsnprintf(buffer, MessageBytes, format, args);
            string text = n < 0 ? new string(format) : new string(buffer);
            if (level >= (int)TraceLogLevel.Error) _log?.Error("raylib: " + text);
            else if (level >= (int)TraceLogLevel.Warning) _log?.Warn("raylib: " + text);
        }
        catch (Exception) { } // nothing may unwind into native code
    }

    /// <summary>
    /// ALSA's handler is variadic; only the fixed arguments are read, which the C calling convention allows. The
    /// format's arguments cannot be, so each of its fields shows as "…", and the error code is spelled out.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            string where = function == null ? "" : new string(function) + ": ";
            string text = format == null ? "" : PrintfFormat.WithFieldsBlank(new string(format));
            if (error != 0) text += (text.Length > 0 ? " (" : "(") + AlsaError(error) + ")";
            _log?.Warn("ALSA: " + where + text);
        }
        catch (Exception) { }
    }

    private static string AlsaError(int error)
    {
        try
        {
            var text = snd_strerror(error);
            return text == null ? $"error {error}" : new string(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return $"error {error}"; }
    }

    [DllImport("libc.so.6")] private static extern int vsnprintf(sbyte* buffer, nuint size, sbyte* format, sbyte* args);
    [DllImport("libasound.so.2")] private static extern int snd_lib_error_set_handler(IntPtr handler);
    [DllImport("libasound.so.2")] private static extern sbyte* snd_strerror(int error);
}
