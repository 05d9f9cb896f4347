/*
 * Exercises the web client against a loopback server and a temporary media folder: what it
 * fetches, what it refuses, its size and time limits, and when results become visible. A call on
 * _web hands back a request, and Done steps the scene until that request finishes, because results
 * are published at the start of a frame. Tests that expect a refusal skip Done and look at the
 * request straight away. The server's Seen list shows whether anything was sent, and a listing of
 * the folder shows whether a partial file was left.
 */
using System.Text;
using Quillmere.Platform;
using SkiaSharp;

namespace Quillmere.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly Scene _scene = new();
    /// <summary>
    /// Qualified because a bare Web would mean the enclosing namespace here.
    /// </summary>
    private readonly Platform.Web _web;
    private readonly string _media = Path.Combine(Path.GetTempPath(), "quillmere-web-" + Guid.NewGuid().ToString("N"));

    public WebRequestTests()
    {
        Directory.CreateDirectory(_media);
        _web = Platform.Web.Of(_scene);
        // Makes this the folder that downloads may write to and file addresses may read from.
        _web.AllowFolder(_media);
    }

    /// <summary>
    /// Returns without a step if the request is already finished, and throws if it takes more than
    /// 60 seconds.
    /// </summary>
    private WebRequest Done(WebRequest r)
    {
        Eventually.Step(_scene, () => r.IsDone);
        return r;
    }

    [Fact]
    public void Text_arrives_at_the_start_of_a_frame_never_in_between()
    {
        _server.Serve("/cat.json", "{\"PromotedGames\":[]}");
        var r = _web.GetText(_server.Url("/cat.json"), WebLimits.Catalogue);
        // However long the transfer takes, nothing is visible before a frame starts.
        Poll.Within(() => _web.InFlight == 0 || r.BytesReceived > 0, TimeSpan.FromSeconds(30));
        Assert.False(r.IsDone);
        // Before publication the text is empty, not null.
        Assert.Equal("", r.Text);
        Done(r);
        Assert.Null(r.Error);
        Assert.Equal("{\"PromotedGames\":[]}", r.Text);
    }

    [Fact]
    public void Error_statuses_fail_with_the_status_line()
    {
        _server.Status("/broken", 500);
        var r = Done(_web.GetText(_server.Url("/broken"), WebLimits.Catalogue));
        Assert.Contains("500", r.Error);
        // No route is set for this path, so the server answers 404 on its own.
        var missing = Done(_web.GetText(_server.Url("/nothing-here"), WebLimits.Catalogue));
        Assert.Contains("404", missing.Error);
    }

    [Theory]
    [InlineData("", "no address")]
    [InlineData("   ", "no address")]
    [InlineData("not an address", "not an address")]
    [InlineData("ftp://127.0.0.1/x", "scheme ftp")]
    [InlineData("file:///etc/passwd", "outside")]
    [InlineData("gopher://127.0.0.1/", "scheme gopher")]
    public void Refused_addresses_fail_at_once_without_any_traffic(string url, string reason)
    {
        var r = _web.GetText(url, WebLimits.Catalogue);
        // No frame has been stepped, so the refusal must be decided inside the call. The file
        // address fails as "outside" and not for its scheme, since file addresses within the media
        // folder are allowed.
        Assert.True(r.IsDone);
        Assert.Contains(reason, r.Error);
        Assert.Empty(_server.Seen);
    }

    [Fact]
    public void Redirects_are_followed_only_to_http_and_only_so_far()
    {
        _server.Serve("/final", "here");
        // The location is relative, so the client has to resolve it against the address it asked
        // for.
        _server.Redirect("/hop", "/final");
        var ok = Done(_web.GetText(_server.Url("/hop"), WebLimits.Catalogue));
        Assert.Equal("here", ok.Text);

        _server.Redirect("/to-file", "file:///etc/passwd");
        var toFile = Done(_web.GetText(_server.Url("/to-file"), WebLimits.Catalogue));
        Assert.Contains("redirect to file", toFile.Error);

        // Builds seven hops, /loop0 to /loop7. The client must give up before the last, so its
        // limit is below seven; the exact figure is not pinned here.
        for (int i = 0; i < 7; i++) _server.Redirect($"/loop{i}", $"/loop{i + 1}");
        _server.Serve("/loop7", "too far");
        var loop = Done(_web.GetText(_server.Url("/loop0"), WebLimits.Catalogue));
        Assert.Contains("redirects", loop.Error);
        Assert.DoesNotContain("/loop7", _server.Seen);
    }

    [Fact]
    public void Bodies_over_their_cap_are_errors_whether_declared_or_streamed()
    {
        // The length is declared here, so the header alone shows that 2048 bytes exceed the cap of
        // 1024.
        _server.Serve("/big", new byte[2048]);
        var declared = Done(_web.GetBytes(_server.Url("/big"), new WebLimits(TimeSpan.FromSeconds(10), 1024)));
        Assert.Contains("larger than 1 KB", declared.Error);

        // No length is sent, so only counting the bytes as they arrive can stop this one, at 1 <<
        // 20 = 1,048,576.
        _server.Endless("/endless");
        var streamed = Done(_web.Download(_server.Url("/endless"), Path.Combine(_media, "e.mp4"), new WebLimits(TimeSpan.FromSeconds(10), 1 << 20)));
        Assert.Contains("larger than 1 MB", streamed.Error);
        Assert.Empty(Directory.GetFiles(_media));
    }

    [Fact]
    public void A_slow_server_times_out_and_leaves_no_partial_file()
    {
        var gate = new TaskCompletionSource();
        _server.Hold("/slow", gate.Task, "late");
        var r = Done(_web.Download(_server.Url("/slow"), Path.Combine(_media, "slow.mp4"), new WebLimits(TimeSpan.FromMilliseconds(300), 1024)));
        // Opened only after the request has finished, so the answer cannot beat the 300 ms limit;
        // it then lets the server's handler end.
        gate.SetResult();
        Assert.Contains("timed out", r.Error);
        Assert.Empty(Directory.GetFiles(_media));
    }

    [Fact]
    public void A_download_replaces_the_file_only_when_it_arrived_whole()
    {
        string target = Path.Combine(_media, "clip.mp4");
        File.WriteAllText(target, "old");

        _server.Status("/fails", 500);
        Assert.NotNull(Done(_web.Download(_server.Url("/fails"), target, WebLimits.Video)).Error);
        // Breaks in the middle of the body, 1,000 of 100,000 bytes in, whereas the 500 above fails
        // on its status.
        _server.CutShort("/cut", 100_000, 1000);
        Assert.NotNull(Done(_web.Download(_server.Url("/cut"), target, WebLimits.Video)).Error);
        Assert.Equal("old", File.ReadAllText(target));
        // The old file must be the only one there: a temporary file left beside it would fail this
        // too.
        Assert.Equal(new[] { target }, Directory.GetFiles(_media));

        _server.Serve("/new", Encoding.ASCII.GetBytes("new bytes"));
        var ok = Done(_web.Download(_server.Url("/new"), target, WebLimits.Video));
        Assert.Null(ok.Error);
        Assert.Equal("new bytes", File.ReadAllText(target));
        Assert.Equal(new[] { target }, Directory.GetFiles(_media));
    }

    [Theory]
    [InlineData("../escape.mp4")]
    [InlineData("/tmp/elsewhere.mp4")]
    public void Downloads_land_only_inside_the_allowed_folder(string target)
    {
        _server.Serve("/x", "x");
        // The relative case climbs out of the folder through "..", the rooted one ignores the
        // folder altogether.
        string path = Path.IsPathRooted(target) ? target : Path.Combine(_media, target);
        var r = _web.Download(_server.Url("/x"), path, WebLimits.Video);
        Assert.True(r.IsDone);
        Assert.Contains("outside the media folder", r.Error);
        // GetFullPath folds the ".." away, so the check looks at the place where the file would
        // have landed.
        Assert.False(File.Exists(Path.GetFullPath(path)));
        Assert.Empty(_server.Seen);
    }

    [Fact]
    public void File_addresses_read_inside_the_folder_and_nowhere_else()
    {
        File.WriteAllText(Path.Combine(_media, "local.json"), "\uFEFF{\"a\":1}");
        var inside = Done(_web.GetText("file://" + Path.Combine(_media, "local.json"), WebLimits.Catalogue));
        Assert.Equal("{\"a\":1}", inside.Text); // the byte-order mark is not part of the text

        // Resolves to a sibling folder whose name begins with the media folder's own name, so
        // comparing bare string prefixes would wrongly let it in.
        var dotted = _web.GetText("file://" + _media + "/../" + Path.GetFileName(_media) + "-other/x.json", WebLimits.Catalogue);
        Assert.Contains("outside", dotted.Error);

        string outside = Path.Combine(Path.GetTempPath(), "quillmere-secret-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "secret");
        try
        {
            // The link's own path is inside the folder; only following it to its target shows that
            // it leads out.
            File.CreateSymbolicLink(Path.Combine(_media, "link.json"), outside);
            var viaLink = _web.GetText("file://" + Path.Combine(_media, "link.json"), WebLimits.Catalogue);
            Assert.Contains("outside", viaLink.Error);
            Assert.DoesNotContain("secret", viaLink.Text);
        }
        finally { File.Delete(outside); }

        // This address is allowed, so the failure comes from the read and has to be waited for
        // with Done.
        var missing = Done(_web.GetText("file://" + Path.Combine(_media, "none.json"), WebLimits.Catalogue));
        Assert.Contains("no file", missing.Error);
    }

    [Fact]
    public void Pictures_decode_off_the_main_thread_and_bad_ones_fail()
    {
        // Width and height differ so that swapping them would show.
        File.WriteAllBytes(Path.Combine(_media, "p.png"), Png(48, 32));
        var ok = Done(_web.GetImage("file://" + Path.Combine(_media, "p.png"), WebLimits.Image));
        Assert.Null(ok.Error);
        Assert.Equal((48, 32), (ok.Image!.Width, ok.Image.Height));
        Assert.Equal(255, ok.Image.Rgba[0]); // red, unpremultiplied
        // Blue is zero, so data in BGRA order would fail here and on the line above.
        Assert.Equal(0, ok.Image.Rgba[2]);

        File.WriteAllText(Path.Combine(_media, "bad.png"), "not a picture");
        var bad = Done(_web.GetImage("file://" + Path.Combine(_media, "bad.png"), WebLimits.Image));
        Assert.NotNull(bad.Error);
        Assert.Null(bad.Image);
    }

    [Fact]
    public void A_check_needs_only_a_success_status()
    {
        // A body of 5 << 20 bytes, about 5 MB, must not turn the check into an error.
        _server.Serve("/page", new byte[5 << 20]);
        Assert.Null(Done(_web.Check(_server.Url("/page"))).Error);
        _server.Status("/down", 503);
        Assert.Contains("503", Done(_web.Check(_server.Url("/down"))).Error);
    }

    [Fact]
    public void Ending_the_scene_aborts_what_is_in_flight()
    {
        var gate = new TaskCompletionSource();
        _server.Hold("/held", gate.Task, "late");
        var r = _web.Download(_server.Url("/held"), Path.Combine(_media, "held.mp4"), WebLimits.Video);
        // Waits until the request has reached the server, so that ending the scene interrupts a
        // transfer under way.
        Poll.Within(() => _server.Seen.Contains("/held"), TimeSpan.FromSeconds(30));
        _scene.Dispose();
        Poll.Within(() => _web.InFlight == 0 || HasError(), TimeSpan.FromSeconds(30));
        // The disposed scene is not stepped any more, so the test publishes finished requests by
        // hand in place of a frame start.
        _web.PublishFinished();
        gate.SetResult();
        Assert.Equal("aborted", r.Error);
        Assert.Empty(Directory.GetFiles(_media));
        // Publishes as a side effect each time it is polled; without that IsDone could not turn
        // true here.
        bool HasError() { _web.PublishFinished(); return r.IsDone; }
    }

    /// <summary>
    /// Solid red in a lossless format, so every decoded pixel has known values.
    /// </summary>
    internal static byte[] Png(int w, int h)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        surface.Canvas.Clear(new SKColor(255, 0, 0));
        using var img = surface.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The folder goes last, once the server and scene that could still be using it are shut down.
    /// A failed delete with an IOException leaves the folder behind without failing the test.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        _scene.Dispose();
        try { Directory.Delete(_media, true); } catch (IOException) { }
    }
}
