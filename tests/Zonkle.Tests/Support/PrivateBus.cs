/*
 * Starts a dbus-daemon on a socket in the caller's folder, claims the notification service name on
 * it and keeps what each Notify call carried, so a test can examine it. StartAsync launches the
 * daemon, learns its address and only then connects, registers the handler and requests the name.
 * Incoming calls go through HandleMethodAsync into a list that the test reads through Calls or
 * WaitFor; that list is also the lock guarding it. Disposal lets unanswered calls finish before
 * the connection and the daemon go.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Zonkle.Platform;

namespace Zonkle.Tests;

/// <summary>A session bus of the test's own (dbus-daemon), with a notification server that records each call.</summary>
public sealed class PrivateBus : IAsyncDisposable
{
    private readonly Process _daemon;
    private readonly DBusConnection _service;

    private PrivateBus(Process daemon, string address, DBusConnection service, NotificationServer server)
    {
        _daemon = daemon;
        Address = address;
        _service = service;
        Server = server;
    }

    public string Address { get; }
    public NotificationServer Server { get; }

    public static string? Daemon => ProgramPath.Find("dbus-daemon");

    /// <param name="answer">False: the server takes each call and never answers it.</param>
    public static async Task<PrivateBus> StartAsync(string folder, bool answer = true)
    {
        var info = new ProcessStartInfo(Daemon!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:path=" + Path.Combine(folder, "bus") })
            info.ArgumentList.Add(a);
        var daemon = Process.Start(info)!;
        // The daemon prints its address once it is listening, so this read is also the wait until
        // a connection can succeed.
        var address = (await daemon.StandardOutput.ReadLineAsync())!.Trim();
        var server = new NotificationServer(answer);
        // the server runs off the test's synchronisation context, as a separate program would
        var service = await Task.Run(async () =>
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            // Registered before the name is requested, so a client that finds the name owned also
            // finds the handler.
            connection.AddMethodHandler(server);
            await connection.RequestNameAsync(FreedesktopNotifier.Service);
            return connection;
        });
        return new PrivateBus(daemon, address, service, server);
    }

    public async ValueTask DisposeAsync()
    {
        Server.Release();
        _service.Dispose();
        _daemon.Kill();
        await _daemon.WaitForExitAsync();
        _daemon.Dispose();
    }

    public sealed record Call(string App, string Icon, string Summary, string Body, string[] Actions, Dictionary<string, string> Hints);

    /// <summary>Records each Notify call; answers with an id unless told never to answer.</summary>
    public sealed class NotificationServer(bool answer) : IPathMethodHandler
    {
        private readonly List<Call> _calls = new();

        // a handler that returns without a reply gets an error sent for it: a call never answered is held until the bus goes
        private readonly TaskCompletionSource _held = new(TaskCreationOptions.RunContinuationsAsynchronously);

        internal void Release() => _held.TrySetResult();

        public string Path => FreedesktopNotifier.ObjectPath;

        public bool HandlesChildPaths => false;

        public Call[] Calls
        {
            // Copied under the lock, so a test can go through the array while more calls arrive.
            get { lock (_calls) return _calls.ToArray(); }
        }

        /// <summary>Waits until at least this many calls have come in.</summary>
        public bool WaitFor(int count, TimeSpan limit)
        {
            lock (_calls)
            {
                // One deadline for the whole wait: each call wakes the loop, and with a limit of 5
                // s a wake after 2 s leaves 3 s, not another 5.
                var until = DateTime.UtcNow + limit;
                while (_calls.Count < count)
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) return false;
                    // Wait gives up the lock while it sleeps, which lets HandleMethodAsync add a
                    // call and pulse.
                    Monitor.Wait(_calls, left);
                }
                return true;
            }
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            var reader = request.GetBodyReader();
            var app = reader.ReadString();
            // The value is not kept, but it must be read to move past it, or the strings after it
            // would be read from the wrong place.
            reader.ReadUInt32();
            var icon = reader.ReadString();
            var summary = reader.ReadString();
            var body = reader.ReadString();
            var actions = reader.ReadArrayOfString();
            var hints = new Dictionary<string, string>();
            var end = reader.ReadDictionaryStart();
            while (reader.HasNext(end))
            {
                var key = reader.ReadString();
                var value = reader.ReadVariantValue();
                hints[key] = value.Type == VariantValueType.String ? value.GetString() : value.ToString();
            }
            int count;
            lock (_calls)
            {
                _calls.Add(new Call(app, icon, summary, body, actions, hints));
                // Taken inside the lock, so calls arriving together still get different ids: 1 for
                // the first, 2 for the second.
                count = _calls.Count;
                Monitor.PulseAll(_calls);
            }
            // The call is already recorded, so WaitFor sees it even though its sender gets no
            // reply; the task ends only with Release.
            if (!answer) return new ValueTask(_held.Task);
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32((uint)count);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }
}
