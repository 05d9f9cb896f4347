/*
 * Connects the scene's push SDK and local notification kit to the game's controls and the log.
 * OnEnabled attaches the kit's handlers, and OnFirstFrame configures the push SDK before
 * initializing it and attaching its handlers. Control methods then schedule local notifications
 * directly, or start sequences that wait for a push request to finish. The outcome goes to the
 * log, to extraMessage, or to both; extraMessage is a single class-wide status text in which each
 * new message replaces the last.
 */
using System.Collections;
using System.Globalization;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Notifications: starts the push SDK, logs what happens to notifications, and offers local notifications, the
/// badge, test tags, a test push and the e-mail subscription to controls. Nothing here affects play.
/// </summary>
public sealed class OneSignalManager : Component
{
    /// <summary>The class-wide values, kept per scene like the instance.</summary>
    private sealed class Shared
    {
        public string? extraMessage;
        public bool requiresUserPrivacyConsent;
    }

    /// <summary>
    /// Created on first use, so the static properties below can be read or set before any instance
    /// exists.
    /// </summary>
    private static Shared State => ClassWide<Shared>.Value ??= new Shared();

    public static OneSignalManager? _oneSignalManager { get => ClassWide<OneSignalManager>.Value; set => ClassWide<OneSignalManager>.Value = value; }
    public static string? extraMessage { get => State.extraMessage; set => State.extraMessage = value; }
    public static bool requiresUserPrivacyConsent { get => State.requiresUserPrivacyConsent; set => State.requiresUserPrivacyConsent = value; }

    /// <summary>
    /// Gates only the scheduling and pending-request lines; the push handlers and the
    /// opened-notification lines log regardless.
    /// </summary>
    public bool debugMessages;
    public string email = "Email Address";
    public string appID = "";
    public string userTag = "user";
    public string title = "This is your message header";
    public string subtitle = "This is a subtitle";
    public string body = "This is the body of your message.";
    public bool hasCustomUserInfo;
    /// <summary>
    /// A copy of the kit's flag taken in OnFirstFrame, not a live view of it.
    /// </summary>
    public bool isInitialized;

    /// <summary>The date and time of the fixed local notification; it lies in the past, so it fires at once.</summary>
    public static readonly DateTime FixedNotificationTime = new(2018, 8, 8, 8, 8, 8, DateTimeKind.Unspecified);

    private LocalNotifications Kit => LocalNotifications.Of(Scene);
    private PushSdk Push => PushSdk.Of(Scene);

    /// <summary>
    /// The newest instance takes the class-wide slot, replacing one already there.
    /// </summary>
    protected internal override void OnCreated() { _oneSignalManager = this; }

    protected internal override void OnEnabled()
    {
        Kit.LocalNotificationOpened += OnLocalNotificationOpened;
        Kit.RemoteNotificationOpened += OnRemoteNotificationOpened;
    }

    protected internal override void OnDisabled()
    {
        // Mirrors OnEnabled, so disabling and enabling again leaves one subscription of each
        // handler rather than two.
        Kit.LocalNotificationOpened -= OnLocalNotificationOpened;
        Kit.RemoteNotificationOpened -= OnRemoteNotificationOpened;
    }

    protected internal override void OnFirstFrame()
    {
        isInitialized = Kit.IsInitialized;
        extraMessage = null;
        Push.LogLevel = PushLogLevel.Verbose;
        Push.AlertLevel = PushLogLevel.None;
        // The consent requirement is set before Initialize, so it is already in place when the SDK
        // starts. A change to requiresUserPrivacyConsent after this frame is not passed on.
        Push.RequiresPrivacyConsent = requiresUserPrivacyConsent;
        if (!isInitialized)
        {
            Push.Initialize(appID);
            // These two handlers are attached only when the kit was not yet initialized; the three
            // state-change handlers below are attached in either case.
            Push.NotificationWillShow += onNotificationWillShow;
            Push.NotificationOpened += HandleNotificationOpened;
            isInitialized = Kit.IsInitialized;
        }
        Push.PermissionChanged += NotificationPermissionChanged;
        Push.PushSubscriptionChanged += PushSubscriptionStateChanged;
        Push.EmailSubscriptionChanged += EmailSubscriptionStateChanged;
    }

    // The desktop tells whether the notification was opened with the game in front.
    protected internal override void OnApplicationFocus(bool focused) => Kit.AppInForeground = focused;

    protected internal override void OnDestroyed() => Kit.Dispose();

    // ---- local notifications ----

    private LocalNotificationContent FreshContent()
    {
        // Stays null unless hasCustomUserInfo is set, so the content then carries no user info at
        // all rather than an empty set.
        IReadOnlyDictionary<string, object>? info = null;
        if (hasCustomUserInfo)
            info = new OrderedDictionary<string, object> { ["string"] = "OK", ["number"] = 3, ["bool"] = true };
        // An empty subtitle is passed as null, meaning none. The field itself must not be null,
        // because its length is read here.
        return new LocalNotificationContent(title, subtitle.Length > 0 ? subtitle : null, body, info);
    }

    public void ScheduleNotification(int hours, int minutes, int seconds)
    {
        Kit.Schedule(FreshContent(), hours, minutes, seconds);
        if (debugMessages) Log.Info("Showing in : " + hours + " Hours, " + minutes + " minutes, " + seconds + " seconds.");
        // Asked for after scheduling, so the request just made can be in the list. The callback
        // prints it only while debugMessages is on.
        Kit.GetPending(GetPendingLocalNotificationsCallback);
    }

    public void ShowNoticeNow() => ScheduleNotification(0, 0, 0);
    public void CallIn3Seconds() => ScheduleNotification(0, 0, 3);
    public void CallIn10Seconds() => ScheduleNotification(0, 0, 10);

    public void ScheduleLocalNotification() => Kit.ScheduleAt(FreshContent(), FixedNotificationTime);

    public int GetBadge() => Kit.GetBadge();
    /// <summary>
    /// Reads the current badge and writes one more: a badge of 2 becomes 3.
    /// </summary>
    public void SetBadge() => Kit.SetBadge(GetBadge() + 1);
    public void ActivateDebuging(bool activate) => debugMessages = activate;

    private void GetPendingLocalNotificationsCallback(IReadOnlyList<LocalNotificationRequest> pendingRequests)
    {
        foreach (var r in pendingRequests)
        {
            if (!debugMessages) continue;
            Log.Info("Notification request ID: " + r.Id);
            Log.Info("Notification title: " + r.Content.Title);
            Log.Info("Notification body: " + r.Content.Body);
        }
    }

    private void OnLocalNotificationOpened(DeliveredNotification delivered) => LogOpened(delivered);
    private void OnRemoteNotificationOpened(DeliveredNotification delivered) => LogOpened(delivered);

    private void LogOpened(DeliveredNotification d)
    {
        // The action line is written only when an action came with the opening; the foreground
        // line is written each time.
        if (!string.IsNullOrEmpty(d.ActionId)) Log.Info("Action ID: " + d.ActionId);
        Log.Info("Is app in foreground: " + (d.IsAppInForeground ? "True" : "False"));
    }

    // ---- push ----

    public void SendTags()
    {
        Push.SendTag(userTag, "TestValue");
        Push.SendTags(new Dictionary<string, string> { ["QuillmereTestKey2"] = "value2", ["QuillmereTestKey3"] = "value3" });
    }

    public void GetIDs()
    {
        var sub = Push.PushSubscription;
        // Shows the identifiers as they stand at the call; the text does not follow later
        // subscription changes.
        extraMessage = "UserID:\n" + sub.UserId + "\n\nPushToken:\n" + sub.PushToken;
    }

    public void TestNotification() => StartSequence(PostTestNotification());

    private IEnumerator PostTestNotification()
    {
        extraMessage = "Waiting to get the push user id...";
        var sub = Push.PushSubscription;
        // Without a push token there is no registered device to address, so the sequence ends
        // before building a request.
        if (string.IsNullOrEmpty(sub.PushToken))
        {
            extraMessage = "ERROR: Device is not registered.";
            yield break;
        }
        // The message is addressed to this device's own user id. The send time is 30 seconds ahead
        // in UTC, so a call at 12:00:00 asks for 12:00:30. The invariant culture keeps the day and
        // month names in English whatever the player's language.
        var request = new OrderedDictionary<string, object>
        {
            ["contents"] = new Dictionary<string, object> { ["en"] = "Test Message" },
            ["include_player_ids"] = new List<string> { sub.UserId },
            ["send_after"] = DateTime.UtcNow.AddSeconds(30).ToString("F", CultureInfo.InvariantCulture),
        };
        extraMessage = "Posting test notification now.";
        var post = Push.PostNotificationAsync(request);
        // Gives frames back to the game until the post finishes. Reading post.Result before that
        // would block the game.
        yield return Wait.For(post);
        // Result throws on a faulted task, so the failure is logged and the sequence left before
        // the line that reads it.
        if (post.IsFaulted) { Log.Error("TestNotification failed: " + post.Exception!.GetBaseException()); yield break; }
        // A null answer counts as a failed post even though the task itself completed.
        extraMessage = post.Result is { } answer
            ? "Notification posted successful! Delayed by about 30 secounds to give you time to press the home button to see a notification vs an in-app alert.\n" + PushSdk.ToJson(answer)
            : "Notification failed to post:\n";
    }

    public void SetMail() => StartSequence(SetMailRoutine());

    private IEnumerator SetMailRoutine()
    {
        extraMessage = "Setting email to " + email;
        var set = Push.SetEmailAsync(email);
        yield return Wait.For(set);
        // IsCompletedSuccessfully is tested first because Result throws on a faulted or cancelled
        // task. A completed task that returned false is logged as an error too.
        Log.Info(set.IsCompletedSuccessfully && set.Result ? "Successfully set email" : "Encountered error setting email");
    }

    public void LogOutMail() => StartSequence(LogOutMailRoutine());

    private IEnumerator LogOutMailRoutine()
    {
        extraMessage = "Logging out the example email address...";
        var logout = Push.LogOutEmailAsync();
        yield return Wait.For(logout);
        // Same order as in SetMailRoutine: completion is checked before Result is read, and a
        // false result is reported as an error.
        Log.Info(logout.IsCompletedSuccessfully && logout.Result ? "Successfully logged out of email" : "Encountered error logging out of email");
    }

    public void ProvidingConsent()
    {
        // Consent is left untouched unless the game requires it.
        if (!requiresUserPrivacyConsent) return;
        extraMessage = "Providing user privacy consent";
        Push.PrivacyConsent = !Push.PrivacyConsent;
    }

    // ---- push handlers ----

    private PushNotification? onNotificationWillShow(PushNotification notification)
    {
        Log.Info("GameControllerExample:HandleNotificationReceived: " + notification.Body);
        Log.Info(notification.AdditionalData == null
            ? "[HandleNotificationReceived] Additional Data == null"
            : "[HandleNotificationReceived] message " + notification.Body + ", additionalData: " + PushSdk.ToJson(notification.AdditionalData));
        extraMessage = "Notification received with text: " + notification.Body;
        // The notification is handed back unaltered; this handler only records it.
        return notification;
    }

    private void HandleNotificationOpened(PushOpenedResult result)
    {
        var n = result.Notification;
        Log.Info("GameControllerExample:HandleNotificationOpened: " + n.Body);
        Log.Info(n.AdditionalData == null
            ? "[HandleNotificationOpened] Additional Data == null"
            : "[HandleNotificationOpened] message " + n.Body + ", additionalData: " + PushSdk.ToJson(n.AdditionalData));
        extraMessage = "Notification opened with text: " + n.Body;
        // Replaces the text set just above: a notification opened through a button with the id
        // "yes" ends as "Pressed ButtonId: yes".
        if (!string.IsNullOrEmpty(result.ActionId)) extraMessage = "Pressed ButtonId: " + result.ActionId;
    }

    private void NotificationPermissionChanged(PushPermission current, PushPermission previous)
    {
        Log.Info("PERMISSION stateChanges.from.status: " + previous);
        Log.Info("PERMISSION stateChanges.to.status: " + current);
    }

    private void PushSubscriptionStateChanged(PushSubscriptionState current, PushSubscriptionState previous)
    {
        // Only the new state is logged; the permission and e-mail handlers log the previous one as
        // well.
        Log.Info("SUBSCRIPTION stateChanges pushToken: " + current.PushToken);
        Log.Info("SUBSCRIPTION stateChanges.to.userId: " + current.UserId);
        Log.Info("SUBSCRIPTION stateChanges.to.subscribed: " + (current.Subscribed ? "True" : "False"));
    }

    private void EmailSubscriptionStateChanged(EmailSubscriptionState current, EmailSubscriptionState previous)
    {
        Log.Info("EMAIL stateChanges.from.status: " + previous.EmailUserId + ", " + previous.EmailAddress);
        Log.Info("EMAIL stateChanges.to.status: " + current.EmailUserId + ", " + current.EmailAddress);
    }
}
