using System.Net;

namespace Quillmere.Platform;

/// <summary>
/// The one HttpClient of the process: sockets and connections are pooled across every scene and request. Redirects
/// are followed by hand (see <see cref="WebTransfer"/>) so each hop's scheme is checked; timeouts are per request.
/// </summary>
internal static class SharedHttp
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = WebLimits.ConnectTimeout,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
