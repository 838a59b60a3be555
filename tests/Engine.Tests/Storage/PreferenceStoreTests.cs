/*
 * Tests PreferenceStore by saving through one store and reading through another on the same path,
 * as happens when the game is started again. OpenStore makes such a store with a pinned clock and
 * _errors for its warnings; OpenRangedStore adds limits for integers. The tests cover exact round
 * trips, when a save writes, how the file is replaced, and what happens to files that are corrupt,
 * unreadable or out of range. A store loads its file at first use, not when constructed, so tests
 * make a call such as HasKey to trigger it.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private static readonly DateTime PinnedUtc = new(2026, 12, 22, 22, 30, 15, DateTimeKind.Utc);
    /// <summary>
    /// The name the store must pick for a corrupt file at PinnedUtc: date, hyphen, then 22:30:15
    /// without colons.
    /// </summary>
    private const string AsideName = "prefs.json.corrupt-20261222-223015";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _errors = new();

    public PreferenceStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string PrefsPath => Path.Combine(_folder, PreferenceStore.FileName);

    /// <summary>
    /// The initializer sets the clock after the constructor has run, so the pinned time reaches the
    /// aside name because loading waits until later.
    /// </summary>
    private PreferenceStore OpenStore() => new(PrefsPath, _errors) { UtcClock = () => PinnedUtc };

    private string[] ErrorLines => _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Compares bits because ordinary equality takes 0 and -0 for the same number.
    /// </summary>
    private static void AssertSameFloat(float expected, float actual) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));

    [Fact]
    public void Entries_of_every_kind_come_back_exactly_after_reopening()
    {
        int[] ints = [0, 1, -1, int.MinValue, int.MaxValue];
        // Covers values that a text form easily loses: the sign of -0, the smallest subnormal, and
        // NaN and the infinities, which JSON numbers cannot express.
        float[] floats = [0f, -0f, 0.1f, 1f / 3f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        string[] texts = ["", "plain", "héllo wörld", "日本語", "emoji 😀👍🏽", "quote \" backslash \\ tab \t newline \n", "nul \0 inside", "<script>&amp;</script>"];

        var store = OpenStore();
        for (var i = 0; i < ints.Length; i++) store.SetInt("int" + i, ints[i]);
        for (var i = 0; i < floats.Length; i++) store.SetFloat("float" + i, floats[i]);
        for (var i = 0; i < texts.Length; i++) store.SetString("text " + texts[i], texts[i]);
        store.SetString("", "empty key");
        store.Save();

        var reopened = OpenStore();
        // The fallbacks in these loops, 12345 and "missing", are not among the stored values, so a
        // lost entry cannot pass for a kept one.
        for (var i = 0; i < ints.Length; i++) Assert.Equal(ints[i], reopened.GetInt("int" + i, 12345));
        for (var i = 0; i < floats.Length; i++) AssertSameFloat(floats[i], reopened.GetFloat("float" + i, 12345f));
        for (var i = 0; i < texts.Length; i++) Assert.Equal(texts[i], reopened.GetString("text " + texts[i], "missing"));
        Assert.Equal("empty key", reopened.GetString("", "missing"));
        // Loading and reading must not count as a change, or merely opening the game would cause a
        // write.
        Assert.False(reopened.IsChanged);
        Assert.Empty(_errors.ToString());
    }

    [Fact]
    public void Any_finite_float_reads_back_as_the_same_bits()
    {
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var random = new Random(20261222);
        var values = new float[2000];
        var store = OpenStore();
        for (var i = 0; i < values.Length; i++)
        {
            // Next yields 31 bits; the second number, shifted left by one, also reaches the sign
            // bit, so negative floats occur. Patterns that mean NaN or infinity are drawn again.
            do values[i] = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next() << 1));
            while (!float.IsFinite(values[i]));
            store.SetFloat("f" + i, values[i]);
        }
        store.Save();

        var reopened = OpenStore();
        // The fallback is NaN, whose bits cannot match those of a finite value, so a missing entry
        // fails.
        for (var i = 0; i < values.Length; i++) AssertSameFloat(values[i], reopened.GetFloat("f" + i, float.NaN));
    }

    [Fact]
    public void A_key_holds_one_kind_and_other_kinds_read_as_the_default()
    {
        var store = OpenStore();
        store.SetInt("k", 7);
        // The integer 7 is not converted to 7.0: a read of another kind behaves as if the key were
        // absent.
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        Assert.Equal("d", store.GetString("k", "d"));

        store.SetString("k", "text");
        // Setting the text removed the integer instead of standing beside it. Had both been saved,
        // the file would hold one key in two kinds, which counts as corrupt on loading.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("text", store.GetString("k", "d"));
        store.Save();

        var reopened = OpenStore();
        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Equal(2.5f, reopened.GetFloat("k", 2.5f));
        Assert.Equal("text", reopened.GetString("k", "d"));
        Assert.True(reopened.HasKey("k"));
    }

    [Fact]
    public void Deleting_a_key_or_everything_is_saved_too()
    {
        var store = OpenStore();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.Save();

        var second = OpenStore();
        second.DeleteKey("b");
        Assert.True(second.IsChanged);
        Assert.False(second.HasKey("b"));
        second.Save();

        var third = OpenStore();
        Assert.True(third.HasKey("a"));
        Assert.False(third.HasKey("b"));
        Assert.True(third.HasKey("c"));
        third.DeleteKey("never there");
        // Deleting a key that is not there leaves nothing to save.
        Assert.False(third.IsChanged);
        third.DeleteAll();
        third.Save();

        var fourth = OpenStore();
        Assert.False(fourth.HasKey("a"));
        Assert.False(fourth.HasKey("c"));
    }

    [Fact]
    public void Saving_before_reading_keeps_what_the_file_holds()
    {
        var store = OpenStore();
        store.SetInt("level", 7);
        store.Save();

        var untouched = OpenStore();
        // This store has not read anything yet, so Save must not write its empty state over the
        // file: level 7 has to survive.
        untouched.Save();

        Assert.Equal(7, OpenStore().GetInt("level", 1));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var big = OpenStore();
        big.SetString("long", new string('x', 100_000));
        big.SetInt("old", 1);
        big.Save();
        // Taken before the replacement, to compare with what the open reader sees afterwards. The
        // long text makes the old file far larger than the new one, so a truncation in place would
        // show.
        var oldBytes = File.ReadAllBytes(PrefsPath);

        // A reader that opened the old file keeps seeing it whole: the new file arrives by rename, not in place.
        using var reader = new FileStream(PrefsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var store = OpenStore();
        store.DeleteAll();
        store.SetInt("new", 2);
        store.Save();

        var seenByReader = new MemoryStream();
        // Reading starts after the save, so the bytes come from the old file, which the open
        // handle keeps alive.
        reader.CopyTo(seenByReader);
        Assert.Equal(oldBytes, seenByReader.ToArray());

        Assert.Equal([PreferenceStore.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
        using var document = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        // Fixes the layout on disk: a version number, then one object per kind of value. The
        // strings object is written even when it has no entries.
        Assert.Equal(1, document.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(2, document.RootElement.GetProperty("ints").GetProperty("new").GetInt32());
        Assert.False(document.RootElement.GetProperty("ints").TryGetProperty("old", out _));
        Assert.Empty(document.RootElement.GetProperty("strings").EnumerateObject());
    }

    [Fact]
    public void Save_if_changed_writes_only_after_a_change()
    {
        var store = OpenStore();
        // A read that falls back to its default must not store that default, or the next save
        // would create a file.
        Assert.Equal(-1, store.GetInt("level", -1));
        store.SaveIfChanged();
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("level", 3);
        store.SetString("name", "x");
        Assert.True(store.IsChanged);
        store.SaveIfChanged();
        Assert.False(store.IsChanged);
        Assert.Equal(3, OpenStore().GetInt("level", -1));

        // With the file gone, any write would bring it back.
        File.Delete(PrefsPath);
        // None of the calls up to the next check changes an entry: the same values are set again
        // and an absent key is deleted.
        store.SaveIfChanged();
        store.SetInt("level", 3);
        store.SetString("name", "x");
        store.DeleteKey("never there");
        store.SaveIfChanged();
        Assert.False(File.Exists(PrefsPath));

        // One changed entry is enough to bring the file back.
        store.SetString("name", "y");
        store.SaveIfChanged();
        Assert.Equal("y", OpenStore().GetString("name", ""));
    }

    [Fact]
    public void Writing_the_same_value_again_is_no_change_but_a_different_float_bit_pattern_is()
    {
        var store = OpenStore();
        store.SetFloat("f", 0f);
        store.SetFloat("nan", float.NaN);
        store.Save();

        // NaN does not equal itself under ==, so a comparison that way would see a change on each
        // write. Comparing bits avoids that, and it also tells 0 from -0 below.
        store.SetFloat("nan", float.NaN);
        Assert.False(store.IsChanged);
        store.SetFloat("f", -0f);
        Assert.True(store.IsChanged);
    }

    [Fact]
    public void A_missing_file_or_folder_is_an_empty_store_and_the_first_save_makes_them()
    {
        // Two levels are missing, so the first save has to create the parent folder as well.
        var nested = Path.Combine(_folder, "not", "yet");
        var store = PreferenceStore.Open(nested, _errors);
        Assert.Equal(Path.Combine(nested, PreferenceStore.FileName), store.FilePath);
        Assert.False(store.HasKey("anything"));
        Assert.Equal("d", store.GetString("anything", "d"));
        // Opening and reading must leave the disk alone; the folder appears with the first save.
        Assert.False(Directory.Exists(nested));

        store.SetInt("level", 2);
        store.Save();
        Assert.Equal(2, PreferenceStore.Open(nested).GetInt("level", 0));
        Assert.Empty(_errors.ToString());
    }

    [Fact]
    public void A_file_starting_with_a_byte_order_mark_reads_normally()
    {
        // This encoding puts a byte order mark ahead of the opening brace. It is not part of the
        // JSON, so the store has to skip it before parsing.
        File.WriteAllText(PrefsPath, """{"version":1,"ints":{"level":4}}""", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(4, OpenStore().GetInt("level", 1));
        Assert.Empty(_errors.ToString());
    }

    /// <summary>
    /// Some entries do not parse at all; others are sound JSON that breaks a rule of the layout,
    /// such as 5000000000, which is past the int limit of 2147483647. They are bytes, not strings,
    /// so that invalid text can be included and compared exactly afterwards.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80, 0x81] },
        { "empty file", [] },
        { "truncated JSON", Encoding.UTF8.GetBytes("""{"version":1,"ints":{"level":""") },
        { "an array at the top", Encoding.UTF8.GetBytes("""[1,2,3]""") },
        { "no version", Encoding.UTF8.GetBytes("""{"ints":{"level":3}}""") },
        { "an unknown version", Encoding.UTF8.GetBytes("""{"version":2,"ints":{"level":3}}""") },
        { "a section that is not an object", Encoding.UTF8.GetBytes("""{"version":1,"ints":[3]}""") },
        { "a string where an int belongs", Encoding.UTF8.GetBytes("""{"version":1,"ints":{"level":"3"}}""") },
        { "an int past 32 bits", Encoding.UTF8.GetBytes("""{"version":1,"ints":{"level":5000000000}}""") },
        { "a fraction where an int belongs", Encoding.UTF8.GetBytes("""{"version":1,"ints":{"level":1.5}}""") },
        { "a boolean where a float belongs", Encoding.UTF8.GetBytes("""{"version":1,"floats":{"volume":true}}""") },
        { "a number where a string belongs", Encoding.UTF8.GetBytes("""{"version":1,"strings":{"name":12}}""") },
        { "one key in two kinds", Encoding.UTF8.GetBytes("""{"version":1,"ints":{"k":1},"strings":{"k":"1"}}""") },
        { "a text that is not UTF-8", [.. "{\"version\":1,\"strings\":{\"name\":\""u8, 0xC3, 0x28, .. "\"}}"u8] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_kept_aside_reported_once_and_the_store_starts_from_defaults(string why, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = OpenStore();
        // This first read loads the file, moves it aside and reports it; the reads after it add no
        // further line. Some cases hold a readable level of 3, so getting 42 shows that the whole
        // file was refused, not just the bad entry.
        Assert.Equal(42, store.GetInt("level", 42));
        Assert.Equal(0.5f, store.GetFloat("volume", 0.5f));
        Assert.Equal("d", store.GetString("name", "d"));
        Assert.False(store.HasKey("k"), why);

        var aside = Path.Combine(_folder, AsideName);
        Assert.False(File.Exists(PrefsPath), why);
        // The move must keep the bytes as they were, so that the player's data can still be
        // examined or rescued.
        Assert.Equal(content, File.ReadAllBytes(aside));
        var line = Assert.Single(ErrorLines);
        Assert.Contains($"'{PrefsPath}' was corrupt", line);
        Assert.Contains($"'{aside}'", line);
        Assert.StartsWith("housebreakers: ", line);

        // With the bad file out of the way the path is free again, and saving works normally
        // without a second warning.
        store.SetInt("level", 5);
        store.Save();
        Assert.Equal(5, OpenStore().GetInt("level", 42));
        Assert.Single(ErrorLines);
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(PrefsPath, "first");
        // The result is not needed: the call makes a new store load the file, which moves it
        // aside.
        OpenStore().HasKey("x");
        File.WriteAllText(PrefsPath, "second");
        OpenStore().HasKey("x");
        File.WriteAllText(PrefsPath, "third");
        OpenStore().HasKey("x");

        Assert.Equal("first", File.ReadAllText(Path.Combine(_folder, AsideName)));
        // The pinned clock gives all three the same time stamp, so a counter starting at 2 keeps
        // the later files from overwriting the earlier ones.
        Assert.Equal("second", File.ReadAllText(Path.Combine(_folder, AsideName + "-2")));
        Assert.Equal("third", File.ReadAllText(Path.Combine(_folder, AsideName + "-3")));
        Assert.Equal(3, ErrorLines.Length);
    }

    [Fact]
    public void A_file_that_is_there_but_cannot_be_read_is_left_as_it_is_and_nothing_is_saved_over_it()
    {
        // A folder in the file's place exists but cannot be opened as a file, which differs from
        // both a missing and a corrupt file.
        Directory.CreateDirectory(PrefsPath);

        var store = OpenStore();
        Assert.Equal(1, store.GetInt("level", 1));
        var line = Assert.Single(ErrorLines);
        Assert.Contains("could not be read", line);
        Assert.Contains("left it as it is", line);

        store.SetInt("level", 2);
        store.SaveIfChanged();
        // The change counts as dealt with although nothing was written, while the value 2 stays in
        // memory for this run.
        Assert.False(store.IsChanged);
        Assert.Equal(2, store.GetInt("level", 1));
        // Even an explicit Save must neither replace what could not be read nor repeat the
        // warning.
        store.Save();
        Assert.Single(ErrorLines);
        Assert.True(Directory.Exists(PrefsPath));
        Assert.Equal([PreferenceStore.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_the_entries_stay_in_memory()
    {
        // A plain file where a parent folder is needed, so "data" cannot be created beneath it.
        var blocker = Path.Combine(_folder, "a file");
        File.WriteAllText(blocker, "not a folder");
        var store = PreferenceStore.Open(Path.Combine(blocker, "data"), _errors);
        Assert.Equal(1, store.GetInt("level", 1));
        // Until something is saved, the unreachable path looks like a missing file, which is not
        // worth a warning.
        Assert.Empty(ErrorLines);

        store.SetInt("level", 2);
        store.SaveIfChanged();
        // Cleared even though the save failed, so SaveIfChanged does not try again until another
        // entry changes.
        Assert.False(store.IsChanged);
        Assert.Equal(2, store.GetInt("level", 1));
        Assert.Contains("could not save", Assert.Single(ErrorLines));

        // A disk that keeps failing is reported once, not on every save.
        store.SetInt("level", 3);
        store.Save();
        Assert.Single(ErrorLines);
    }

    /// <summary>
    /// Both ends belong to the range: 1 and 1000000 are accepted as levels, 0 and 1000001 are not.
    /// Keys without an entry here, such as "other", are not limited.
    /// </summary>
    private static readonly Dictionary<string, IntRange> ProgressRanges = new() { ["level"] = new(1, 1_000_000), ["money"] = new(0, int.MaxValue) };

    private PreferenceStore OpenRangedStore() => new(PrefsPath, _errors) { UtcClock = () => PinnedUtc, IntRanges = ProgressRanges };

    [Theory]
    [InlineData("level", 0, false)]
    [InlineData("level", -2147483648, false)]
    [InlineData("level", 1000001, false)]
    [InlineData("money", -1, false)]
    [InlineData("level", 1, true)]
    [InlineData("level", 1000000, true)]
    [InlineData("money", 2147483647, true)]
    [InlineData("other", -5, true)]
    public void An_integer_outside_its_range_makes_the_file_corrupt(string key, int stored, bool kept)
    {
        // The in-range "sound" entry stands beside the tested key to show whether a bad integer
        // costs one entry or the whole file.
        File.WriteAllText(PrefsPath, "{\"version\":1,\"ints\":{\"" + key + "\":" + stored + ",\"sound\":1}}");

        var store = OpenRangedStore();
        Assert.Equal(kept ? stored : 77, store.GetInt(key, 77));
        // One value out of range discards the good neighbour too, so sound falls back to 0.
        Assert.Equal(kept ? 1 : 0, store.GetInt("sound", 0));
        Assert.Equal(!kept, File.Exists(Path.Combine(_folder, AsideName)));
        if (!kept) Assert.Contains("was corrupt", Assert.Single(ErrorLines));
        else Assert.Empty(ErrorLines);
    }

    [Theory]
    [InlineData("level", 0, 1)]
    [InlineData("level", int.MinValue, 1)]
    [InlineData("level", int.MaxValue, 1000000)]
    [InlineData("money", -20, 0)]
    [InlineData("unranged", int.MinValue, int.MinValue)]
    public void A_write_outside_the_range_is_pulled_into_it_so_the_saved_file_always_reads_back(string key, int written, int read)
    {
        var store = OpenRangedStore();
        store.SetInt(key, written);
        // Read before saving, so the value is pulled in when it is set: a level of 0 becomes 1 and
        // int.MaxValue becomes 1000000.
        Assert.Equal(read, store.GetInt(key, 12345));
        store.Save();

        // Without that limit on writing, the game could save a file that its own next start
        // rejects as corrupt, losing the other entries with it.
        Assert.Equal(read, OpenRangedStore().GetInt(key, 12345));
        Assert.Empty(ErrorLines);
    }
}
