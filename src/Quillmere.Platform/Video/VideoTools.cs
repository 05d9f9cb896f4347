namespace Quillmere.Platform;

/// <summary>The scene's decoding programs: ffmpeg and ffprobe from the PATH unless a host or test names others.</summary>
public sealed class VideoTools
{
    public string Ffmpeg { get; set; } = "ffmpeg";
    public string Ffprobe { get; set; } = "ffprobe";

    /// <summary>Containers a promotional clip may come in. Anything else (a playlist, a concat list renamed .mp4)
    /// is refused before it can make the decoder open another file or address.</summary>
    public const string FormatWhitelist = "mov,mp4,m4a,3gp,3g2,mj2";

    public static VideoTools Of(Scene scene) => scene.Services.GetOrAdd(scene, static _ => new VideoTools());

    /// <summary>Input options shared by the probe and both decoders: local file only, known containers only.</summary>
    internal static IEnumerable<string> InputOptions(string path, bool loop)
    {
        yield return "-nostdin";
        if (loop) { yield return "-stream_loop"; yield return "-1"; }
        yield return "-protocol_whitelist"; yield return "file";
        yield return "-format_whitelist"; yield return FormatWhitelist;
        yield return "-i"; yield return "file:" + path;
    }
}
