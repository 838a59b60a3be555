/*
 * Checks how the static PreferenceService maps each .NET type to an integer, float or text entry,
 * and what it returns for missing or unreadable ones. The tests write through the service and read
 * the raw entry from the PreferenceStore, or plant a raw entry and read it through the service.
 * The two are joined by constructing a Runtime with the store in its options, which must happen
 * before the service is used. Numbers, dates and text have conversions of their own; other types
 * are kept as JSON text and treat defaults differently.
 */
using System.Globalization;
using Engine;
using Pellomar.Storage;

namespace Game.Tests.Storage;

/// <summary>
/// xUnit does not run test classes that share a collection name in parallel with each other.
/// </summary>
[Collection(PreferencesCollection.Name)]
public sealed class PreferenceServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-service-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Handed to each store this class opens on the folder; Dispose requires it to be empty, so an
    /// error reported by a store fails the test.
    /// </summary>
    private readonly StringWriter _errors = new();
    /// <summary>
    /// Not readonly, because the restart test replaces it with a second store over the same folder.
    /// </summary>
    private PreferenceStore _store;

    public PreferenceServiceTests()
    {
        _store = PreferenceStore.Open(_folder, _errors);
        // The runtime object itself is not needed: constructing it is what puts _store behind the
        // static service.
        _ = new Runtime(new RuntimeOptions { Preferences = _store });
    }

    public void Dispose()
    {
        // The folder goes first, so a failing assertion below does not leave it behind.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        Assert.Empty(_errors.ToString());
    }

    /// <summary>
    /// Runs the test body under the named culture and restores the earlier one even when an
    /// assertion throws, so the culture cannot leak into other work on the thread.
    /// </summary>
    private static void InCulture(string name, Action test)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            test();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_level_number_starts_at_one_and_keeps_what_was_set()
    {
        Assert.Equal(1, PreferenceService.Get("CurrentLevel", 1));
        PreferenceService.Set("CurrentLevel", 7);
        Assert.Equal(7, PreferenceService.Get("CurrentLevel", 1));
        Assert.Equal(7, _store.GetInt("CurrentLevel", 0));
    }

    [Fact]
    public void Booleans_are_integer_entries_and_any_nonzero_integer_reads_true()
    {
        PreferenceService.Set("SOUND_KEY", false);
        Assert.Equal(0, _store.GetInt("SOUND_KEY", -1));
        Assert.False(PreferenceService.Get("SOUND_KEY", true));

        PreferenceService.Set("SOUND_KEY", true);
        Assert.Equal(1, _store.GetInt("SOUND_KEY", -1));

        // Set writes just 0 or 1, so a 5 has to be planted directly to show that reading tests for
        // nonzero.
        _store.SetInt("SOUND_KEY", 5);
        Assert.True(PreferenceService.Get("SOUND_KEY", false));

        Assert.True(PreferenceService.Get("VIBRATE_KEY", true));
        Assert.False(PreferenceService.Get("VIBRATE_KEY", false));
    }

    /// <summary>
    /// 0.1 narrowed to a float and widened again is 0.10000000149011612. The default takes the same
    /// trip, so a missing key returns that number too and not the 0.1 passed in.
    /// </summary>
    [Fact]
    public void Doubles_pass_through_a_32_bit_float_both_when_set_and_as_a_default()
    {
        PreferenceService.Set("ratio", 0.1);
        Assert.Equal(0.1f, _store.GetFloat("ratio", 0f));
        Assert.Equal(0.10000000149011612, PreferenceService.Get("ratio", 0.0));
        Assert.Equal(0.10000000149011612, PreferenceService.Get("missing", 0.1));
    }

    [Fact]
    public void Floats_are_kept_exactly()
    {
        PreferenceService.Set("volume", 1f / 3f);
        Assert.Equal(1f / 3f, PreferenceService.Get("volume", 0f));
        Assert.Equal(0.75f, PreferenceService.Get("missing", 0.75f));
    }

    /// <summary>
    /// Decimals are kept as floats, and converting a float to decimal rounds to seven significant
    /// digits: 123456789 becomes the float 123456792 and comes back as 123456800. A default is
    /// rounded the same way.
    /// </summary>
    [Theory]
    [InlineData("1.2345678", "1.234568")]
    [InlineData("-0.5", "-0.5")]
    [InlineData("123456789", "123456800")]
    public void Decimals_keep_at_most_seven_significant_digits(string written, string expected)
    {
        var value = decimal.Parse(written, CultureInfo.InvariantCulture);
        PreferenceService.Set("price", value);
        Assert.Equal(decimal.Parse(expected, CultureInfo.InvariantCulture), PreferenceService.Get("price", 0m));
        Assert.Equal(decimal.Parse(expected, CultureInfo.InvariantCulture), PreferenceService.Get("missing", value));
    }

    [Fact]
    public void Floats_beyond_the_decimal_range_read_as_the_nearest_decimal()
    {
        // As a float, decimal.MaxValue rounds up to 2^96, just past the decimal range, so
        // converting it back has to clamp instead of overflowing.
        Assert.Equal(decimal.MaxValue, PreferenceService.Get("missing", decimal.MaxValue));
        _store.SetFloat("price", -1e30f);
        Assert.Equal(decimal.MinValue, PreferenceService.Get("price", 0m));
        // NaN has no nearest decimal, so here the default is returned.
        _store.SetFloat("price", float.NaN);
        Assert.Equal(2.5m, PreferenceService.Get("price", 2.5m));
    }

    /// <summary>
    /// The "G" format writes no fraction of a second, so the 987 ms are lost on the way through
    /// text. A default is cut likewise. The cultures differ in field order, separators and, for
    /// ar-SA, the calendar, so writing and reading must use the same one.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("ar-SA")]
    public void Dates_are_text_in_the_current_culture_and_come_back_cut_to_the_second(string culture) => InCulture(culture, () =>
    {
        var moment = new DateTime(2026, 12, 22, 22, 30, 15, 987);
        var toTheSecond = new DateTime(2026, 12, 22, 22, 30, 15);

        Assert.Equal(toTheSecond, PreferenceService.Get("missing", moment));

        PreferenceService.Set("reminder", moment);
        Assert.Equal(moment.ToString("G", CultureInfo.CurrentCulture), _store.GetString("reminder", ""));
        Assert.Equal(toTheSecond, PreferenceService.Get("reminder", new DateTime(2000, 1, 1)));
    });

    /// <summary>
    /// The ar-SA calendar does not reach back to 1800, so formatting the date throws. Get then
    /// hands back the default whole, its 10 ms included, while Set lets the exception out before
    /// anything is stored.
    /// </summary>
    [Fact]
    public void A_date_the_culture_cannot_write_is_refused_by_set_and_returned_as_is_by_get() => InCulture("ar-SA", () =>
    {
        var early = new DateTime(1800, 5, 6, 7, 8, 9, 10);
        Assert.Equal(early, PreferenceService.Get("missing", early));
        Assert.Throws<ArgumentOutOfRangeException>(() => PreferenceService.Set("when", early));
        Assert.False(_store.HasKey("when"));
    });

    /// <summary>
    /// Longs are text because 5000000000 does not fit a 32-bit integer entry. The sign follows the
    /// culture: sv-SE writes U+2212 instead of the ASCII hyphen, so parsing needs the same culture
    /// to read it back.
    /// </summary>
    [Theory]
    [InlineData("en-US", 5000000000L, "5000000000")]
    [InlineData("de-DE", -5000000000L, "-5000000000")]
    [InlineData("sv-SE", -5000000000L, "\u22125000000000")]
    [InlineData("en-US", long.MinValue, "-9223372036854775808")]
    public void Longs_are_digits_in_the_current_culture(string culture, long value, string text) => InCulture(culture, () =>
    {
        PreferenceService.Set("big", value);
        Assert.Equal(text, _store.GetString("big", ""));
        Assert.Equal(value, PreferenceService.Get("big", 0L));
        Assert.Equal(value, PreferenceService.Get("missing", value));
    });

    /// <summary>
    /// Null becomes the empty text both when set and as a default, so a caller reading a string
    /// never gets null back here; the key does exist after setting null.
    /// </summary>
    [Fact]
    public void An_absent_text_is_kept_and_read_as_the_empty_text()
    {
        PreferenceService.Set<string>("name", null!);
        Assert.True(_store.HasKey("name"));
        Assert.Equal("", _store.GetString("name", "unset"));
        Assert.Equal("", PreferenceService.Get<string>("missing", null!));
        Assert.Equal("fallback", PreferenceService.Get("missing", "fallback"));
    }

    [Fact]
    public void Shorts_are_widened_into_integer_entries()
    {
        PreferenceService.Set<short>("offset", -2);
        Assert.Equal(-2, _store.GetInt("offset", 0));
        Assert.Equal((short)-2, PreferenceService.Get<short>("offset", 0));
        Assert.Equal(short.MinValue, PreferenceService.Get("missing", short.MinValue));
    }

    [Fact]
    public void Stored_values_the_type_cannot_hold_read_as_the_default()
    {
        var moment = new DateTime(2026, 1, 2, 3, 4, 5, 600);

        _store.SetString("big", "12abc");
        Assert.Equal(9L, PreferenceService.Get("big", 9L));
        _store.SetString("when", "not a date");
        // Even the fallback is cut to the second: the 600 ms of moment are gone.
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), PreferenceService.Get("when", moment));
        // 40000 is above short.MaxValue (32767); a plain cast would wrap to -25536, but the range
        // is checked and the default returned.
        _store.SetInt("offset", 40000);
        Assert.Equal((short)3, PreferenceService.Get<short>("offset", 3));
        _store.SetInt("offset", -40000);
        Assert.Equal((short)3, PreferenceService.Get<short>("offset", 3));

        // From here the entry is of another kind than the type reads. Nothing is converted between
        // kinds: the integer 7 does not become "7", 7L or 7.0, and each read gives its default.
        _store.SetInt("level", 7);
        Assert.Equal("d", PreferenceService.Get("level", "d"));
        Assert.Equal(8L, PreferenceService.Get("level", 8L));
        Assert.Equal(1.5, PreferenceService.Get("level", 1.5));
        Assert.Equal(moment.AddMilliseconds(-600), PreferenceService.Get("level", moment));
        _store.SetString("name", "zoe");
        Assert.Equal(4, PreferenceService.Get("name", 4));
        Assert.True(PreferenceService.Get("name", true));
        // A nonzero float is still not an integer entry, so it does not read as true.
        _store.SetFloat("volume", 0.5f);
        Assert.False(PreferenceService.Get("volume", false));
    }

    /// <summary>
    /// The member order is part of the test: enums are stored by number, so YELLOW is the text "2"
    /// and RED, at 0, is the default value.
    /// </summary>
    public enum Colour { RED, BLUE, YELLOW }

    public sealed class Progress
    {
        public int level;
        public string thief = "";
        public Colour colour;
        public List<int> loot = new();
    }

    [Fact]
    public void Other_types_are_stored_as_the_json_of_their_fields()
    {
        PreferenceService.Set("progress", new Progress { level = 3, thief = "Zoë", colour = Colour.BLUE, loot = [5, 8, 13] });
        var read = PreferenceService.Get<Progress>("progress", null!);
        Assert.Equal(3, read.level);
        Assert.Equal("Zoë", read.thief);
        Assert.Equal(Colour.BLUE, read.colour);
        Assert.Equal([5, 8, 13], read.loot);

        PreferenceService.Set("colour", Colour.YELLOW);
        Assert.Equal("2", _store.GetString("colour", ""));
        Assert.Equal(Colour.YELLOW, PreferenceService.Get("colour", Colour.RED));

        PreferenceService.Set("list", new List<int> { 1, 2 });
        Assert.Equal([1, 2], PreferenceService.Get<List<int>>("list", [])!);
    }

    /// <summary>
    /// Types kept as JSON return default(T) for a missing key, whatever default is passed: null for
    /// classes and int?, and RED, the zero member, for the enum. Callers of such types must handle
    /// that themselves.
    /// </summary>
    [Fact]
    public void A_missing_key_of_another_type_ignores_the_default()
    {
        Assert.Null(PreferenceService.Get<Progress>("missing", new Progress { level = 9 }));
        Assert.Null(PreferenceService.Get<List<int>>("missing", [1]));
        Assert.Null(PreferenceService.Get<int?>("missing", 5));
        Assert.Equal(Colour.RED, PreferenceService.Get("missing", Colour.YELLOW));
    }

    /// <summary>
    /// The type must match exactly: int? is not treated as int, nor byte as an integer, so both go
    /// to JSON text. GetInt therefore finds no integer entry and returns its own -1.
    /// </summary>
    [Fact]
    public void Only_the_exact_type_picks_a_row()
    {
        PreferenceService.Set<int?>("maybe", 5);
        Assert.Equal(-1, _store.GetInt("maybe", -1));
        Assert.Equal("5", _store.GetString("maybe", ""));
        Assert.Equal(5, PreferenceService.Get<int?>("maybe", null));

        // A stored null is the text "null", so the key is present and reads as null, not as the
        // default 1.
        PreferenceService.Set<int?>("maybe", null);
        Assert.Equal("null", _store.GetString("maybe", ""));
        Assert.Null(PreferenceService.Get<int?>("maybe", 1));

        PreferenceService.Set<byte>("small", 200);
        Assert.Equal(-1, _store.GetInt("small", -1));
        Assert.Equal("200", _store.GetString("small", ""));
        Assert.Equal((byte)200, PreferenceService.Get<byte>("small", 0));
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        PreferenceService.Set("CurrentLevel", 12);
        PreferenceService.Set("SOUND_KEY", false);
        PreferenceService.Set("big", 5000000000L);
        PreferenceService.Set("ratio", 0.1);
        PreferenceService.Set("progress", new Progress { level = 2, loot = [1] });
        _store.Save();

        // A new store over the same folder can see just what Save wrote, and a new runtime is
        // needed to put that store behind the service.
        _store = PreferenceStore.Open(_folder, _errors);
        _ = new Runtime(new RuntimeOptions { Preferences = _store });

        Assert.Equal(12, PreferenceService.Get("CurrentLevel", 1));
        Assert.False(PreferenceService.Get("SOUND_KEY", true));
        Assert.Equal(5000000000L, PreferenceService.Get("big", 0L));
        Assert.Equal(0.10000000149011612, PreferenceService.Get("ratio", 0.0));
        Assert.Equal([1], PreferenceService.Get<Progress>("progress", null!).loot);
    }

    [Fact]
    public async Task Two_runtimes_at_once_each_keep_their_own_values_behind_the_static_service()
    {
        // Holds both loops until both runtimes exist; otherwise one could finish before the other
        // was built and mixed-up stores would go unnoticed.
        using var start = new Barrier(2);
        Task<RecordingPreferences> Play(int level) => Task.Run(() =>
        {
            var store = new RecordingPreferences();
            var runtime = new Runtime(new RuntimeOptions { Seed = level, Preferences = store });
            start.SignalAndWait();
            for (int i = 0; i < 500; i++)
            {
                // The first read finds no entry and returns level, so 500 rounds end at level +
                // 500: 501 and 1500. A single read or write reaching the other runtime's store
                // would disturb these sums.
                PreferenceService.Set("CurrentLevel", PreferenceService.Get("CurrentLevel", level) + 1);
                runtime.Frame(1f / 60f);
            }
            return store;
        });

        // The time limit turns a hang into a failure, for instance when one task throws before it
        // signals the barrier and the other waits for it.
        var stores = await Task.WhenAll(Play(1), Play(1000)).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal([501, 1500], stores.Select(s => s.GetInt("CurrentLevel", 0)));
        Assert.False(_store.HasKey("CurrentLevel"), "the test's own runtime is untouched");
    }
}
