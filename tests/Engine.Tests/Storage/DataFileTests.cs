/*
 * Exercises DataFile on a real disk: which files are accepted for reading, how a write replaces a
 * file, and which leftovers are removed. Reading is tested through PreferenceStore and
 * LocalNotifications, so the move aside and the warning written to _errors are covered as well.
 * Writing and cleaning up call DataFile directly. Each test case has a temporary folder of its
 * own, which lets the tests list its entries and find anything left behind.
 */
using System.Diagnostics;
using System.Text;
using Engine;

namespace Engine.Tests.Storage;

public sealed class DataFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-datafile-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _errors = new();

    public DataFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string[] ErrorLines => _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        // A failed mkfifo would leave no file, and a missing file also reads as the default, so
        // the failure has to be caught here.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Puts something that is not a small regular file where a data file belongs.</summary>
    private void Plant(string kind, string path)
    {
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            // Reading this device to its end would not finish, which is what the time limit in the
            // test is there to catch.
            case "link to the zero device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to the null device": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "link to a fifo":
                MakeFifo(Path.Combine(_folder, "elsewhere"));
                File.CreateSymbolicLink(path, Path.Combine(_folder, "elsewhere"));
                break;
            // The text is valid JSON of 13 bytes followed by MaxBytes spaces, so its size is the
            // one reason to refuse it.
            case "a file past the cap": File.WriteAllText(path, "{\"version\":1}" + new string(' ', DataFile.MaxBytes)); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Pairs both data files with all five kinds, ten cases in total.
    /// </summary>
    public static TheoryData<string, string> SpecialFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { PreferenceStore.FileName, LocalNotifications.FileName })
        {
            foreach (var kind in new[] { "fifo", "link to the zero device", "link to the null device", "link to a fifo", "a file past the cap" }) data.Add(file, kind);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_data_file_that_is_not_a_small_regular_file_is_kept_aside_without_hanging_or_reading_it(string file, string kind)
    {
        var path = Path.Combine(_folder, file);
        Plant(kind, path);

        // Run aside so that a hang fails the test instead of stalling the whole run.
        var open = Task.Run(() => file == PreferenceStore.FileName
            ? new PreferenceStore(path, _errors).GetInt("level", 7)
            : new LocalNotifications(path, _errors).GetNotifications().Count + 7);
        // Both branches give 7 when nothing was loaded: the default level, or zero notifications
        // plus 7.
        Assert.Equal(7, await open.WaitAsync(TimeSpan.FromSeconds(30)));

        // LinkTarget is looked at too, because a link whose target is gone can count as not
        // existing.
        Assert.False(Path.Exists(path) || new FileInfo(path).LinkTarget is not null);
        var aside = Assert.Single(Directory.GetFileSystemEntries(_folder, file + ".corrupt-*"));
        Assert.Contains($"kept it as '{aside}'", Assert.Single(ErrorLines));
        // The link itself must have been moved; a copy of what it points to would have no target.
        if (kind.StartsWith("link", StringComparison.Ordinal)) Assert.NotNull(new FileInfo(aside).LinkTarget);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_preferences_file_of_exactly_the_cap_is_read_and_one_byte_more_is_not(int past, bool read)
    {
        var json = "{\"version\":1,\"ints\":{\"level\":4}}";
        // The padding is reckoned from the length of the JSON, which is plain ASCII, so characters
        // equal bytes: the file has MaxBytes bytes when past is 0 and one more when it is 1.
        // Trailing spaces are legal JSON.
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), json + new string(' ', DataFile.MaxBytes - json.Length + past));

        // 4 comes from the file and 1 is the default, so the value shows whether the file was
        // read.
        Assert.Equal(read ? 4 : 1, new PreferenceStore(Path.Combine(_folder, PreferenceStore.FileName), _errors).GetInt("level", 1));
        Assert.Equal(read, ErrorLines.Length == 0);
    }

    [Fact]
    public void Writing_goes_through_a_new_randomly_named_temporary_file_and_never_through_a_planted_link()
    {
        var path = Path.Combine(_folder, "data.json");
        var victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "untouched");
        // Where the game's old fixed names put the temporary file: a link planted there must not be written through.
        var planted = $"data.json.{Environment.ProcessId}.tmp";
        File.CreateSymbolicLink(Path.Combine(_folder, planted), victim);

        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            DataFile.WriteAtomically(path, stream =>
            {
                // Runs while the write is under way, when the temporary file still has its own
                // name. The planted link also looks like a temporary file of data.json, so it is
                // left out by name.
                var temporaries = Directory.GetFiles(_folder, "data.json.*.tmp").Select(Path.GetFileName).Where(n => n != planted && DataFile.IsTemporaryOf(n!, "data.json")).ToArray();
                seen.Add(Assert.Single(temporaries)!);
                Assert.Equal(0, stream.Length);
                stream.Write(Encoding.UTF8.GetBytes("round " + i));
            });
        }

        Assert.Equal("round 2", File.ReadAllText(path));
        Assert.Equal("untouched", File.ReadAllText(victim));
        // Three writes must use three names; a repeated name could be foreseen and planted.
        Assert.Equal(3, seen.Distinct().Count());
        Assert.Equal(new[] { "data.json", "victim.txt", planted }.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_and_no_temporary_file()
    {
        var path = Path.Combine(_folder, "data.json");
        File.WriteAllText(path, "old");

        Assert.Throws<IOException>(() => DataFile.WriteAtomically(path, stream =>
        {
            // Some bytes are written before the failure, so the test covers a half-filled
            // temporary file and not just an empty one.
            stream.Write("half"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    /// <summary>
    /// The middle part decides: lower-case hex digits or a process id mark a temporary file, while
    /// upper-case hex, a word or nothing does not. The name must also start with the data file
    /// asked about, so one belonging to notifications.json stays.
    /// </summary>
    [Theory]
    [InlineData("prefs.json.0123456789abcdef.tmp", true)]
    [InlineData("prefs.json.4242.tmp", true)] // named by process id, as older versions did
    [InlineData("prefs.json.0123456789ABCDEF.tmp", false)]
    [InlineData("prefs.json.corrupt-20261222-223015", false)]
    [InlineData("prefs.json.mine.tmp", false)]
    [InlineData("prefs.json.tmp", false)]
    [InlineData("notifications.json.0123456789abcdef.tmp", false)]
    [InlineData("prefs.json", false)]
    public void Stale_temporary_files_are_removed_and_nothing_else(string name, bool removed)
    {
        File.WriteAllText(Path.Combine(_folder, name), "x");

        DataFile.RemoveStaleTemporaries(_folder, "prefs.json");

        Assert.Equal(!removed, File.Exists(Path.Combine(_folder, name)));
    }
}
