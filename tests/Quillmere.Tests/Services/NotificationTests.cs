/*
 * Tests local notifications from scheduling to delivery, the push handlers and their log lines,
 * and the development panel. Game builds a headless game with a chosen bus address and, unless
 * told otherwise, a wall clock that moves only when the test advances it. Desktop delivery runs
 * against a private D-Bus daemon with a fake notification service on it; with an unreachable bus
 * the message falls back to a toast in the game. Delivery happens off the frame, so tests poll or
 * step until a condition holds instead of counting frames. The bus and server must start before
 * the game that uses their address.
 */
using System.Diagnostics;
using Quillmere.Game;
using Quillmere.Platform;
using Tmds.DBus.Protocol;

namespace Quillmere.Tests.Services;

public class NotificationTests
{
    private const string Header = "This is your message header", Subtitle = "This is a subtitle", Body = "This is the body of your message.";

    /// <summary>A game on its menu with a manual wall clock; <paramref name="bus"/> is where notifications go.</summary>
    private static (HeadlessGame game, Func<DateTime> now, Action<TimeSpan> advance) Game(string? bus, bool dev = false,
        Action<Scene>? beforeFirstFrame = null, bool realClock = false)
    {
        var g = HeadlessGame.Create(new GameOptions { Seed = 1, Dev = dev });
        // Stored before the first step, so that the game comes up on its menu.
        g.SetStoredInt("IsFirstTime", 1);
        var t = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // Both returned delegates share the local t with this clock: advance changes t, and the
        // game and the now delegate see the new time on their next reading.
        if (!realClock) WallClock.Of(g.Scene).SetManual(() => t);
        LocalNotifications.Of(g.Scene).BusAddress = bus;
        // The hook runs after the clock and bus are set but before the first frame, which is the
        // last chance to change state that start-up code reads.
        beforeFirstFrame?.Invoke(g.Scene);
        g.Step();
        return (g, () => t, d => t += d);
    }

    private static OneSignalManager Manager(HeadlessGame g) => g.Find<OneSignalManager>();

    /// <summary>Steps frames until the condition holds: delivery runs off the frame.</summary>
    private static void StepUntil(HeadlessGame g, Func<bool> condition, string what) =>
        Quillmere.Tests.Web.Eventually.Step(g, condition, what: what);

    [Fact]
    public void Without_a_bus_a_due_notification_shows_in_the_game_when_its_wall_clock_time_comes()
    {
        // No socket exists at this path, so connecting to the bus fails and the in-game fallback
        // has to take over.
        var (g, _, advance) = Game("unix:path=/nonexistent/quillmere-bus");
        using var _ = g;
        var toast = g.Find<ToastScreen>();
        Manager(g).CallIn10Seconds();
        g.Step(30);
        // Thirty frames pass while the manual clock stands still, so nothing may show: the due
        // time is measured on the wall clock, not in frames.
        Assert.Null(toast.Showing);
        advance(TimeSpan.FromSeconds(10));
        StepUntil(g, () => toast.Showing != null, "the toast");
        Assert.Equal(Header + "\n" + Subtitle + "\n" + Body, toast.Showing);
        Assert.Single(g.LogLines, l => l.StartsWith("Notifications: the session bus cannot be reached"));

        // The fixed date lies in the past: that one fires at once.
        Manager(g).ScheduleLocalNotification();
        // Step past the first toast's duration, or the wait below could be met by the old toast
        // instead of the second one.
        g.StepSeconds(toast._duration + 0.1f);
        StepUntil(g, () => toast.Showing != null, "the second toast");
        LocalNotifications.Of(g.Scene).GetPending(p => Assert.Empty(p));
    }

    [Fact]
    public void The_desktop_service_on_the_session_bus_gets_the_notification_and_its_opening_reaches_the_log()
    {
        using var bus = PrivateBus.Start();
        using var server = FakeNotificationServer.Start(bus.Address);
        var (g, _, advance) = Game(bus.Address);
        using var _ = g;
        var manager = Manager(g);
        manager.CallIn3Seconds();
        advance(TimeSpan.FromSeconds(2));
        g.Step(5);
        // Two of the three seconds have passed. The frames give an early delivery a chance to
        // happen before the list is checked.
        Assert.Empty(server.Received);
        advance(TimeSpan.FromSeconds(1));
        StepUntil(g, () => server.Received.Count == 1, "the notification on the bus");
        var first = server.Received[0];
        // The desktop message has a title and one text, so the header becomes the summary, and the
        // subtitle goes on its own line above the body.
        Assert.Equal(("Quillmere", Header, Subtitle + "\n" + Body), (first.App, first.Summary, first.Body));
        Assert.Null(g.Find<ToastScreen>().Showing); // the desktop showed it

        server.Invoke(first.Id, "default"); // the notification itself: no action id
        StepUntil(g, () => g.LogLines.Any(l => l.StartsWith("Is app in foreground")), "the opening");
        Assert.Equal("Is app in foreground: True", g.LogLines.Last());
        Assert.DoesNotContain(g.LogLines, l => l.StartsWith("Action ID"));

        manager.subtitle = "";
        manager.ShowNoticeNow();
        StepUntil(g, () => server.Received.Count == 2, "the second notification");
        Assert.Equal(Body, server.Received[1].Body); // no subtitle line
        // The focus change comes before the click is reported, so the second opening must log
        // False where the first logged True.
        g.Scene.NotifyApplicationFocus(false);
        server.Invoke(server.Received[1].Id, "play");
        // The fake server numbers its notices from 41, so 999 belongs to none of them. The exact
        // count of two openings would show it if this signal were accepted.
        server.Invoke(999, "play"); // someone else's notification: ignored
        StepUntil(g, () => g.LogLines.Count(l => l.StartsWith("Is app in foreground")) == 2, "the second opening");
        Assert.Equal(new[] { "Action ID: play", "Is app in foreground: False" }, g.LogLines.TakeLast(2));
    }

    [Theory]
    [InlineData(1.0)] // the machine's own clock
    [InlineData(0.8)] // a wall clock that runs slow: every wake of the timer comes before the notification is due by it
    public void A_notification_reaches_the_desktop_on_the_wall_clock_while_no_frame_runs(double clockSpeed)
    {
        using var bus = PrivateBus.Start();
        using var server = FakeNotificationServer.Start(bus.Address);
        var (g, _, _) = Game(bus.Address, realClock: true);
        using var _ = g;
        var start = DateTime.UtcNow;
        // Started before the notification is scheduled, so the measured time covers at least the
        // whole wait and the lower bound below holds on a slow machine too.
        var elapsed = Stopwatch.StartNew();
        // Wall time is the start plus real time times the speed. At 0.8, three seconds of wall
        // time take 3 / 0.8 = 3.75 real seconds.
        if (clockSpeed != 1.0) WallClock.Of(g.Scene).SetTicking(() => start + elapsed.Elapsed * clockSpeed);
        Manager(g).CallIn3Seconds();
        long frames = g.Scene.Clock.FrameCount;
        // The game is paused: nothing steps, and the wall clock alone brings the notification.
        // A loaded machine may take many seconds over the bus; the limit only ends a run that never delivers.
        Poll.Until(() => server.Received.Count > 0, TimeSpan.FromSeconds(60), () => "no notification reached the desktop");
        Assert.Equal(Header, Assert.Single(server.Received).Summary);
        var due = TimeSpan.FromSeconds(3 / clockSpeed);
        Assert.True(elapsed.Elapsed >= due, $"sent after {elapsed.Elapsed.TotalSeconds:F2} s, due after {due.TotalSeconds:F2} s");
        // The frame count must not have moved, which proves that delivery did not depend on a
        // step.
        Assert.Equal(frames, g.Scene.Clock.FrameCount);
    }

    [Fact]
    public void The_push_sdk_says_it_is_not_configured_and_its_calls_fail_honestly()
    {
        var (g, _, _) = Game(null);
        using var _ = g;
        var m = Manager(g);
        var push = PushSdk.Of(g.Scene);
        Assert.Contains("Push notifications are not configured: no application id, so no push will arrive", g.LogLines);
        Assert.Equal((PushLogLevel.Verbose, PushLogLevel.None, false), (push.LogLevel, push.AlertLevel, push.RequiresPrivacyConsent));

        m.TestNotification();
        Assert.Equal("ERROR: Device is not registered.", OneSignalManager.extraMessage);
        m.GetIDs();
        // With no registration both ids are empty, so only the labels and line breaks remain.
        Assert.Equal("UserID:\n\n\nPushToken:\n", OneSignalManager.extraMessage);
        m.SetMail();
        Assert.Equal("Setting email to Email Address", OneSignalManager.extraMessage);
        m.LogOutMail();
        // The e-mail failures are looked for only after these frames; before them, SetMail has
        // just left its "Setting email" message.
        g.Step(2);
        Assert.Equal(new[] { "Encountered error setting email", "Encountered error logging out of email" },
            g.LogLines.Where(l => l.StartsWith("Encountered error")));
        m.SendTags();
        Assert.Equal(new[] { ("user", "TestValue"), ("QuillmereTestKey2", "value2"), ("QuillmereTestKey3", "value3") },
            push.Tags.Select(t => (t.Key, t.Value)));
        m.ProvidingConsent(); // nothing asks for consent, so nothing changes
        Assert.False(push.PrivacyConsent);
    }

    [Fact]
    public void The_handlers_log_what_happens_to_notifications()
    {
        var (g, _, _) = Game(null);
        using var _ = g;
        var push = PushSdk.Of(g.Scene);
        // Remembers where the log stood after start-up, so the comparison below sees only lines
        // caused by the raised events.
        int from = g.LogLines.Count;
        var n = new PushNotification("Hi", new Dictionary<string, object> { ["gift"] = 3 });
        Assert.Same(n, push.RaiseWillShow(n));
        push.RaiseOpened(new PushOpenedResult(new PushNotification("Yo", null), "btn-1"));
        // The new state is passed first and the old one second, while the log prints "from" before
        // "to". Two different values make a swap visible.
        push.RaisePermission(PushPermission.Authorized, PushPermission.Denied);
        push.RaisePushSubscription(new PushSubscriptionState("u1", "tok", true), new PushSubscriptionState("", "", false));
        push.RaiseEmailSubscription(new EmailSubscriptionState("e2", "b@x"), new EmailSubscriptionState("e1", "a@x"));
        Assert.Equal(new[]
        {
            "GameControllerExample:HandleNotificationReceived: Hi",
            "[HandleNotificationReceived] message Hi, additionalData: {\"gift\":3}",
            "GameControllerExample:HandleNotificationOpened: Yo",
            "[HandleNotificationOpened] Additional Data == null",
            "PERMISSION stateChanges.from.status: Denied",
            "PERMISSION stateChanges.to.status: Authorized",
            "SUBSCRIPTION stateChanges pushToken: tok",
            "SUBSCRIPTION stateChanges.to.userId: u1",
            "SUBSCRIPTION stateChanges.to.subscribed: True",
            "EMAIL stateChanges.from.status: e1, a@x",
            "EMAIL stateChanges.to.status: e2, b@x",
        }, g.LogLines.Skip(from));
        Assert.Equal("Pressed ButtonId: btn-1", OneSignalManager.extraMessage);
    }

    [Fact]
    public void With_the_kits_notifications_already_started_the_push_sdk_is_left_alone_but_state_changes_are_still_heard()
    {
        // Marking the kit as initialized before the first frame steers the manager's start-up past
        // the push SDK.
        var (g, _, _) = Game(null, beforeFirstFrame: s => LocalNotifications.Of(s).IsInitialized = true);
        using var _ = g;
        var push = PushSdk.Of(g.Scene);
        Assert.False(push.IsInitialized);
        Assert.True(Manager(g).isInitialized);
        // Null is the answer when no arrival handler is attached; with one attached, the
        // notification itself comes back, as the handler test shows.
        Assert.Null(push.RaiseWillShow(new PushNotification("Hi", null))); // no arrival handler
        push.RaisePermission(PushPermission.Authorized, PushPermission.NotDetermined);
        Assert.Contains("PERMISSION stateChanges.to.status: Authorized", g.LogLines);
        Assert.DoesNotContain(g.LogLines, l => l.StartsWith("Push notifications"));
    }

    [Fact]
    public void Scheduling_details_the_content_and_the_badge()
    {
        var (g, now, _) = Game("unix:path=/nonexistent/quillmere-bus");
        using var _ = g;
        var m = Manager(g);
        var kit = LocalNotifications.Of(g.Scene);
        m.ActivateDebuging(true);
        m.hasCustomUserInfo = true;
        // An empty subtitle is dropped and not sent as an empty string, so the content holds null,
        // as checked further down.
        m.subtitle = "";
        m.CallIn10Seconds();
        m.ShowNoticeNow();
        // Each scheduling call prints the wait and then the whole pending list, so the first
        // request appears twice: alone after the first call, and again ahead of quillmere-2 after
        // the second.
        Assert.Equal(new[]
        {
            "Showing in : 0 Hours, 0 minutes, 10 seconds.",
            "Notification request ID: quillmere-1", "Notification title: " + Header, "Notification body: " + Body,
            "Showing in : 0 Hours, 0 minutes, 0 seconds.",
            "Notification request ID: quillmere-1", "Notification title: " + Header, "Notification body: " + Body,
            "Notification request ID: quillmere-2", "Notification title: " + Header, "Notification body: " + Body,
        }, g.LogLines.Where(l => l.StartsWith("Showing in") || l.StartsWith("Notification ")));
        kit.GetPending(p =>
        {
            // The second request is due at once but is still listed, because no frame has stepped
            // since it was scheduled. The order is that of scheduling, not of due time.
            Assert.Equal(new[] { now().AddSeconds(10), now() }, p.Select(r => r.FireAtUtc));
            Assert.Null(p[0].Content.Subtitle);
            Assert.Equal(new object[] { "OK", 3, true }, p[0].Content.UserInfo!.Values);
            Assert.Equal(new[] { "string", "number", "bool" }, p[0].Content.UserInfo!.Keys);
        });

        Assert.Equal(0, m.GetBadge());
        m.SetBadge();
        m.SetBadge();
        Assert.Equal(2, m.GetBadge());
        // The badge is also written to the stored settings under its key, not only held in memory.
        Assert.Equal(2, g.GetStoredInt(LocalNotifications.BadgeKey));
    }

    [Fact]
    public void The_development_panel_opens_on_N_with_dev_and_runs_the_operations()
    {
        var (g, _, _) = Game("unix:path=/nonexistent/quillmere-bus", dev: true);
        using var _ = g;
        var panel = g.Find<NotificationDevPanel>();
        Assert.False(panel.IsOpen);
        g.PressKey(Key.N);
        g.Step();
        Assert.True(panel.IsOpen);
        // The buttons are found by node name, so renaming Op2 or Op3 in the panel breaks this
        // test. Their combined effect is checked: a badge of 1 and a status text that starts with
        // the user id.
        g.Click(panel._panel!.FindDescendant("Op2")!.GetComponent<UiButton>()!);
        g.Click(panel._panel!.FindDescendant("Op3")!.GetComponent<UiButton>()!);
        Assert.Equal(1, Manager(g).GetBadge());
        Assert.Equal("Badge: 1", panel._txtBadge!.Text);
        Assert.StartsWith("UserID:", panel._txtStatus!.Text);
        g.PressKey(Key.N);
        g.Step();
        Assert.False(panel.IsOpen);

        // A second game without the dev option must not contain the panel at all. The search
        // includes inactive nodes, so a hidden panel would be found too.
        var (plain, _, _) = Game(null);
        using (plain) Assert.Null(plain.Scene.Find<NotificationDevPanel>(includeInactive: true)); // not without --dev
    }

    /// <summary>A session bus of the test's own, ended by its process id.</summary>
    private sealed class PrivateBus : IDisposable
    {
        public string Address { get; private init; } = "";
        /// <summary>
        /// The process that Start launches is gone once the daemon has forked, so the daemon can be
        /// ended only through this id.
        /// </summary>
        private int _pid;

        public static PrivateBus Start()
        {
            var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
            // With --fork the started process exits and leaves the daemon in the background. The
            // address and the process id are printed to standard output, which is why it is
            // redirected.
            foreach (var a in new[] { "--session", "--fork", "--print-address=1", "--print-pid=1" }) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            // The read order matters: the address is expected on the first line and the process id
            // on the second.
            string address = p.StandardOutput.ReadLine()!.Trim();
            int pid = int.Parse(p.StandardOutput.ReadLine()!.Trim());
            p.WaitForExit();
            return new PrivateBus { Address = address, _pid = pid };
        }

        public void Dispose()
        {
            try { using var p = Process.GetProcessById(_pid); p.Kill(); p.WaitForExit(2000); }
            catch (ArgumentException) { }
        }
    }

    /// <summary>Stands in for the desktop's notification service: records each Notify and can report a click.</summary>
    private sealed class FakeNotificationServer : IPathMethodHandler, IDisposable
    {
        public sealed record Notice(uint Id, string App, string Summary, string Body);
        /// <summary>
        /// The connection's handler adds to this list while the test thread polls it, so access
        /// goes through the lock.
        /// </summary>
        private readonly List<Notice> _received = new();
        private DBusConnection _connection = null!;
        private uint _nextId = 40;

        /// <summary>
        /// Returns a copy made under the lock, so a caller can index or enumerate it while more
        /// notices arrive.
        /// </summary>
        public List<Notice> Received { get { lock (_received) return _received.ToList(); } }
        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public static FakeNotificationServer Start(string address)
        {
            var server = new FakeNotificationServer { _connection = new DBusConnection(address) };
            server._connection.ConnectAsync().AsTask().Wait();
            // The handler is added before the well-known name is requested. Once the name is
            // owned, clients can send Notify, and a call that came before the handler would not be
            // recorded.
            server._connection.AddMethodHandler(server);
            server._connection.RequestNameAsync("org.freedesktop.Notifications").Wait();
            return server;
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            if (context.Request.MemberAsString != "Notify") { context.ReplyUnknownMethodError(); return default; }
            var r = context.Request.GetBodyReader();
            string app = r.ReadString();
            // Arguments must be read in the order of the Notify signature. The id to replace and
            // the icon name are read only to reach the summary and body; the arguments after the
            // body stay unread.
            r.ReadUInt32();
            r.ReadString();
            string summary = r.ReadString(), body = r.ReadString();
            uint id = ++_nextId;
            lock (_received) _received.Add(new Notice(id, app, summary, body));
            using var w = context.CreateReplyWriter("u");
            // The caller needs this id, since a later click is reported by it alone. Invoke has to
            // send the same number.
            w.WriteUInt32(id);
            context.Reply(w.CreateMessage());
            return default;
        }

        public void Invoke(uint id, string action)
        {
            using var w = _connection.GetMessageWriter();
            // A null destination makes the signal a broadcast. The signature "us" must match the
            // two writes that follow: an unsigned id, then the action string.
            w.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "ActionInvoked", "us");
            w.WriteUInt32(id);
            w.WriteString(action);
            _connection.TrySendMessage(w.CreateMessage());
        }

        public void Dispose() => _connection.Dispose();
    }
}
