using System.Text.Json;

namespace Quillmere.Platform;

public enum PushLogLevel { None, Fatal, Error, Warn, Info, Debug, Verbose }
public enum PushPermission { NotDetermined, Denied, Authorized, Provisional, Ephemeral }

/// <summary>A push notification as the SDK hands it over.</summary>
public sealed record PushNotification(string Body, IReadOnlyDictionary<string, object>? AdditionalData);
public sealed record PushOpenedResult(PushNotification Notification, string? ActionId);
public sealed record PushSubscriptionState(string UserId, string PushToken, bool Subscribed);
public sealed record EmailSubscriptionState(string EmailUserId, string EmailAddress);

/// <summary>
/// The push-notification SDK. There is no push service for a desktop game, so this one is honest about it: it has
/// no user id and no push token, it says at start-up that push is not configured, and its calls to the service fail.
/// Its notifications are there for a platform that has the service; nothing raises them here.
/// </summary>
public sealed class PushSdk
{
    private readonly GameLog _log;
    private readonly List<KeyValuePair<string, string>> _tags = new();

    public PushLogLevel LogLevel { get; set; } = PushLogLevel.Warn;
    public PushLogLevel AlertLevel { get; set; } = PushLogLevel.Warn;
    public bool RequiresPrivacyConsent { get; set; }
    public bool PrivacyConsent { get; set; }
    public bool IsInitialized { get; private set; }
    public PushSubscriptionState PushSubscription { get; } = new("", "", false);
    /// <summary>Tags sent so far, in order; nowhere to deliver them.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Tags => _tags;

    public event Func<PushNotification, PushNotification?>? NotificationWillShow;
    public event Action<PushOpenedResult>? NotificationOpened;
    public event Action<PushPermission, PushPermission>? PermissionChanged;
    public event Action<PushSubscriptionState, PushSubscriptionState>? PushSubscriptionChanged;
    public event Action<EmailSubscriptionState, EmailSubscriptionState>? EmailSubscriptionChanged;

    private PushSdk(GameLog log) { _log = log; }

    public static PushSdk Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new PushSdk(sc.Log));

    public void Initialize(string appId)
    {
        IsInitialized = true;
        _log.Info(string.IsNullOrEmpty(appId)
            ? "Push notifications are not configured: no application id, so no push will arrive"
            : "Push notifications: there is no push service on the desktop; the application id is not used");
    }

    public void SendTag(string key, string value) => _tags.Add(new(key, value));

    public void SendTags(IReadOnlyDictionary<string, string> tags)
    {
        foreach (var t in tags) _tags.Add(new(t.Key, t.Value));
    }

    /// <summary>Posts a notification through the service: there is none, so the answer is nothing.</summary>
    public Task<Dictionary<string, object>?> PostNotificationAsync(IReadOnlyDictionary<string, object> request) =>
        Task.FromResult<Dictionary<string, object>?>(null);

    public Task<bool> SetEmailAsync(string email) => Task.FromResult(false);
    public Task<bool> LogOutEmailAsync() => Task.FromResult(false);

    public static string ToJson(object? value) => JsonSerializer.Serialize(value);

    // For a platform with a push service; tests use them to check the handlers.
    internal PushNotification? RaiseWillShow(PushNotification n) => NotificationWillShow?.Invoke(n);
    internal void RaiseOpened(PushOpenedResult r) => NotificationOpened?.Invoke(r);
    internal void RaisePermission(PushPermission current, PushPermission previous) => PermissionChanged?.Invoke(current, previous);
    internal void RaisePushSubscription(PushSubscriptionState current, PushSubscriptionState previous) => PushSubscriptionChanged?.Invoke(current, previous);
    internal void RaiseEmailSubscription(EmailSubscriptionState current, EmailSubscriptionState previous) => EmailSubscriptionChanged?.Invoke(current, previous);
}
