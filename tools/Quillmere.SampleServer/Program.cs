/*
 * Does one of two jobs, chosen by the flags: rebuild the samples and exit, or serve them until
 * Ctrl+C. The list of files and the root address are fixed before the listener starts, and each
 * request is then answered by Answer on a pool thread, which reads both without changing them.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Quillmere.Content;

// A small web server for the sample cross-promotion catalogue. Listens on 127.0.0.1 only and serves exactly the
// files of samples/promotion, with "{server}" in the catalogue replaced by its own address.
const string Help = """
    Usage: Quillmere.SampleServer [--port N] [--make]
      --port N   listen on 127.0.0.1:N (default 8765; 0 picks a free port)
      --make     draw and encode the sample catalogue, posters and clips again (needs ffmpeg), then exit
    Then run the game with: --catalogue http://127.0.0.1:PORT/catalogue.json
    """;

int port = 8765;
bool make = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A missing, malformed or too large value fails the guard and drops to the default case,
        // which reports --port itself as unknown. NumberStyles.None admits digits only, so "-1"
        // and "+80" fail as well.
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out port)
                           && port <= 65535:
            i++;
            break;
        case "--make": make = true; break;
        case "--help" or "-h": Console.WriteLine(Help); return 0;
        default: Console.Error.WriteLine($"unknown option {args[i]}\n{Help}"); return 2;
    }
}

string dir = FindSamples();
if (make)
{
    PromoSamples.WriteAll(dir);
    Console.WriteLine($"samples written to {dir}");
    return 0;
}

if (port == 0)
{
    // The listener's prefix and the catalogue need a definite number, so binding to port 0 lets
    // the system choose one, which is read back and released for the listener to use.
    var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
    probe.Start();
    port = ((IPEndPoint)probe.LocalEndpoint).Port;
    probe.Stop();
}
string root = $"http://127.0.0.1:{port}";
// Exactly the files in the folder, looked up by name: a request can name nothing else.
var files = Directory.GetFiles(dir).ToDictionary(f => "/" + Path.GetFileName(f), f => f, StringComparer.Ordinal);
var listener = new HttpListener();
listener.Prefixes.Add(root + "/");
listener.Start();
Console.WriteLine($"serving {dir} at {root}/");
Console.WriteLine($"run the game with: dotnet run --project src/Quillmere.Desktop -- --catalogue {root}/catalogue.json");
using var stop = new CancellationTokenSource();
// Cancelling the key press keeps the process from being killed at once. Stopping the listener
// makes the pending GetContextAsync throw, which ends the loop below.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); listener.Stop(); };
while (!stop.IsCancellationRequested)
{
    HttpListenerContext ctx;
    try { ctx = await listener.GetContextAsync(); }
    catch (Exception) { break; }
    // Not awaited, so a long download does not hold up the next request.
    _ = Task.Run(() => Answer(ctx));
}
return 0;

void Answer(HttpListenerContext ctx)
{
    // The path comes without its query string, so "/catalogue.json?x=1" still finds the file.
    string path = ctx.Request.Url!.AbsolutePath;
    try
    {
        if (ctx.Request.HttpMethod != "GET" || !files.TryGetValue(path, out var file))
        {
            ctx.Response.StatusCode = 404;
            Console.WriteLine($"404 {path}");
            return;
        }
        // Read anew for each request: an edited file shows up at once, but one added later needs a
        // restart to enter the lookup.
        byte[] body = File.ReadAllBytes(file);
        // Must come before the length is set, since the address and the token can differ in size.
        if (path == "/catalogue.json") body = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(body).Replace(PromoSamples.ServerToken, root));
        ctx.Response.ContentType = Path.GetExtension(file) switch
        {
            ".json" => "application/json", ".png" => "image/png", ".mp4" => "video/mp4", _ => "application/octet-stream",
        };
        ctx.Response.ContentLength64 = body.Length;
        ctx.Response.OutputStream.Write(body);
        Console.WriteLine($"200 {path} ({body.Length} bytes)");
    }
    catch (Exception e) { Console.Error.WriteLine($"{path}: {e.Message}"); }
    finally { try { ctx.Response.Close(); } catch (Exception) { } }
}

static string FindSamples()
{
    // Climbs from the program's own folder to the nearest ancestor holding "samples". The
    // "promotion" folder inside it is not checked, so the path returned may not exist yet.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
    {
        var candidate = Path.Combine(d.FullName, "samples", "promotion");
        if (Directory.Exists(Path.Combine(d.FullName, "samples"))) return candidate;
    }
    return Path.Combine(Directory.GetCurrentDirectory(), "samples", "promotion");
}
