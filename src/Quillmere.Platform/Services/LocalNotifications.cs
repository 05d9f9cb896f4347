namespace Quillmere.Platform;

/// <summary>
/// The kit's local notifications on the desktop. Each one waits on the wall clock, not on game time, so it fires on
/// time while the game is paused; it then goes to the desktop's notification service, or, with none, to the game,
/// which shows it itself (<see cref="ShowInGame"/>). Opening a shown notification raises
/// <see cref="LocalNotificationOpened"/>. The badge number is kept in the preference store.
/// </summary>
public sealed class LocalNotifications : IDisposable
{
    public const string BadgeKey = "NotificationBadge";
    public const string AppName = "Quillmere";

    private readonly object _lock = new();
    private readonly List<LocalNotificationRequest> _pending = new();
    private readonly Dictionary<uint, string> _shown = new();
    private readonly GameLog _log;
    private readonly IPreferenceStore _store;
    private readonly WallClock _clock;
    private readonly FrameInbox _inbox;
    private readonly Timer _timer;
    private DesktopNotifier? _notifier;
    private bool _fallbackTold;
    private int _nextId;

    /// <summary>Whether the kit's notification service counts as started; nothing starts it on the desktop.</summary>
    public bool IsInitialized { get; set; }
    /// <summary>Whether the game window is in front; the game keeps it up to date.</summary>
    public volatile bool AppInForeground = true;
    /// <summary>The bus address; null: the session bus. Set before the first notification.</summary>
    public string? BusAddress;

    public event Action<DeliveredNotification>? LocalNotificationOpened;
    /// <summary>Remote notifications never arrive on the desktop; kept for those who listen.</summary>
    public event Action<DeliveredNotification>? RemoteNotificationOpened;
    /// <summary>A due notification that no desktop service could show.</summary>
    public event Action<LocalNotificationContent>? ShowInGame;
    /// <summary>A notification the desktop showed, with its id there.</summary>
    public event Action<LocalNotificationRequest, uint>? ShownOnDesktop;

    private LocalNotifications(Scene scene)
    {
        _log = scene.Log;
        _store = scene.Store;
        _clock = WallClock.Of(scene);
        _inbox = FrameInbox.Of(scene);
        _timer = new Timer(_ => OnTimer());
        scene.FrameStarting += FireDue;
    }

    public static LocalNotifications Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new LocalNotifications(sc));

    public string Schedule(LocalNotificationContent content, int hours, int minutes, int seconds) =>
        ScheduleAt(content, _clock.UtcNow() + new TimeSpan(hours, minutes, seconds));

    /// <summary>Schedules for a moment; one already past fires at the next check.</summary>
    public string ScheduleAt(LocalNotificationContent content, DateTime whenUtc)
    {
        LocalNotificationRequest request;
        lock (_lock)
        {
            request = new LocalNotificationRequest($"quillmere-{++_nextId}", content, whenUtc.ToUniversalTime());
            _pending.Add(request);
        }
        ArmTimer();
        return request.Id;
    }

    public void GetPending(Action<IReadOnlyList<LocalNotificationRequest>> callback)
    {
        LocalNotificationRequest[] copy;
        lock (_lock) copy = _pending.ToArray();
        callback(copy);
    }

    public int GetBadge() => _store.GetInt(BadgeKey);
    public void SetBadge(int number) => _store.SetInt(BadgeKey, number);

    /// <summary>Sends every notification whose time has come; safe from the timer's thread and the frame.</summary>
    public void FireDue() => SendDue();

    /// <summary>
    /// The timer counts in whole milliseconds of its own clock, so it can wake a little before the wall clock says
    /// the time has come; then it waits again, or a paused game would never send the notification.
    /// </summary>
    private void OnTimer()
    {
        if (!SendDue()) ArmTimer();
    }

    /// <summary>Whether anything was due (and the timer was set again for the rest).</summary>
    private bool SendDue()
    {
        List<LocalNotificationRequest>? due = null;
        lock (_lock)
        {
            if (_pending.Count == 0) return false; // the usual frame: nothing waits, nothing is allocated
            var now = _clock.UtcNow();
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                if (_pending[i].FireAtUtc > now) continue;
                (due ??= new()).Insert(0, _pending[i]);
                _pending.RemoveAt(i);
            }
            if (due == null) return false;
        }
        foreach (var d in due) _ = DeliverAsync(d);
        ArmTimer();
        return true;
    }

    private async Task DeliverAsync(LocalNotificationRequest request)
    {
        var c = request.Content;
        string body = string.IsNullOrEmpty(c.Subtitle) ? c.Body : c.Subtitle + "\n" + c.Body;
        uint? id = null;
        var notifier = Notifier();
        try { id = await notifier.NotifyAsync(AppName, c.Title, body).ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or InvalidOperationException or TimeoutException) { }
        if (id is { } shown)
        {
            lock (_lock) _shown[shown] = request.Id;
            _inbox.Post(() => ShownOnDesktop?.Invoke(request, shown));
            return;
        }
        _inbox.Post(() =>
        {
            if (!_fallbackTold) _log.Info($"Notifications: {notifier.Problem ?? "no desktop notification service"}; they show in the game instead");
            _fallbackTold = true;
            ShowInGame?.Invoke(c);
        });
    }

    private DesktopNotifier Notifier()
    {
        lock (_lock)
        {
            if (_notifier != null) return _notifier;
            _notifier = new DesktopNotifier(BusAddress);
            _notifier.ActionInvoked += OnAction;
            return _notifier;
        }
    }

    private void OnAction(uint id, string action)
    {
        lock (_lock) { if (!_shown.Remove(id)) return; } // not one of ours
        bool front = AppInForeground;
        // "default" is the notification itself rather than one of its buttons.
        string actionId = action == "default" ? "" : action;
        _inbox.Post(() => LocalNotificationOpened?.Invoke(new DeliveredNotification(actionId, front)));
    }

    /// <summary>
    /// Wakes the timer at the next due time by the wall clock (at most a minute ahead, then checks again), so a
    /// notification fires on time while the game is paused and no frames run.
    /// </summary>
    private void ArmTimer()
    {
        // Under the lock, so a schedule on the game's thread and a wake on the timer's cannot set it out of order.
        lock (_lock)
        {
            // A manual clock is checked at each frame only.
            if (_pending.Count == 0 || !_clock.Ticks) { _timer.Change(Timeout.Infinite, Timeout.Infinite); return; }
            var wait = _pending.Min(p => p.FireAtUtc) - _clock.UtcNow();
            long ms = Math.Clamp((long)Math.Ceiling(wait.TotalMilliseconds), 0, 60_000);
            _timer.Change(ms, Timeout.Infinite);
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        _notifier?.Dispose();
    }

    internal void RaiseRemoteOpened(DeliveredNotification d) => RemoteNotificationOpened?.Invoke(d);
}
