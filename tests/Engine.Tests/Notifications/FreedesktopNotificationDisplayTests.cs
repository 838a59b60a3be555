/*
 * Sends notifications through FreedesktopNotificationDisplay over a private session bus and checks
 * what arrives, or that nothing breaks when no service is there to receive them. The first test
 * connects a second client that owns the notification service name and answers with
 * FakeNotificationService, which records the arguments of each Notify call. Show does not wait for
 * delivery, so the tests await Pending before they look at the outcome.
 */
using System.Collections.Concurrent;
using Engine;
using Tmds.DBus.Protocol;

namespace Engine.Tests.Notifications;

public sealed class FreedesktopNotificationDisplayTests
{
    [NeedsDbusDaemonFact]
    public async Task A_notification_reaches_the_notification_service_on_the_bus()
    {
        using var bus = new PrivateSessionBus();
        using var server = new DBusConnection(bus.Address);
        await server.ConnectAsync();
        var service = new FakeNotificationService();
        // The handler is in place before the name is claimed, so no call sent to the name can find
        // the connection without it.
        server.AddMethodHandler(service);
        await server.RequestNameAsync("org.freedesktop.Notifications");

        using var display = FreedesktopNotificationDisplay.ForAddress(bus.Address)!;
        display.Show(new ScheduledNotification { Title = "They are sleeping!", Text = "Steal all items" });
        display.Show(new ScheduledNotification());
        // One wait has to cover both sends, since both calls are expected right after it.
        await display.Pending.WaitAsync(TimeSpan.FromSeconds(10));

        // The calls must arrive in the order shown, and a notification without title or text is
        // sent with empty strings.
        Assert.Equal(
            [(Product.DefaultName, 0u, "They are sleeping!", "Steal all items", -1), (Product.DefaultName, 0u, "", "", -1)],
            service.Calls.ToArray());
    }

    [NeedsDbusDaemonFact]
    public async Task A_bus_without_a_notification_service_drops_the_notification_quietly()
    {
        using var bus = new PrivateSessionBus();
        using var display = FreedesktopNotificationDisplay.ForAddress(bus.Address)!;
        display.Show(new ScheduledNotification { Title = "t" });
        // Here the connection succeeds but nobody owns the service name; the failed call must not
        // surface when Pending is awaited.
        await display.Pending.WaitAsync(TimeSpan.FromSeconds(10));
    }

    private sealed class FakeNotificationService : IPathMethodHandler
    {
        /// <summary>
        /// A concurrent queue, because the connection may run the handler on another thread than
        /// the test's.
        /// </summary>
        public ConcurrentQueue<(string App, uint Replaces, string Summary, string Body, int Timeout)> Calls { get; } = new();

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // The body below is read by position, so a call with another signature is refused
            // before reading starts.
            if (request.InterfaceAsString != "org.freedesktop.Notifications" || request.MemberAsString != "Notify" || request.SignatureAsString != "susssasa{sv}i")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            var reader = request.GetBodyReader();
            var app = reader.ReadString();
            var replaces = reader.ReadUInt32();
            // Not recorded, but it must be read to bring the reader to the summary.
            reader.ReadString();
            var summary = reader.ReadString();
            var body = reader.ReadString();
            Assert.Empty(reader.ReadArrayOfString());
            reader.ReadDictionaryOfStringToVariantValue();
            var timeout = reader.ReadInt32();
            Calls.Enqueue((app, replaces, summary, body, timeout));
            using var writer = context.CreateReplyWriter("u");
            // The call is queued first, so the ids returned start at 1.
            writer.WriteUInt32((uint)Calls.Count);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }
}
