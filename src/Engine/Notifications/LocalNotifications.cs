using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The desktop's local notifications: the registered channels and the scheduled notifications, kept in
/// one JSON file that is written whole and atomically on every change, so a crash never leaves a torn
/// file. The file is read on first access. A corrupt file, or one that is not a regular file of at most
/// <see cref="DataFile.MaxBytes"/>, is kept aside as <c>notifications.json.corrupt-yyyyMMdd-HHmmss</c> (UTC),
/// one line on the error writer says so, and the schedule starts empty; a file that cannot be read is
/// left as it is and nothing is saved over it. Showing due notifications is <see cref="DesktopNotifier"/>'s job. Main thread only.
/// </summary>
public sealed class LocalNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        // The file is the player's to read: keep accents as they are rather than \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        RespectNullableAnnotations = true,
        TypeInfoResolver = NotificationJson.Default,
    };

    private readonly TextWriter? _errors;
    private NotificationFile _file = new() { Version = NotificationFile.CurrentVersion };
    private bool _loaded;
    private bool _saveFailureReported;
    private bool _unreadable;
    private int _batchDepth;
    private bool _batchChanged;

    /// <param name="filePath">The JSON file; its folder is created on the first write.</param>
    /// <param name="errors">Where problems with the file are reported, one line each; standard error when null.</param>
    /// <exception cref="ArgumentException">The path is empty.</exception>
    public LocalNotifications(string filePath, TextWriter? errors = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        _errors = errors;
    }

    /// <summary>The notifications kept in <see cref="FileName"/> inside <paramref name="folder"/>.</summary>
    public static LocalNotifications Open(string folder, TextWriter? errors = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        return new LocalNotifications(Path.Combine(folder, FileName), errors);
    }

    public string FilePath { get; }

    /// <summary>
    /// Writes a sample file to nowhere and reads it back, so that the serializer has built its picture of the
    /// file's types before a first real save (at a level's start, otherwise tens of milliseconds of it). Touches
    /// no file and no instance: safe on any thread, at any time.
    /// </summary>
    public static void PrepareSerializer()
    {
        var sample = new NotificationFile
        {
            Version = NotificationFile.CurrentVersion,
            Channels = [new NotificationChannel { Id = "sample", VibrationPattern = [0, 1] }],
            Notifications = [new ScheduledNotification { Id = 1, ChannelId = "sample", Title = "", CustomTimestamp = DateTimeOffset.UnixEpoch, RepeatInterval = TimeSpan.Zero }],
        };
        using var bytes = new MemoryStream();
        JsonSerializer.Serialize(bytes, sample, JsonOptions);
        JsonSerializer.Deserialize<NotificationFile>(bytes.ToArray(), JsonOptions);
    }

    /// <summary>Names the kept-aside copies of a corrupt file; tests pin it.</summary>
    internal Func<DateTime> UtcClock { get; init; } = static () => DateTime.UtcNow;

    /// <summary>The registered channels, in the order they were first registered.</summary>
    public IReadOnlyList<NotificationChannel> GetNotificationChannels()
    {
        EnsureLoaded();
        return _file.Channels.ToArray();
    }

    /// <summary>Adds the channel, or replaces the registered one with the same id in its place.</summary>
    /// <exception cref="ArgumentException">The channel has an empty id.</exception>
    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentException.ThrowIfNullOrEmpty(channel.Id, nameof(channel));
        EnsureLoaded();
        int index = IndexOfChannel(channel.Id);
        if (index >= 0) _file.Channels[index] = channel;
        else _file.Channels.Add(channel);
        Save();
    }

    /// <summary>
    /// Schedules a copy of <paramref name="notification"/> on the channel, with a fresh id and not yet
    /// shown, and returns that id.
    /// </summary>
    /// <exception cref="ArgumentException">No channel with that id is registered.</exception>
    public int Schedule(ScheduledNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ArgumentNullException.ThrowIfNull(channelId);
        EnsureLoaded();
        if (IndexOfChannel(channelId) < 0) throw new ArgumentException($"no notification channel '{channelId}' is registered", nameof(channelId));
        int id = _file.NextId++;
        _file.Notifications.Add(notification with { Id = id, ChannelId = channelId, Shown = false });
        Save();
        return id;
    }

    /// <summary>The scheduled and shown notifications, in the order they were scheduled.</summary>
    public IReadOnlyList<ScheduledNotification> GetNotifications()
    {
        EnsureLoaded();
        return _file.Notifications.ToArray();
    }

    /// <summary>Removes every notification, scheduled or already shown; the channels stay.</summary>
    public void CancelAll()
    {
        EnsureLoaded();
        if (_file.Notifications.Count == 0) return;
        _file.Notifications.Clear();
        Save();
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every notification not yet shown whose fire time lies in
    /// [<paramref name="from"/>, <paramref name="now"/>]. Allocates nothing when none is due.
    /// </summary>
    public void CollectDue(DateTimeOffset from, DateTimeOffset now, List<ScheduledNotification> into)
    {
        EnsureLoaded();
        foreach (var n in _file.Notifications)
        {
            if (!n.Shown && n.FireTime >= from && n.FireTime <= now) into.Add(n);
        }
    }

    /// <summary>
    /// Records that the notification was shown at <paramref name="now"/>: a repeating one moves on to its
    /// next fire time after now, any other is marked shown. An unknown id is ignored (it was cancelled).
    /// </summary>
    public void MarkShown(int id, DateTimeOffset now)
    {
        EnsureLoaded();
        int index = _file.Notifications.FindIndex(n => n.Id == id);
        if (index < 0) return;
        var n = _file.Notifications[index];
        if (n.RepeatInterval is { Ticks: > 0 } interval)
        {
            long steps = (now - n.FireTime).Ticks / interval.Ticks + 1;
            _file.Notifications[index] = n with { FireTime = n.FireTime + TimeSpan.FromTicks(interval.Ticks * Math.Max(1, steps)) };
        }
        else
        {
            _file.Notifications[index] = n with { Shown = true };
        }
        Save();
    }

    /// <summary>The channels and the schedule as lines a person reads, times relative to <paramref name="now"/>.</summary>
    public string Describe(DateTimeOffset now)
    {
        EnsureLoaded();
        var culture = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(culture, $"Notifications in {FilePath}").AppendLine();
        if (_file.Channels.Count == 0) text.AppendLine("No channel registered.");
        foreach (var c in _file.Channels)
        {
            text.Append(culture, $"Channel '{c.Id}': {c.Name} - {c.Description} (importance {c.Importance}, lock-screen visibility {c.LockScreenVisibility})").AppendLine();
        }
        if (_file.Notifications.Count == 0)
        {
            text.AppendLine("Nothing scheduled.");
            return text.ToString();
        }
        text.Append(culture, $"{_file.Notifications.Count} notification(s):").AppendLine();
        foreach (var n in _file.Notifications)
        {
            var when = n.FireTime.ToString("yyyy-MM-dd HH:mm:ss zzz", culture);
            var state = n.Shown ? "shown" : n.FireTime <= now ? "due" : "in " + Span(n.FireTime - now);
            text.Append(culture, $"  #{n.Id} {when} ({state}) on '{n.ChannelId}': {n.Title ?? "(no title)"} - {n.Text ?? "(no text)"}").AppendLine();
        }
        return text.ToString();
    }

    private static string Span(TimeSpan span)
    {
        var culture = CultureInfo.InvariantCulture;
        if (span.TotalDays >= 1) return string.Format(culture, "{0} d {1} h", (int)span.TotalDays, span.Hours);
        if (span.TotalHours >= 1) return string.Format(culture, "{0} h {1} min", (int)span.TotalHours, span.Minutes);
        return string.Format(culture, "{0} min {1} s", (int)span.TotalMinutes, span.Seconds);
    }

    private int IndexOfChannel(string id)
    {
        for (int i = 0; i < _file.Channels.Count; i++)
        {
            if (string.Equals(_file.Channels[i].Id, id, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;

        var content = DataFile.Read(FilePath);
        switch (content.Outcome)
        {
            case DataFile.Outcome.Missing:
                return;
            case DataFile.Outcome.Unreadable:
                _unreadable = true;
                Report($"housebreakers: notifications file '{FilePath}' could not be read ({content.Problem}); left it as it is, started with no notifications and will save none this run");
                return;
            case DataFile.Outcome.NotAFile or DataFile.Outcome.TooBig:
                SetFileAside(content.Problem);
                return;
        }

        var file = TryRead(content.Bytes);
        if (file is null)
        {
            SetFileAside("was corrupt");
            return;
        }
        _file = file;
    }

    private static NotificationFile? TryRead(byte[] bytes)
    {
        ReadOnlySpan<byte> json = bytes;
        // Editors on some systems put a byte order mark in front; the JSON reader does not skip it.
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        NotificationFile? file;
        try
        {
            file = JsonSerializer.Deserialize<NotificationFile>(json, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
        if (file is null || file.Version != NotificationFile.CurrentVersion) return null;

        var channelIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in file.Channels)
        {
            if (c is null || string.IsNullOrEmpty(c.Id) || !channelIds.Add(c.Id)) return null;
        }
        var ids = new HashSet<int>();
        int highest = 0;
        foreach (var n in file.Notifications)
        {
            if (n is null || n.Id <= 0 || !ids.Add(n.Id) || !channelIds.Contains(n.ChannelId)) return null;
            highest = Math.Max(highest, n.Id);
        }
        // A hand-edited counter must not hand out an id already in use.
        file.NextId = Math.Max(file.NextId, highest + 1);
        return file;
    }

    /// <summary>
    /// Makes the changes of <paramref name="changes"/> as one: the file is written once when they are done
    /// (or have thrown), whole and atomically as ever, so it never holds half of them.
    /// </summary>
    public void Batch(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        _batchDepth++;
        try
        {
            changes();
        }
        finally
        {
            if (--_batchDepth == 0 && _batchChanged)
            {
                _batchChanged = false;
                Save();
            }
        }
    }

    private void Save()
    {
        if (_batchDepth > 0)
        {
            _batchChanged = true;
            return;
        }
        if (_unreadable) return;
        try
        {
            DataFile.WriteAtomically(FilePath, stream => JsonSerializer.Serialize(stream, _file, JsonOptions));
            _saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailureReported)
            {
                Report($"housebreakers: could not save notifications to '{FilePath}' ({e.Message}); they stay in memory and the next change tries again");
                _saveFailureReported = true;
            }
        }
    }

    private void SetFileAside(string problem)
    {
        try
        {
            var aside = DataFile.SetAside(FilePath, UtcClock());
            Report($"housebreakers: notifications file '{FilePath}' {problem}; kept it as '{aside}' and started with no notifications");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"housebreakers: notifications file '{FilePath}' {problem} and could not be kept aside ({e.Message}); started with no notifications");
        }
    }

    private void Report(string message) => (_errors ?? Console.Error).WriteLine(message.ReplaceLineEndings(" "));
}
