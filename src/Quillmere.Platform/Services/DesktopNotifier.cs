using Tmds.DBus.Protocol;

namespace Quillmere.Platform;

/// <summary>
/// The desktop's notification service, org.freedesktop.Notifications on the session bus. Connects on first use;
/// without a bus or without the service, <see cref="NotifyAsync"/> answers null and the caller shows the message
/// itself. Clicks on a shown notification come back through <see cref="ActionInvoked"/>, from the bus's thread.
/// </summary>
public sealed class DesktopNotifier : IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const int ExpireMs = 8000;

    private readonly SemaphoreSlim _connecting = new(1, 1);
    private readonly string? _address;
    private DBusConnection? _connection;
    private bool _unavailable;

    /// <summary>Why the service cannot be reached, once that is known.</summary>
    public string? Problem { get; private set; }
    /// <summary>(notification id, action key), from the bus's thread.</summary>
    public event Action<uint, string>? ActionInvoked;

    /// <param name="address">A bus address; null: the session bus of this login.</param>
    public DesktopNotifier(string? address) { _address = address; }

    /// <summary>Shows a notification; its id, or null when no notification service can show it.</summary>
    public async Task<uint?> NotifyAsync(string appName, string summary, string body)
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        if (connection == null) return null;
        try
        {
            return await connection.CallMethodAsync(BuildNotify(connection, appName, summary, body),
                (m, _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e)
        {
            Problem = $"the notification service answered {e.ErrorName}";
            return null;
        }
        catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException or IOException)
        {
            Problem = $"the session bus went away ({e.Message})";
            return null;
        }
    }

    private static MessageBuffer BuildNotify(DBusConnection connection, string appName, string summary, string body)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        w.WriteString(appName);
        w.WriteUInt32(0);
        w.WriteString("");
        w.WriteString(summary);
        w.WriteString(body);
        w.WriteArray(new[] { "default", "" }); // a click on the notification itself
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEnd(hints);
        w.WriteInt32(ExpireMs);
        return w.CreateMessage();
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        await _connecting.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_connection != null || _unavailable) return _connection;
            string? address = _address ?? DBusAddress.Session;
            if (string.IsNullOrEmpty(address)) { Fail("there is no session bus"); return null; }
            var connection = new DBusConnection(address);
            try
            {
                await connection.ConnectAsync().ConfigureAwait(false);
                await connection.WatchSignalAsync(Service, ObjectPath, Service, "ActionInvoked",
                    (m, _) => { var r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadString()); },
                    (Notification<(uint id, string action)> n) =>
                    {
                        // A completion carries no value, and reading one there would end the connection.
                        if (n.IsCompletion || !n.HasValue) return;
                        ActionInvoked?.Invoke(n.Value.id, n.Value.action);
                    },
                    ObserverFlags.None, false, null).ConfigureAwait(false);
            }
            catch (Exception e) when (e is DBusExceptionBase or IOException)
            {
                connection.Dispose();
                Fail($"the session bus cannot be reached ({e.Message})");
                return null;
            }
            _connection = connection;
            return connection;
        }
        finally { _connecting.Release(); }
    }

    private void Fail(string why)
    {
        _unavailable = true;
        Problem = why;
    }

    public void Dispose() => _connection?.Dispose();
}
