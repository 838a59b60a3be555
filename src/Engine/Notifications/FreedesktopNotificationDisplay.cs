using Tmds.DBus.Protocol;

namespace Engine;

/// <summary>
/// Shows notifications through the session bus's org.freedesktop.Notifications service. The connection
/// is made in the background; without a bus, or without the service on it, notifications are dropped
/// quietly, since a missed reminder must never disturb the game.
/// </summary>
public sealed class FreedesktopNotificationDisplay : INotificationDisplay, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly DBusConnection _connection;
    private readonly Task<bool> _connected;

    private FreedesktopNotificationDisplay(string address)
    {
        _connection = new DBusConnection(address);
        _connected = ConnectAsync();
    }

    /// <summary>A display on the bus at <c>DBUS_SESSION_BUS_ADDRESS</c>; null when that is unset.</summary>
    public static FreedesktopNotificationDisplay? FromEnvironment() =>
        ForAddress(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));

    /// <summary>A display on the bus at <paramref name="address"/>; null when there is no address.</summary>
    public static FreedesktopNotificationDisplay? ForAddress(string? address) =>
        string.IsNullOrWhiteSpace(address) ? null : new FreedesktopNotificationDisplay(address);

    /// <summary>The sends still under way, for a caller that wants to wait for them (tests, exit). It never fails.</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    /// <summary>Sends go one after the other, so reminders due together pop up in the order they were scheduled.</summary>
    public void Show(ScheduledNotification notification) =>
        Pending = SendAfterAsync(Pending, notification.Title ?? "", notification.Text ?? "");

    public void Dispose() => _connection.Dispose();

    private async Task<bool> ConnectAsync()
    {
        try
        {
            await _connection.ConnectAsync().ConfigureAwait(false);
            return true;
        }
        catch (Exception)
        {
            // No bus at that address (or a malformed one): the game goes on without pop-ups.
            return false;
        }
    }

    private async Task SendAfterAsync(Task previous, string summary, string body)
    {
        await previous.ConfigureAwait(false);
        if (!await _connected.ConfigureAwait(false)) return;
        try
        {
            await _connection.CallMethodAsync(NotifyMessage(summary, body)).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // No notification service on this bus, or the bus went away.
        }
    }

    private MessageBuffer NotifyMessage(string summary, string body)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(Product.DefaultName);   // app_name
        writer.WriteUInt32(0);              // replaces_id: a new notification
        writer.WriteString("");             // app_icon
        writer.WriteString(summary);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());  // actions
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);              // expire_timeout: the server's default
        return writer.CreateMessage();
    }
}
