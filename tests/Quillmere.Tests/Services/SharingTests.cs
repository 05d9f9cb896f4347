/*
 * Follows a shared screenshot from the captured frame to its results: screenshot.png in the data
 * folder, a dated copy in the pictures folder, a clipboard tool holding that copy, and a toast
 * that says where it went. Rig swaps the frame, home folder, pictures answer, clock, environment
 * and process start for its own, so results do not depend on the desktop running the tests.
 * Sharing is queued work, so a test asks for a share, calls Settle, and only then reads files, log
 * lines and the toast. When a stage fails, the tests check both what is logged and that the later
 * stages left nothing behind.
 */
using System.Diagnostics;
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;
using Quillmere.Tests.Storage;
using SkiaSharp;

namespace Quillmere.Tests.Services;

public class SharingTests
{
    /// <summary>
    /// The rig's clock stands still at this moment, so the time in a picture's name is known in
    /// advance and two shares in one test compete for the same name.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 12, 24, 10, 15, 30);

    /// <summary>A 6x4 picture whose every pixel differs, standing in for the frame on screen.</summary>
    private static SharingService.Frame TestFrame(byte shade = 0)
    {
        var rgba = new byte[6 * 4 * 4];
        // Red climbs from 0 to 230 and blue falls from 255 to 232, so pixel 5 is (50, shade, 250,
        // 255) and a swapped or shifted pixel shows up. Green is the same all over and tells one
        // frame from another. Full alpha lets the colours survive the PNG exactly.
        for (int i = 0; i < 24; i++) { rgba[i * 4] = (byte)(i * 10); rgba[i * 4 + 1] = shade; rgba[i * 4 + 2] = (byte)(255 - i); rgba[i * 4 + 3] = 255; }
        return new SharingService.Frame(6, 4, rgba);
    }

    private sealed class Rig : IDisposable
    {
        public readonly TempDir Home = new();
        public readonly HeadlessGame Game = RunHelpers.Veteran();
        public readonly List<ProcessStartInfo> Started = new();
        /// <summary>
        /// Empty at first, so no clipboard tool is found until a test sets DISPLAY and PATH.
        /// </summary>
        public readonly Dictionary<string, string> Env = new();
        public SharingService Sharing => SharingService.Of(Game.Scene);
        public ToastScreen Toast => Game.Find<ToastScreen>();
        /// <summary>
        /// Null stands for a missing tool, which makes the pictures go to Pictures under Home.
        /// </summary>
        public string? PicturesAnswer;

        public Rig()
        {
            // These delegates read the rig's fields when called, so a test may still change Env or
            // PicturesAnswer after building the rig, as long as it does so before sharing.
            Sharing.Capture = () => TestFrame();
            Sharing.Home = () => Home.Path;
            Sharing.AskPicturesTool = () => PicturesAnswer;
            Sharing.LocalNow = () => Moment;
            Sharing.Clipboard.Env = k => Env.GetValueOrDefault(k);
            // Nothing is launched: the request is only recorded, and null tells the clipboard that
            // there is no process to look after.
            Sharing.Clipboard.Start = info => { Started.Add(info); return null; };
        }

        /// <summary>Steps until the queued work is done and its result reached the game.</summary>
        public void Settle()
        {
            // The order matters: the first frames let the share get as far as queueing its work,
            // Flush waits for that work, and the last frames bring the result back to the game,
            // where the toast and log lines appear.
            Game.Step(8);
            Sharing.Flush();
            Game.Step(2);
        }

        /// <summary>
        /// The game goes first, so whatever it still runs has ended before the folder is deleted.
        /// </summary>
        public void Dispose() { Game.Dispose(); Home.Dispose(); }
    }

    private static byte[] Pixels(string png)
    {
        using var bmp = SKBitmap.Decode(png);
        // The buffer below is laid out for exactly this size, so a picture of another size has to
        // fail here.
        Assert.Equal((6, 4), (bmp.Width, bmp.Height));
        var bytes = new byte[6 * 4 * 4];
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 6; x++)
        {
            var c = bmp.GetPixel(x, y);
            // Rows follow one another with four bytes a pixel, as in TestFrame: x = 2, y = 1 gives
            // (6 + 2) * 4 = 32.
            int i = (y * 6 + x) * 4;
            (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (c.Red, c.Green, c.Blue, c.Alpha);
        }
        return bytes;
    }

    [Fact]
    public void Sharing_the_high_score_saves_the_frame_copies_it_to_the_pictures_folder_and_the_clipboard_and_says_where()
    {
        using var rig = new Rig();
        rig.Env["DISPLAY"] = ":9";
        var bin = Path.Combine(rig.Home.Path, "bin");
        Directory.CreateDirectory(bin);
        // An empty file is enough to be found, since the rig records the start and does not run
        // it.
        File.WriteAllText(Path.Combine(bin, "xclip"), "");
        // The first entry does not exist, so the search has to carry on to the second.
        rig.Env["PATH"] = "/nowhere:" + bin;
        // The line break is what a command-line tool would end its answer with, and it must not
        // end up in the path. The folder does not exist yet, so sharing has to create it.
        rig.PicturesAnswer = Path.Combine(rig.Home.Path, "Bilder") + "\n";

        rig.Game.Ui().ShowHighscore(true);
        rig.Game.Click(rig.Game.Ui()._highscoreScreen!.FindDescendant("ShareButton")!.GetComponent<UiButton>()!);
        rig.Settle();

        string shot = Path.Combine(rig.Game.DataDir, "screenshot.png");
        Assert.Equal(TestFrame().Rgba, Pixels(shot));
        string copy = Path.Combine(rig.Home.Path, "Bilder", "Quillmere-2026-12-24-101530.png");
        Assert.Equal(File.ReadAllBytes(shot), File.ReadAllBytes(copy));

        var xclip = Assert.Single(rig.Started);
        Assert.Equal(Path.Combine(bin, "xclip"), xclip.FileName);
        Assert.False(xclip.UseShellExecute);
        // The clipboard is given the dated copy and not screenshot.png, which the next share
        // overwrites.
        Assert.Equal(new[] { "-quiet", "-selection", "clipboard", "-t", "image/png", "-i", copy }, xclip.ArgumentList);

        Assert.Equal("Look how far I hopped in Quillmere!\nSaved to " + copy + "\nCopied to the clipboard", rig.Toast.Showing);
        rig.Game.StepSeconds(rig.Toast._duration + 0.1f);
        Assert.Null(rig.Toast.Showing);
    }

    [Fact]
    public void Two_quick_shares_write_the_same_screenshot_and_keep_both_pictures()
    {
        using var rig = new Rig();
        byte shade = 0;
        // Each capture adds 40, so the first frame has shade 40 and the second 80, and the saved
        // file reveals which one was written last.
        rig.Sharing.Capture = () => TestFrame(shade += 40);
        var helper = rig.Game.Find<SharingHelper>();
        helper.ShareScreenshot();
        // One frame is too short for Settle's work, so the second share starts close behind the
        // first.
        rig.Game.Step();
        helper.ShareScreenshot();
        rig.Settle();

        var pictures = Directory.GetFiles(Path.Combine(rig.Home.Path, "Pictures")).Select(f => Path.GetFileName(f)).Order().ToArray();
        // Both shares fall on the same second, so the later one gets -2 and does not replace the
        // earlier. Sorted, the -2 name comes first: pictures[1] belongs to the first share and
        // pictures[0] to the second.
        Assert.Equal(new[] { "Quillmere-2026-12-24-101530-2.png", "Quillmere-2026-12-24-101530.png" }, pictures);
        Assert.Equal(TestFrame(80).Rgba, Pixels(Path.Combine(rig.Game.DataDir, "screenshot.png")));
        Assert.DoesNotContain(rig.Game.LogLines, l => l.Contains("could not") || l.Contains("failed"));
        // Without a clipboard tool the picture is only saved, and the bubbles say so one after the other.
        Assert.Equal("Look how far I hopped in Quillmere!\nSaved to " + Path.Combine(rig.Home.Path, "Pictures", pictures[1]), rig.Toast.Showing);
        rig.Game.StepSeconds(rig.Toast._duration + 0.1f);
        Assert.EndsWith(pictures[0], rig.Toast.Showing);
    }

    [Theory]
    [InlineData(null, "HOME/Pictures")]          // the tool is missing
    [InlineData("", "HOME/Pictures")]
    [InlineData("HOME", "HOME/Pictures")]        // no pictures folder set up
    [InlineData("HOME/", "HOME/Pictures")]
    [InlineData("Pictures", "HOME/Pictures")]    // relative: not a folder we can trust
    [InlineData("HOME/Images\n", "HOME/Images")]
    [InlineData("/srv/shots", "/srv/shots")]
    public void The_pictures_folder_is_the_one_named_unless_that_is_home_or_nothing(string? answer, string expected)
    {
        const string home = "/home/player";
        // Attribute values must be constants, so HOME is filled in here. "HOME/Images\n" becomes
        // "/home/player/Images\n", which must resolve to "/home/player/Images", while a null
        // answer stays null.
        string? told = answer?.Replace("HOME", home);
        Assert.Equal(expected.Replace("HOME", home), PicturesFolder.Resolve(home, () => told));
    }

    [Fact]
    public void A_host_that_cannot_capture_logs_once_and_shares_nothing()
    {
        using var rig = new Rig();
        // No capture delegate means the host cannot supply its frame. Both the screenshot and the
        // share then log their own line, and neither a file nor a toast may follow.
        rig.Sharing.Capture = null;
        rig.Game.Ui().ShareHighScore();
        rig.Settle();
        Assert.Single(rig.Game.LogLines, l => l == "Screenshot: this host cannot capture its frame; nothing saved");
        Assert.Single(rig.Game.LogLines, l => l == "Nothing to share: no screenshot was saved");
        Assert.Null(rig.Toast.Showing);
        Assert.False(File.Exists(Path.Combine(rig.Game.DataDir, "screenshot.png")));
    }

    [Fact]
    public void Without_a_pictures_folder_the_picture_stays_in_the_data_folder_with_one_line_said()
    {
        using var rig = new Rig();
        File.WriteAllText(rig.Home.File("blocked"), "");
        rig.Sharing.Home = () => rig.Home.File("blocked"); // home is a file: no folder can be made under it
        rig.Game.Ui().ShareHighScore();
        rig.Settle();
        // The second share meets the same obstacle, so the single log line checked below proves
        // that the message is not repeated.
        rig.Game.Ui().ShareHighScore();
        rig.Settle();
        Assert.Single(rig.Game.LogLines, l => l.StartsWith("Sharing: no pictures folder at"));
        // With no copy made, the toast keeps only its first line and names no place.
        Assert.Equal("Look how far I hopped in Quillmere!", rig.Toast.Showing);
        Assert.True(File.Exists(Path.Combine(rig.Game.DataDir, "screenshot.png")));
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_screenshot_is_said_once_and_nothing_is_shared()
    {
        using var rig = new Rig();
        var blocked = rig.Home.File("data-is-a-file");
        File.WriteAllText(blocked, "");
        // A folder cannot be created beneath a file, whatever rights the tests run with, so saving
        // is bound to fail.
        rig.Sharing.Folder = Path.Combine(blocked, "sub");
        rig.Game.Ui().ShareHighScore();
        rig.Settle();
        Assert.Single(rig.Game.LogLines, l => l.StartsWith("Screenshot could not be saved to"));
        Assert.Single(rig.Game.LogLines, l => l.StartsWith("Nothing to share:"));
        // The copy depends on the screenshot, so the pictures folder must be neither complained
        // about nor created.
        Assert.DoesNotContain(rig.Game.LogLines, l => l.StartsWith("Sharing: no pictures folder"));
        Assert.Null(rig.Toast.Showing);
        Assert.False(Directory.Exists(Path.Combine(rig.Home.Path, "Pictures")));
    }

    [Fact]
    public void The_clipboard_tool_serves_until_the_game_ends_and_then_is_ended_by_its_id()
    {
        using var rig = new Rig();
        var bin = Path.Combine(rig.Home.Path, "bin");
        Directory.CreateDirectory(bin);
        string argsFile = Path.Combine(rig.Home.Path, "args.txt");
        var tool = Path.Combine(bin, "xclip");
        // The script notes its arguments and then stays alive like a tool serving the clipboard.
        // With exec, sleep takes over the shell's process id, so ending that id leaves no child
        // behind.
        File.WriteAllText(tool, $"#!/bin/sh\necho \"$@\" > '{argsFile}'\nexec sleep 60\n");
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        rig.Env["DISPLAY"] = ":9";
        rig.Env["PATH"] = bin;
        // This replaces the rig's recorder, because the test needs a real process with an id.
        rig.Sharing.Clipboard.Start = Process.Start;

        rig.Game.Ui().ShareHighScore();
        rig.Settle();
        int pid = rig.Sharing.Clipboard.ServingProcessId ?? throw new Xunit.Sdk.XunitException("no clipboard tool running");
        // The shell makes the file before echo fills it: the line is whole once its newline is there.
        string Args() { try { return File.ReadAllText(argsFile); } catch (IOException) { return ""; } }
        Poll.Holds(() => Args().EndsWith('\n'));
        Assert.StartsWith("-quiet -selection clipboard -t image/png -i " + Path.Combine(rig.Home.Path, "Pictures"), Args());

        // The rig disposes the game once more when the test ends, so HeadlessGame.Dispose has to
        // bear a second call.
        rig.Game.Dispose();
        Assert.True(Video.TestClips.IsGone(pid), "the clipboard tool outlived the game");
    }

    [Fact]
    public void The_desktop_is_not_mobile_so_the_social_sdk_is_neither_started_nor_told_of_a_resume()
    {
        using var g = RunHelpers.Veteran();
        var sdk = SocialSdk.Of(g.Scene);
        Assert.False(PlatformInfo.IsMobilePlatform);
        g.Scene.NotifyApplicationPause(true);
        // False is the resume, the moment at which an activation would be reported.
        g.Scene.NotifyApplicationPause(false);
        g.Step();
        Assert.Equal((0, 0), (sdk.InitRequests, sdk.ActivationReports));
        Assert.DoesNotContain(g.LogLines, l => l.StartsWith("Facebook"));
        // The manager is present in the scene, so the zero counts come from its restraint and not
        // from its absence.
        Assert.NotNull(g.Find<FacebookManager>());
    }
}
