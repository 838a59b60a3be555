/*
 * Checks which notifications and which channel NotificationService leaves in the schedule file.
 * StartGame opens the schedule in a temporary folder and builds a Runtime around it, after which
 * the static service works on that schedule. Tests call the service and then mostly read through
 * Reopened, which loads the file again, so a change that stayed in memory would not pass. The
 * clock moves on with each reading, which lets a test tell separate readings apart. Calling
 * StartGame again stands for a later run, with the same or another product name.
 */
using Engine;
using Pellomar.Notification;
using Pellomar.Notification.Models;

namespace Game.Tests.services;

public sealed class NotificationServiceTests : IDisposable
{
    /// <summary>
    /// The offset is fixed in the value, so adding days adds whole spans of 24 hours whatever the
    /// time zone of the machine.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 3, 28, 23, 30, 0, TimeSpan.FromHours(1));

    /// <summary>
    /// A new name for each test instance, so that no test finds the channels or notifications of
    /// another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-notify-" + Guid.NewGuid().ToString("N"));
    // Each read of the clock is a second later, so a time read once and reused shows.
    private readonly RecordingWallClock _clock = new(Start, TimeSpan.FromSeconds(1));

    /// <summary>
    /// Set by the constructor through StartGame, and replaced each time a test starts another run.
    /// </summary>
    private LocalNotifications _notifications = null!;

    public NotificationServiceTests() => StartGame(Product.DefaultName, _folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A run of the game under this product name, its schedule in the folder.</summary>
    private void StartGame(string product, string folder)
    {
        _notifications = LocalNotifications.Open(folder);
        // The Runtime is not kept: building it is enough for the static service to use these
        // options. It must therefore come before any call to the service.
        _ = new Runtime(new RuntimeOptions { WallClock = _clock, Notifications = _notifications, ProductName = product });
    }

    /// <summary>The schedule as the next run of the game reads it from the file.</summary>
    private LocalNotifications Reopened => new(_notifications.FilePath);

    private static NotificationStrategy Strategy(NotificationStrategyTypes type, bool cancelExisting = true) =>
        new() { Type = type, CancelExisting = cancelExisting, Title = "They are sleeping!", Text = "Steal all items and become the best thief" };

    /// <summary>
    /// Days from now for each plan. The two cast values lie outside the named plans and must
    /// schedule nothing, without throwing.
    /// </summary>
    public static TheoryData<NotificationStrategyTypes, int[]> Plans => new()
    {
        { NotificationStrategyTypes.SHORT, [1, 3, 7] },
        { NotificationStrategyTypes.LONG, [3, 7, 30] },
        { NotificationStrategyTypes.MIXED, [1, 3, 7, 14, 30] },
        { (NotificationStrategyTypes)3, [] },
        { (NotificationStrategyTypes)(-1), [] },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void A_plan_schedules_its_days_in_order_each_from_a_fresh_now_with_every_other_option_at_zero(NotificationStrategyTypes type, int[] days)
    {
        NotificationService.CreateFromStrategy(Strategy(type));

        var scheduled = Reopened.GetNotifications();
        Assert.Equal(days.Length, scheduled.Count);
        var seenNows = new List<DateTimeOffset>();
        for (int i = 0; i < days.Length; i++)
        {
            var n = scheduled[i];
            // Works back to the clock reading behind each entry: a fire time for day 7, less 7
            // days, must lie between the start and where the clock stands now.
            var now = n.FireTime.AddDays(-days[i]);
            Assert.InRange(now, Start, _clock.Peek);
            seenNows.Add(now);
            // The whole record is compared, so an option that was set but is not listed here
            // fails. The id is copied from the result and so is not checked.
            Assert.Equal(new ScheduledNotification
            {
                Id = n.Id,
                ChannelId = "housebreakerschannel",
                Title = "They are sleeping!",
                Text = "Steal all items and become the best thief",
                FireTime = n.FireTime,
            }, n);
        }
        // Two entries built from the same reading would make the distinct list shorter, and
        // readings out of order would differ from the sorted one.
        Assert.Equal(seenNows.Distinct().Order(), seenNows);
        Assert.Single(Reopened.GetNotificationChannels());
    }

    /// <summary>
    /// Spaces and accents stay in the id and only the case changes, É to é included. Name and
    /// description keep the product's spelling.
    /// </summary>
    [Theory]
    [InlineData("Housebreakers", "housebreakerschannel", "HousebreakersChannel", "Housebreakers notifications")]
    [InlineData("My Game", "my gamechannel", "My GameChannel", "My Game notifications")]
    [InlineData("ÉTÉ Games 2", "été games 2channel", "ÉTÉ Games 2Channel", "ÉTÉ Games 2 notifications")]
    public void The_channel_is_named_after_the_product_with_only_the_id_lower_cased(string product, string id, string name, string description)
    {
        // Replaces the run from the constructor. That one called no operation and so registered no
        // channel, which is why exactly one is expected.
        StartGame(product, _folder);
        NotificationService.CancelAll();

        Assert.Equal(new NotificationChannel
        {
            Id = id,
            Name = name,
            Description = description,
            Importance = 3,
            LockScreenVisibility = 0,
        }, Assert.Single(Reopened.GetNotificationChannels()));
    }

    /// <summary>
    /// Names understood by Run, where any text other than the first two means CancelAll.
    /// </summary>
    public static TheoryData<string> Operations => new() { "CreateFromStrategy", "CreateNotification", "CancelAll" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_registers_the_channel_on_a_first_run_and_leaves_a_registered_one_alone(string operation)
    {
        Run(operation);
        Assert.Equal("HousebreakersChannel", Assert.Single(Reopened.GetNotificationChannels()).Name);

        // A later run, with the channel as an earlier version of the game left it: found by its id and kept.
        _notifications.RegisterNotificationChannel(new NotificationChannel { Id = "housebreakerschannel", Name = "Old name", Importance = 4 });
        Run(operation);
        Run(operation);
        var channel = Assert.Single(Reopened.GetNotificationChannels());
        // The service would have written its own name and importance 3, so the old values show
        // that it left the channel alone.
        Assert.Equal(("Old name", 4), (channel.Name, channel.Importance));

        // The match is exact: a channel whose id differs only in case is another channel.
        StartGame("HOUSEBREAKERS", Path.Combine(_folder, "second"));
        // The folder is a new one, so the channel registered above plays no part here.
        _notifications.RegisterNotificationChannel(new NotificationChannel { Id = "HOUSEBREAKERSchannel" });
        Run(operation);
        // The product name gives the id in lower case, which does not match the upper-case one, so
        // a second channel is added after it.
        Assert.Equal(["HOUSEBREAKERSchannel", "housebreakerschannel"], _notifications.GetNotificationChannels().Select(c => c.Id));
    }

    private static void Run(string operation)
    {
        switch (operation)
        {
            case "CreateFromStrategy": NotificationService.CreateFromStrategy(Strategy(NotificationStrategyTypes.SHORT)); break;
            case "CreateNotification": NotificationService.CreateNotification("t", "x", Start.AddHours(1)); break;
            default: NotificationService.CancelAll(); break;
        }
    }

    [Fact]
    public void Cancel_existing_false_keeps_earlier_notifications_and_true_replaces_them()
    {
        NotificationService.CreateNotification("Earlier", "kept?", Start.AddDays(2));

        // Without cancelling, the three of the short plan join the earlier one, four in all. The
        // mixed plan below clears those four and leaves its own five.
        NotificationService.CreateFromStrategy(Strategy(NotificationStrategyTypes.SHORT, cancelExisting: false));
        Assert.Equal(["Earlier", .. Enumerable.Repeat("They are sleeping!", 3)], Reopened.GetNotifications().Select(n => n.Title));

        NotificationService.CreateFromStrategy(Strategy(NotificationStrategyTypes.MIXED));
        Assert.Equal(Enumerable.Repeat("They are sleeping!", 5), Reopened.GetNotifications().Select(n => n.Title));
    }

    [Fact]
    public void An_unknown_plan_still_cancels_when_asked_and_schedules_nothing()
    {
        NotificationService.CreateFromStrategy(Strategy(NotificationStrategyTypes.LONG));
        NotificationService.CreateFromStrategy(Strategy((NotificationStrategyTypes)5, cancelExisting: false));
        // The three of the long plan remain: an unknown plan adds nothing, and here it was told
        // not to cancel.
        Assert.Equal(3, Reopened.GetNotifications().Count);

        NotificationService.CreateFromStrategy(Strategy((NotificationStrategyTypes)5));
        Assert.Empty(Reopened.GetNotifications());
        // Cancelling removes notifications only; the channel stays registered.
        Assert.Single(Reopened.GetNotificationChannels());
    }

    [Fact]
    public void A_single_notification_fires_at_the_given_time_with_its_title_and_text_and_a_new_strategy_has_no_text()
    {
        var at = new DateTimeOffset(2027, 1, 2, 3, 4, 5, TimeSpan.FromHours(-3));
        NotificationService.CreateNotification("Title", "Body", at);
        NotificationService.CreateFromStrategy(new NotificationStrategy { CancelExisting = false });

        var scheduled = Reopened.GetNotifications();
        // Two DateTimeOffset values are equal when they mean the same instant, even with different
        // offsets. The offset is compared separately to show that it survives the file.
        Assert.Equal(("Title", "Body", at, TimeSpan.FromHours(-3)), (scheduled[0].Title, scheduled[0].Text, scheduled[0].FireTime, scheduled[0].FireTime.Offset));
        // A fresh strategy is the short plan with no title or text.
        Assert.Equal(4, scheduled.Count);
        Assert.All(scheduled.Skip(1), n => Assert.Equal((null, null), (n.Title, n.Text)));
    }
}
