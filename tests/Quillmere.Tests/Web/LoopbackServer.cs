using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillmere.Tests.Web;

/// <summary>
/// A small HTTP server on 127.0.0.1 for one test: routes by path, records every request it saw, and can answer
/// slowly, cut a body short or redirect. Nothing here reaches beyond the loopback interface.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _routes = new();
    private readonly ConcurrentQueue<string> _seen = new();
    private readonly CancellationTokenSource _stop = new();
    public int Port { get; }
    public string Root => $"http://127.0.0.1:{Port}";

    public LoopbackServer()
    {
        // A free port can be taken by another process between the probe and the start: try a few.
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(Root + "/");
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { _listener = new HttpListener(); }
        }
        _ = Task.Run(Serve);
    }

    public string Url(string path) => Root + path;

    /// <summary>Paths requested so far, in order.</summary>
    public IReadOnlyList<string> Seen => _seen.ToArray();

    public void Route(string path, Func<HttpListenerContext, Task> handler) => _routes[path] = handler;

    public void Serve(string path, byte[] body, string type = "application/octet-stream") => Route(path, async ctx =>
    {
        ctx.Response.ContentType = type;
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    });

    public void Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text), "application/json");

    public void Status(string path, int code) => Route(path, ctx =>
    {
        ctx.Response.StatusCode = code;
        ctx.Response.Close();
        return Task.CompletedTask;
    });

    public void Redirect(string path, string location, int code = 302) => Route(path, ctx =>
    {
        ctx.Response.StatusCode = code;
        ctx.Response.RedirectLocation = location;
        ctx.Response.Close();
        return Task.CompletedTask;
    });

    /// <summary>Promises <paramref name="declared"/> bytes, sends <paramref name="sent"/>, then drops the connection.</summary>
    public void CutShort(string path, int declared, int sent) => Route(path, async ctx =>
    {
        ctx.Response.ContentLength64 = declared;
        await ctx.Response.OutputStream.WriteAsync(new byte[sent]);
        await ctx.Response.OutputStream.FlushAsync();
        ctx.Response.Abort();
    });

    /// <summary>Holds the answer until the gate opens (or the server stops).</summary>
    public void Hold(string path, Task gate, string text) => Route(path, async ctx =>
    {
        await Task.WhenAny(gate, Task.Delay(Timeout.Infinite, _stop.Token));
        var body = Encoding.UTF8.GetBytes(text);
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    });

    /// <summary>Streams zeros without a length until the client hangs up.</summary>
    public void Endless(string path) => Route(path, async ctx =>
    {
        ctx.Response.SendChunked = true;
        var chunk = new byte[64 * 1024];
        try { while (!_stop.IsCancellationRequested) await ctx.Response.OutputStream.WriteAsync(chunk); }
        catch (Exception) { }
        ctx.Response.Abort();
    });

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _seen.Enqueue(ctx.Request.Url!.AbsolutePath);
            _ = Task.Run(async () =>
            {
                try
                {
                    if (_routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out var h)) await h(ctx);
                    else { ctx.Response.StatusCode = 404; ctx.Response.Close(); }
                }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
