/*
 * Checks when DesktopNotifier passes due notifications to a display and marks them shown, and how
 * the bus display behaves when it has no usable address. The tests use a real store in a temporary
 * folder, a display that only records, and a clock read from the _now field. A test schedules
 * entries, moves _now forward and calls Poll, whose argument is a separate running time in seconds
 * that spaces the checks.
 */
using Engine;

namespace Engine.Tests.Notifications;

public sealed class DesktopNotifierTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 12, 22, 20, 0, 0, TimeSpan.FromHours(1));
    private static readonly NotificationChannel Channel = new() { Id = "c" };

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-notifier-" + Guid.NewGuid().ToString("N"));
    private readonly LocalNotifications _store;
    private readonly RecordingDisplay _display = new();
    /// <summary>
    /// The notifiers get a lambda over this field, so assigning it moves their clock without a new
    /// notifier.
    /// </summary>
    private DateTimeOffset _now = Start;

    public DesktopNotifierTests()
    {
        _store = LocalNotifications.Open(_folder, TextWriter.Null);
        _store.RegisterNotificationChannel(Channel);
    }

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, hence the test first.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private int ScheduleAt(DateTimeOffset when, string title) =>
        _store.Schedule(new ScheduledNotification { Title = title, Text = title + " text", FireTime = when }, Channel.Id);

    [Fact]
    public void A_notification_falling_due_while_the_game_runs_is_shown_once_at_the_next_check()
    {
        // Already due when the notifier is created at Start, so it counts as missed and is not
        // shown later.
        ScheduleAt(Start.AddSeconds(-1), "before start");
        ScheduleAt(Start.AddSeconds(1.5), "soon");
        ScheduleAt(Start.AddDays(1), "tomorrow");
        var notifier = new DesktopNotifier(_display, _store, () => _now);

        notifier.Poll(0);
        Assert.Empty(_display.Shown);

        _now = Start.AddSeconds(2);
        // The entry is due by the clock, but just 0.5 s of running time has passed since the first
        // check.
        notifier.Poll(0.5);
        Assert.Empty(_display.Shown);   // checked once a second, not every frame
        notifier.Poll(1.0);
        Assert.Equal(["soon"], _display.Shown.Select(n => n.Title));

        _now = Start.AddSeconds(10);
        // Both calls are a full second after the check before, so they do look again and must skip
        // the entry already shown.
        notifier.Poll(2.0);
        notifier.Poll(3.0);
        Assert.Single(_display.Shown);

        // Shown is kept in the file: a second run does not show it again either.
        Assert.True(LocalNotifications.Open(_folder).GetNotifications().Single(n => n.Title == "soon").Shown);
        var secondRun = new DesktopNotifier(_display, LocalNotifications.Open(_folder, TextWriter.Null), () => Start.AddSeconds(1));
        _now = Start.AddSeconds(20);
        secondRun.Poll(10);
        Assert.Single(_display.Shown);
    }

    [Fact]
    public void Without_a_display_nothing_is_shown_or_marked()
    {
        int id = ScheduleAt(Start.AddSeconds(1), "soon");
        var notifier = new DesktopNotifier(null, _store, () => _now);
        _now = Start.AddMinutes(1);
        // The entry is 59 seconds overdue, so the missing display is what keeps it unmarked.
        notifier.Poll(5);
        Assert.False(_store.GetNotifications().Single(n => n.Id == id).Shown);
    }

    [Fact]
    public void Without_a_session_bus_address_there_is_no_bus_display()
    {
        Assert.Null(FreedesktopNotificationDisplay.ForAddress(null));
        Assert.Null(FreedesktopNotificationDisplay.ForAddress(" "));
    }

    [Fact]
    public async Task A_bus_address_that_leads_nowhere_drops_the_notification_quietly()
    {
        using var display = FreedesktopNotificationDisplay.ForAddress("unix:path=" + Path.Combine(_folder, "no-bus"))!;
        display.Show(new ScheduledNotification { Title = "t" });
        // Show returns before the sending is done, and Pending stands for that work. Awaiting it
        // would rethrow a failure to connect, and the time limit turns a hang into a failed test.
        await display.Pending.WaitAsync(TimeSpan.FromSeconds(10));
    }

    private sealed class RecordingDisplay : INotificationDisplay
    {
        public List<ScheduledNotification> Shown { get; } = new();

        public void Show(ScheduledNotification notification) => Shown.Add(notification);
    }
}
