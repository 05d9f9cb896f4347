namespace Quillmere.Platform;

/// <summary>How long a request may take and how much it may bring back; a response over its cap is an error.</summary>
public readonly record struct WebLimits(TimeSpan Total, long MaxBytes)
{
    /// <summary>A server that does not even accept the connection in this time is as good as down.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Hops followed before a request gives up; real services need one or two.</summary>
    public const int MaxRedirects = 5;

    /// <summary>A catalogue is a few kilobytes of text; a megabyte is already far too much.</summary>
    public const long CatalogueMaxBytes = 1L << 20;
    /// <summary>A promotional picture is a screen-sized PNG or JPEG.</summary>
    public const long ImageMaxBytes = 10L << 20;
    /// <summary>A promotional clip is short; a bigger file would fill the player's disk.</summary>
    public const long VideoMaxBytes = 100L << 20;

    /// <summary>Text is small and the game waits on it at start, so it gives up early.</summary>
    public static readonly TimeSpan CatalogueTimeout = TimeSpan.FromSeconds(15);
    /// <summary>Media run in the background and can be large on a slow line.</summary>
    public static readonly TimeSpan MediaTimeout = TimeSpan.FromSeconds(60);
    /// <summary>The connectivity check repeats every second; a slow answer counts as offline.</summary>
    public static readonly TimeSpan CheckTimeout = TimeSpan.FromSeconds(10);

    public static readonly WebLimits Catalogue = new(CatalogueTimeout, CatalogueMaxBytes);
    public static readonly WebLimits Image = new(MediaTimeout, ImageMaxBytes);
    public static readonly WebLimits Video = new(MediaTimeout, VideoMaxBytes);
    /// <summary>The check reads only the status line and headers, never the body.</summary>
    public static readonly WebLimits Check = new(CheckTimeout, 0);

    /// <summary>The largest picture decoded, in pixels a side: a small file can still unpack into gigabytes.</summary>
    public const int MaxImageSide = 4096;
}
