/*
 * Runs the file-backed notification schedule against real files in a temporary folder, then checks
 * that a recording schedule follows the same rules. In the first class Open() builds a fresh store
 * over the same path, so a second call acts like a restart and shows what reached the disk. The
 * stores write their errors to one StringWriter, so a test can check both the wording of a report
 * and that it comes once. xUnit creates a new instance for each test case, so folder, error text
 * and file start fresh, and Dispose clears the folder away.
 */
using System.Text.Json;
using Engine;
using Engine.Tests.Storage;

namespace Engine.Tests.Notifications;

public sealed class LocalNotificationsTests : IDisposable
{
    /// <summary>
    /// The name in AsideName carries this time as 20261222-223015, so the two constants must change
    /// together.
    /// </summary>
    private static readonly DateTime PinnedUtc = new(2026, 12, 22, 22, 30, 15, DateTimeKind.Utc);
    /// <summary>
    /// The 125 ms and the -5 hour offset are there to be lost: a saved form that cut fractions of a
    /// second or converted to UTC would fail the reopening test.
    /// </summary>
    private static readonly DateTimeOffset Evening = new(2026, 12, 22, 21, 15, 30, 125, TimeSpan.FromHours(-5));
    private const string AsideName = "notifications.json.corrupt-20261222-223015";

    /// <summary>
    /// Other tests reuse this id in different letter case to show that ids are compared exactly.
    /// VibrationPattern stays unset, so two copies can be compared with plain record equality.
    /// </summary>
    private static readonly NotificationChannel Channel = new()
    {
        Id = "my gamechannel",
        Name = "My GameChannel",
        Description = "My Game notifications",
        Importance = 3,
        LockScreenVisibility = 0,
    };

    /// <summary>
    /// A new GUID per instance keeps test classes that run in parallel out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-notes-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _errors = new();

    /// <summary>
    /// Several tests write FilePath directly, and File.WriteAllText does not create a missing
    /// folder.
    /// </summary>
    public LocalNotificationsTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The delete has to be recursive, because tests leave set-aside copies, subfolders and even a
    /// directory named like the file.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, LocalNotifications.FileName);

    /// <summary>
    /// The initializer sets UtcClock only after the constructor has returned. A corrupt file can
    /// therefore get the pinned name only if it is set aside on later use, not during construction.
    /// All stores opened here share _errors, so a count of its lines spans reopenings.
    /// </summary>
    private LocalNotifications Open() => new(FilePath, _errors) { UtcClock = () => PinnedUtc };

    /// <summary>
    /// Splitting on '\n' may leave a '\r' at the end of a line on Windows; the callers match with
    /// Contains, so it does no harm.
    /// </summary>
    private string[] ErrorLines => _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The file is read while the batch is still open and must equal its text from before. Once the
    /// outer batch ends, a fresh store must find both notes, also when the changes threw, and the
    /// exception must still reach the caller.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_batch_writes_the_file_once_when_its_changes_are_done_even_when_they_throw(bool throws)
    {
        var notes = Open();
        notes.RegisterNotificationChannel(Channel);
        string before = File.ReadAllText(FilePath);
        string? during = null;
        void Changes()
        {
            notes.CancelAll();
            notes.Schedule(new ScheduledNotification { Title = "a", FireTime = Evening }, Channel.Id);
            // A nested batch must not write when it ends, only the outermost one may. The file is
            // read straight after it, so an early write would show up in `during`.
            notes.Batch(() => notes.Schedule(new ScheduledNotification { Title = "b", FireTime = Evening }, Channel.Id));
            during = File.ReadAllText(FilePath);
            if (throws) throw new InvalidOperationException("midway");
        }

        if (throws) Assert.Throws<InvalidOperationException>(() => notes.Batch(Changes));
        else notes.Batch(Changes);

        Assert.Equal(before, during);
        Assert.Equal(["a", "b"], new LocalNotifications(FilePath, _errors).GetNotifications().Select(n => n.Title));
    }

    /// <summary>
    /// One notification fills in its optional fields and the other leaves them out, so both saved
    /// values and omitted ones have to come back right.
    /// </summary>
    [Fact]
    public void Channels_and_notifications_come_back_exactly_after_reopening()
    {
        // The values differ from those of Channel, so a field missing from the saved form comes
        // back as its default and breaks the comparison.
        var patterned = Channel with { Id = "loud", CanBypassDnd = true, CanShowBadge = true, EnableLights = true, EnableVibration = true, VibrationPattern = [0, 250, 100, 250], Importance = 4, LockScreenVisibility = 1 };
        // The quotes, the line break, the accents and the emoji, which takes two UTF-16 units,
        // test escaping and encoding in the JSON.
        var full = new ScheduledNotification
        {
            Title = "héllo \"wörld\" 😀",
            Text = "line\nbreak",
            FireTime = Evening,
            SmallIcon = "icon_0",
            LargeIcon = "icon_1",
            Style = 2,
            Number = 7,
            Color = 0xFF336699,
            ShouldAutoCancel = true,
            UsesStopwatch = true,
            Group = "g",
            GroupSummary = true,
            GroupAlertBehaviour = 1,
            SortKey = "a",
            IntentData = "data",
            ShowTimestamp = true,
            CustomTimestamp = Evening.AddDays(-1),
            RepeatInterval = TimeSpan.FromHours(6),
        };
        var store = Open();
        store.RegisterNotificationChannel(Channel);
        store.RegisterNotificationChannel(patterned);
        int first = store.Schedule(full, "loud");
        int second = store.Schedule(new ScheduledNotification { FireTime = Evening.AddDays(30) }, Channel.Id);

        var reopened = Open();
        var channels = reopened.GetNotificationChannels();
        Assert.Equal([Channel.Id, "loud"], channels.Select(c => c.Id));
        Assert.Equal(Channel, channels[0]);
        // Record equality compares arrays by reference, and a reloaded pattern is a new array. It
        // is blanked on both sides here and compared by content in the next assertion.
        Assert.Equal(patterned with { VibrationPattern = null }, channels[1] with { VibrationPattern = null });
        Assert.Equal(patterned.VibrationPattern, channels[1].VibrationPattern);

        var notes = reopened.GetNotifications();
        Assert.Equal(2, notes.Count);
        // The expected value needs Id and ChannelId filled in, because Schedule sets them on what
        // it stores and `full` itself has neither.
        Assert.Equal(full with { Id = first, ChannelId = "loud" }, notes[0]);
        Assert.Equal(new ScheduledNotification { Id = second, ChannelId = Channel.Id, FireTime = Evening.AddDays(30) }, notes[1]);
        // The local offset survives, not only the instant.
        Assert.Equal(TimeSpan.FromHours(-5), notes[0].FireTime.Offset);
        Assert.Empty(_errors.ToString());
    }

    /// <summary>
    /// The id counter has to survive both CancelAll and a reopening. After the cancel no
    /// notification is left, so a next id worked out from the stored ones would start over and
    /// repeat an earlier id.
    /// </summary>
    [Fact]
    public void Scheduling_hands_out_fresh_ids_that_are_not_reused_after_cancelling()
    {
        var store = Open();
        store.RegisterNotificationChannel(Channel);
        var ids = new List<int> { store.Schedule(new ScheduledNotification(), Channel.Id), store.Schedule(new ScheduledNotification(), Channel.Id) };
        store.CancelAll();
        Assert.Empty(store.GetNotifications());
        // CancelAll removes notifications but keeps channels, which is why the reopened store can
        // schedule on this one without registering it again.
        Assert.Single(store.GetNotificationChannels());

        ids.Add(Open().Schedule(new ScheduledNotification(), Channel.Id));
        Assert.Equal(3, ids.Distinct().Count());
        Assert.Single(Open().GetNotifications());
    }

    /// <summary>
    /// Schedule keeps the title but replaces the caller's Id 99, channel "elsewhere" and Shown flag
    /// with a fresh id, the channel argument and false. The object passed in must stay unchanged,
    /// as its Id is checked at the end.
    /// </summary>
    [Fact]
    public void A_copy_is_scheduled_with_its_own_id_channel_and_not_shown()
    {
        var store = Open();
        store.RegisterNotificationChannel(Channel);
        var given = new ScheduledNotification { Id = 99, ChannelId = "elsewhere", Title = "t", Shown = true };
        int id = store.Schedule(given, Channel.Id);

        var kept = Assert.Single(store.GetNotifications());
        Assert.Equal((id, Channel.Id, "t", false), (kept.Id, kept.ChannelId, kept.Title, kept.Shown));
        Assert.Equal(99, given.Id);
    }

    /// <summary>
    /// The third call reuses the first id, so the entry takes the new name but keeps position 0,
    /// ahead of "other". The upper-case id is a different channel and goes to the end.
    /// </summary>
    [Fact]
    public void Registering_an_id_again_replaces_that_channel_in_place_and_ids_match_exactly()
    {
        var store = Open();
        store.RegisterNotificationChannel(Channel);
        store.RegisterNotificationChannel(Channel with { Id = "other" });
        store.RegisterNotificationChannel(Channel with { Name = "Renamed" });
        store.RegisterNotificationChannel(Channel with { Id = "MY GAMECHANNEL" });

        Assert.Equal(["my gamechannel", "other", "MY GAMECHANNEL"], Open().GetNotificationChannels().Select(c => c.Id));
        Assert.Equal("Renamed", Open().GetNotificationChannels()[0].Name);
    }

    /// <summary>
    /// The id asked for differs from the registered one only in a capital letter. The check runs on
    /// a fresh store, so the refused notification must not have reached the file either.
    /// </summary>
    [Fact]
    public void Scheduling_on_an_unknown_channel_is_refused_and_nothing_is_kept()
    {
        var store = Open();
        store.RegisterNotificationChannel(Channel);
        Assert.Throws<ArgumentException>(() => store.Schedule(new ScheduledNotification(), "My Gamechannel"));
        Assert.Empty(Open().GetNotifications());
    }

    [Fact]
    public void Every_change_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var store = Open();
        store.RegisterNotificationChannel(Channel);
        // This makes a file of more than 100,000 characters, far longer than the one CancelAll
        // leaves, so the two cannot be confused.
        for (int i = 0; i < 200; i++) store.Schedule(new ScheduledNotification { Text = new string('x', 500) }, Channel.Id);
        var oldBytes = File.ReadAllBytes(FilePath);

        // A reader that opened the old file keeps seeing it whole: the new file arrives by rename, not in place.
        using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        store.CancelAll();

        var seenByReader = new MemoryStream();
        reader.CopyTo(seenByReader);
        Assert.Equal(oldBytes, seenByReader.ToArray());
        // The folder may hold the schedule file alone, so a temporary file left from any of the
        // saves fails here.
        Assert.Equal([LocalNotifications.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
        // Reading the raw JSON pins the property names and the version number. A rename made in
        // both the reader and the writer would pass the round-trip tests yet make existing files
        // unreadable.
        using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        Assert.Equal(1, document.RootElement.GetProperty("version").GetInt32());
        Assert.Empty(document.RootElement.GetProperty("notifications").EnumerateArray());
        Assert.Equal(Channel.Id, document.RootElement.GetProperty("channels")[0].GetProperty("id").GetString());
    }

    /// <summary>
    /// Looking must not create anything, so the file is checked after both getters have run. The
    /// first change then has to create two missing folder levels as well as the file, without
    /// reporting an error.
    /// </summary>
    [Fact]
    public void A_missing_file_or_folder_is_an_empty_schedule_and_the_first_change_makes_them()
    {
        var path = Path.Combine(_folder, "deep", "er", LocalNotifications.FileName);
        var store = new LocalNotifications(path, _errors);
        Assert.Empty(store.GetNotificationChannels());
        Assert.Empty(store.GetNotifications());
        Assert.False(File.Exists(path));

        store.RegisterNotificationChannel(Channel);
        Assert.True(File.Exists(path));
        Assert.Empty(_errors.ToString());
    }

    /// <summary>
    /// This channel loads without complaint in the hand-edited counter test, so a corrupt row that
    /// embeds it is refused for something else in that row.
    /// </summary>
    private const string ValidChannel = """{ "id": "c", "name": "n", "description": "d", "importance": 3, "lockScreenVisibility": 0 }""";

    /// <summary>
    /// Each row holds a label for the failure message and the content of the file. A single bad
    /// entry spoils the whole file: even rows with a good channel must load as empty. In the
    /// interpolated rows a doubled brace stands for one literal brace.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "not JSON", "{ \"version\": 1, \"channels\": [" },
        { "not an object", "[1, 2]" },
        { "no version", "{ \"channels\": [], \"notifications\": [] }" },
        { "another version", "{ \"version\": 2, \"channels\": [], \"notifications\": [] }" },
        { "channels not a list", "{ \"version\": 1, \"channels\": {}, \"notifications\": [] }" },
        { "channels null", "{ \"version\": 1, \"channels\": null, \"notifications\": [] }" },
        { "a channel without id", "{ \"version\": 1, \"channels\": [ { \"name\": \"n\" } ], \"notifications\": [] }" },
        { "two channels with one id", $"{{ \"version\": 1, \"channels\": [ {ValidChannel}, {ValidChannel} ], \"notifications\": [] }}" },
        { "a null entry", $"{{ \"version\": 1, \"channels\": [ {ValidChannel} ], \"notifications\": [ null ] }}" },
        { "a bad fire time", $"{{ \"version\": 1, \"channels\": [ {ValidChannel} ], \"notifications\": [ {{ \"id\": 1, \"channelId\": \"c\", \"fireTime\": \"tomorrow\" }} ] }}" },
        { "a notification on no channel", $"{{ \"version\": 1, \"channels\": [ {ValidChannel} ], \"notifications\": [ {{ \"id\": 1, \"channelId\": \"gone\", \"fireTime\": \"2026-01-01T00:00:00+00:00\" }} ] }}" },
        { "two notifications with one id", $"{{ \"version\": 1, \"channels\": [ {ValidChannel} ], \"notifications\": [ {{ \"id\": 1, \"channelId\": \"c\" }}, {{ \"id\": 1, \"channelId\": \"c\" }} ] }}" },
        { "an id of zero", $"{{ \"version\": 1, \"channels\": [ {ValidChannel} ], \"notifications\": [ {{ \"id\": 0, \"channelId\": \"c\" }} ] }}" },
        { "a text of the wrong type", $"{{ \"version\": 1, \"channels\": [ {ValidChannel} ], \"notifications\": [ {{ \"id\": 1, \"channelId\": \"c\", \"title\": 5 }} ] }}" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_kept_aside_reported_once_and_the_schedule_starts_empty(string why, string content)
    {
        File.WriteAllText(FilePath, content);
        var store = Open();

        // Assert.True is used for its message argument, so a failure names the row. The two
        // getters together may yield only one error line, so the file must be handled once and not
        // again on each read.
        Assert.True(store.GetNotifications().Count == 0, why);
        Assert.Empty(store.GetNotificationChannels());
        var line = Assert.Single(ErrorLines);
        Assert.Contains(AsideName, line);
        Assert.Equal(content, File.ReadAllText(Path.Combine(_folder, AsideName)));
        // The file was moved rather than copied, which leaves the path free for the next save.
        Assert.False(File.Exists(FilePath));

        // The next change writes a good file and the kept copy stays.
        store.RegisterNotificationChannel(Channel);
        Assert.Single(Open().GetNotificationChannels());
        Assert.True(File.Exists(Path.Combine(_folder, AsideName)));
        Assert.Single(ErrorLines);
    }

    /// <summary>
    /// The file says the next id is 1 while id 4 is in use, and the new notification must get 5,
    /// one past the highest. The low counter does not count as corruption: nothing is reported and
    /// the existing entry is kept.
    /// </summary>
    [Fact]
    public void A_hand_edited_counter_below_the_ids_in_use_does_not_hand_them_out_again()
    {
        // With two dollar signs only doubled braces interpolate, so the single braces of the JSON
        // stay literal.
        File.WriteAllText(FilePath, $$"""
            { "version": 1, "nextId": 1, "channels": [ {{ValidChannel}} ],
              "notifications": [ { "id": 4, "channelId": "c", "title": "kept", "fireTime": "2026-01-01T09:00:00+01:00" } ] }
            """);
        var store = Open();
        Assert.Equal(5, store.Schedule(new ScheduledNotification(), "c"));
        Assert.Equal("kept", store.GetNotifications()[0].Title);
        Assert.Empty(_errors.ToString());
    }

    [Fact]
    public void A_path_that_cannot_be_written_keeps_the_schedule_in_memory_and_reports_once()
    {
        // A regular file in the place of the parent folder makes every save fail, whatever rights
        // the test runs with.
        var blocker = FilePath + ".blocker";
        File.WriteAllText(blocker, "a file where a folder belongs");
        var store = new LocalNotifications(Path.Combine(blocker, LocalNotifications.FileName), _errors);
        store.RegisterNotificationChannel(Channel);
        store.Schedule(new ScheduledNotification { Title = "a" }, Channel.Id);
        store.Schedule(new ScheduledNotification { Title = "b" }, Channel.Id);

        Assert.Equal(["a", "b"], store.GetNotifications().Select(n => n.Title));
        // Three changes fail to save, but only one line may be written. The store keeps working
        // from memory meanwhile.
        Assert.Contains("could not save", Assert.Single(ErrorLines));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_as_it_is_and_nothing_is_saved_over_it()
    {
        // A directory at the path of the file makes reading fail although the path exists. Unlike
        // corrupt content, this must not be moved aside, and later changes must stay in memory.
        // The single error line also shows that no save failure is reported after the read
        // failure.
        Directory.CreateDirectory(FilePath);
        var store = Open();
        store.RegisterNotificationChannel(Channel);
        store.Schedule(new ScheduledNotification { Title = "a" }, Channel.Id);

        Assert.Equal(["a"], store.GetNotifications().Select(n => n.Title));
        Assert.Contains("could not be read", Assert.Single(ErrorLines));
        Assert.True(Directory.Exists(FilePath));
        Assert.Empty(Directory.GetFileSystemEntries(FilePath));
    }

    /// <summary>
    /// Both ends of the window count: Evening and Evening + 5 min are due, while one minute before
    /// the start and one tick after the end are not.
    /// </summary>
    [Fact]
    public void Due_notifications_are_those_not_shown_in_the_window_and_showing_marks_or_moves_them()
    {
        var store = Open();
        store.RegisterNotificationChannel(Channel);
        int before = store.Schedule(new ScheduledNotification { FireTime = Evening.AddMinutes(-1) }, Channel.Id);
        int atStart = store.Schedule(new ScheduledNotification { FireTime = Evening }, Channel.Id);
        int atNow = store.Schedule(new ScheduledNotification { FireTime = Evening.AddMinutes(5) }, Channel.Id);
        int later = store.Schedule(new ScheduledNotification { FireTime = Evening.AddMinutes(5).AddTicks(1) }, Channel.Id);
        int repeating = store.Schedule(new ScheduledNotification { FireTime = Evening.AddMinutes(1), RepeatInterval = TimeSpan.FromMinutes(3) }, Channel.Id);

        var due = new List<ScheduledNotification>();
        store.CollectDue(Evening, Evening.AddMinutes(5), due);
        // The order is that of scheduling, not of time: the repeating one fires at +1 min but
        // comes last.
        Assert.Equal([atStart, atNow, repeating], due.Select(n => n.Id));
        Assert.DoesNotContain(before, due.Select(n => n.Id));
        Assert.DoesNotContain(later, due.Select(n => n.Id));

        foreach (var n in due) store.MarkShown(n.Id, Evening.AddMinutes(5));
        // Marking an id that does not exist must neither throw nor disturb the others.
        store.MarkShown(12345, Evening);
        var reopened = Open().GetNotifications().ToDictionary(n => n.Id);
        Assert.True(reopened[atStart].Shown);
        Assert.True(reopened[atNow].Shown);
        Assert.False(reopened[repeating].Shown);
        // Fired at +1, its next times are +4 and +7: the first after the time it was shown.
        Assert.Equal(Evening.AddMinutes(7), reopened[repeating].FireTime);

        // The same window is now empty, because the two single notifications are marked shown and
        // the repeating one has moved to +7 min, past the end at +5.
        due.Clear();
        store.CollectDue(Evening, Evening.AddMinutes(5), due);
        Assert.Empty(due);
    }

    [Fact]
    public void Describe_lists_the_channel_and_each_notification_with_its_time_and_state()
    {
        var store = Open();
        Assert.Contains("Nothing scheduled.", store.Describe(Evening));
        store.RegisterNotificationChannel(Channel);
        int shown = store.Schedule(new ScheduledNotification { Title = "Old", Text = "was shown", FireTime = Evening.AddDays(-1) }, Channel.Id);
        store.MarkShown(shown, Evening);
        store.Schedule(new ScheduledNotification { Title = "They are sleeping!", Text = "Steal all items", FireTime = Evening.AddDays(3).AddHours(2) }, Channel.Id);
        // Its time is two minutes past and it was never marked shown, so it is listed as due. With
        // title and text unset, the placeholders appear.
        store.Schedule(new ScheduledNotification { FireTime = Evening.AddMinutes(-2) }, Channel.Id);

        // TrimEntries removes indentation and any '\r', so the assertions on full lines below can
        // match exactly. Those lines expect ids 1 to 3, which a new store hands out in order.
        var lines = store.Describe(Evening).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.Contains("'my gamechannel'") && l.Contains("My GameChannel") && l.Contains("My Game notifications"));
        Assert.Contains("3 notification(s):", lines);
        Assert.Contains("#1 2026-12-21 21:15:30 -05:00 (shown) on 'my gamechannel': Old - was shown", lines);
        Assert.Contains("#2 2026-12-25 23:15:30 -05:00 (in 3 d 2 h) on 'my gamechannel': They are sleeping! - Steal all items", lines);
        Assert.Contains("#3 2026-12-22 21:13:30 -05:00 (due) on 'my gamechannel': (no title) - (no text)", lines);
    }
}

public sealed class RuntimeNotificationsTests : IDisposable
{
    private static readonly DateTimeOffset Evening = new(2026, 12, 22, 21, 15, 30, TimeSpan.FromHours(-5));
    private static readonly NotificationChannel Channel = new() { Id = "c" };

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-notes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is not created up front here, and the runtime test never uses it, so it may
        // be missing; Directory.Delete would throw on that.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A schedule passed in the options must come back as the same instance. Without one, the
    /// runtime supplies a LocalNotifications whose path ends in the usual file name.
    /// </summary>
    [Fact]
    public void A_runtime_uses_the_schedule_it_is_given_or_the_file_in_the_data_folder()
    {
        var given = new RecordingNotifications();
        Assert.Same(given, new Runtime(new RuntimeOptions { Notifications = given }).Notifications);
        var own = new Runtime().Notifications;
        Assert.Same(own, own);
        Assert.Equal(LocalNotifications.FileName, Path.GetFileName(Assert.IsType<LocalNotifications>(own).FilePath));
    }

    /// <summary>The same steps on the file-backed schedule and on its recording twin.</summary>
    [Fact]
    public void The_recording_twin_schedules_by_the_file_schedule_s_rules()
    {
        // Tests that rely on the recording version are only as good as its likeness to the real
        // one, so a rule changed in one class must be changed in the other for this loop to pass.
        foreach (ILocalNotifications schedule in new ILocalNotifications[] { LocalNotifications.Open(_folder, TextWriter.Null), new RecordingNotifications() })
        {
            Assert.Throws<ArgumentException>(() => schedule.Schedule(new ScheduledNotification { Title = "early" }, Channel.Id));
            schedule.RegisterNotificationChannel(Channel);
            schedule.RegisterNotificationChannel(Channel with { Name = "renamed" });
            // Shown is set on purpose: if Schedule kept it, CollectDue would skip this
            // notification and `due` would stay empty.
            int first = schedule.Schedule(new ScheduledNotification { Title = "a", FireTime = Evening.AddMinutes(1), Shown = true }, Channel.Id);
            int second = schedule.Schedule(new ScheduledNotification { Title = "b", FireTime = Evening.AddDays(1) }, Channel.Id);
            var due = new List<ScheduledNotification>();
            schedule.CollectDue(Evening, Evening.AddHours(1), due);
            schedule.MarkShown(first, Evening.AddHours(1));
            // The list is not cleared in between and CollectDue adds to it. A single "a" at the
            // end therefore means the second call found nothing once the first was marked shown.
            schedule.CollectDue(Evening, Evening.AddHours(1), due);

            Assert.Equal("renamed", Assert.Single(schedule.GetNotificationChannels()).Name);
            Assert.NotEqual(first, second);
            Assert.Equal(["a"], due.Select(n => n.Title));
            Assert.Equal([(first, "c", true), (second, "c", false)], schedule.GetNotifications().Select(n => (n.Id, n.ChannelId, n.Shown)));
            schedule.CancelAll();
            Assert.Empty(schedule.GetNotifications());
            Assert.Single(schedule.GetNotificationChannels());
        }
    }
}
