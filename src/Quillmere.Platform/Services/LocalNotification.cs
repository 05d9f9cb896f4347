namespace Quillmere.Platform;

/// <summary>What a local notification says; <see cref="UserInfo"/> is carried along for whoever opens it.</summary>
public sealed record LocalNotificationContent(string Title, string? Subtitle, string Body, IReadOnlyDictionary<string, object>? UserInfo = null);

/// <summary>A scheduled notification waiting for its time.</summary>
public sealed record LocalNotificationRequest(string Id, LocalNotificationContent Content, DateTime FireAtUtc);

/// <summary>An opened notification: the action chosen ("" for the notification itself) and whether the game was in front.</summary>
public readonly record struct DeliveredNotification(string ActionId, bool IsAppInForeground);
