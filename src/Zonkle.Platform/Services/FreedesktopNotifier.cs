/*
 * Shows one desktop notification per call and turns the failures it expects into a logged warning
 * and null. Notify blocks its caller up to the time-out while NotifyAsync, on a pool thread, opens
 * a connection, writes the message and reads the reply. DesktopReminders calls it from its worker
 * and marks reminders delivered only when an id comes back.
 */
using Tmds.DBus.Protocol;

namespace Zonkle.Platform;

/// <summary>Calls org.freedesktop.Notifications.Notify on a bus.</summary>
public static class FreedesktopNotifier
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>A click on the notification itself: the server starts the desktop entry.</summary>
    public static readonly string[] Actions = ["default", "Play"];

    /// <summary>The id the notification server gave, or null when the bus or the server did not answer in time.</summary>
    public static uint? Notify(string busAddress, string appName, string icon, string summary, string body, TimeSpan timeout)
    {
        try
        {
            // off any caller's synchronisation context, so a blocked caller cannot hold up the reply
            var call = Task.Run(() => NotifyAsync(busAddress, appName, icon, summary, body));
            // Wait returns false when time runs out, but wraps a failure of the task in an
            // AggregateException, hence the inner message in the warning below.
            if (!call.Wait(timeout)) throw new TimeoutException("the notification server did not answer");
            return call.Result;
        }
        catch (Exception e) when (e is AggregateException or DBusErrorReplyException or DBusConnectionException or TimeoutException or IOException
                                      or System.Net.Sockets.SocketException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("Reminder could not be shown on the desktop: " + (e is AggregateException a ? a.InnerException?.Message : e.Message));
            return null;
        }
    }

    private static async Task<uint> NotifyAsync(string busAddress, string appName, string icon, string summary, string body)
    {
        using var connection = new DBusConnection(busAddress);
        await connection.ConnectAsync().ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            // The signature fixes the order and types of the writes below: s, u, s, s, s, then as
            // for the actions, a{sv} for the hints and i for the expiry. Change both together, or
            // the body no longer matches its header.
            writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
            writer.WriteString(appName);
            // Zero replaces no earlier notification.
            writer.WriteUInt32(0);
            writer.WriteString(icon);
            writer.WriteString(summary);
            writer.WriteString(body);
            // Actions alternate key and label.
            writer.WriteArray(Actions);
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("desktop-entry");
            writer.WriteVariantString(DesktopReminders.DesktopEntry);
            writer.WriteDictionaryEnd(hints);
            // -1 leaves the expiry to the server.
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        return await connection.CallMethodAsync(message, (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }
}
