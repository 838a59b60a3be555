/*
 * Checks where preferences are kept, when a runtime saves them, and what happens to a file that
 * cannot be parsed. The tests work on real files below a uniquely named temporary folder, which
 * Dispose removes. The twin test replays small step scripts on the file store and on
 * RecordingPreferences, so that tests using the in-memory twin can rely on the same change rules.
 */
using Engine;

namespace Engine.Tests.Storage;

[Collection(PreferencesCollection.Name)]
public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, not the folder. xUnit builds a new instance for each test case,
    /// so no two cases share files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-prefs-" + Guid.NewGuid().ToString("N"));
    public void Dispose()
    {
        // Cases such as the XDG ones never create the folder, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string?, string, string> DefaultFolders => new()
    {
        { "/xdg/data", "/home/zoe", "/xdg/data/housebreakers" },
        { null, "/home/zoe", "/home/zoe/.local/share/housebreakers" },
        { "", "/home/zoe", "/home/zoe/.local/share/housebreakers" },
        { "relative/data", "/home/zoe", "/home/zoe/.local/share/housebreakers" },
    };

    [Theory]
    [MemberData(nameof(DefaultFolders))]
    public void The_default_data_folder_follows_the_XDG_rules(string? xdgDataHome, string home, string expected)
    {
        // The lookup answers for XDG_DATA_HOME alone, so the result cannot depend on the
        // environment of the machine running the tests.
        var folder = DataFolder.DefaultFor(name => name == "XDG_DATA_HOME" ? xdgDataHome : null, home);
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void A_runtime_uses_the_store_it_is_given_or_the_file_in_the_data_folder_and_writes_it_after_a_changing_frame()
    {
        // The trailing "/./" must be normalised away, or the next comparison fails.
        var own = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(_folder, "data") + "/./" });
        Assert.Equal(Path.Combine(_folder, "data"), own.DataFolder);
        Assert.Equal(Path.Combine(_folder, "data", PreferenceStore.FileName), Assert.IsType<PreferenceStore>(own.Preferences).FilePath);
        Assert.Same(own.Preferences, own.Preferences);

        var given = new RecordingPreferences();
        var runtime = new Runtime(new RuntimeOptions { Preferences = given });
        Assert.Same(given, runtime.Preferences);
        // Three frames surround one change: nothing to save, then a save for the new level, then
        // nothing again, hence a single save.
        runtime.Frame(1f / 60f);
        given.SetInt("level", 4);
        runtime.Frame(1f / 60f);
        runtime.Frame(1f / 60f);
        Assert.Equal(1, given.Saves);
        Assert.False(File.Exists(Path.Combine(_folder, "data", PreferenceStore.FileName)), "a store never used is never written");
    }

    /// <summary>The same steps on the file store and on its recording twin: what each reads back and whether it counts as changed.</summary>
    [Theory]
    [InlineData("int a 3; int a 3", "a=3 changed")]
    [InlineData("int a 3; save; int a 3", "a=3")]
    [InlineData("int a 3; float a 1.5", "a=1.5f changed")]
    [InlineData("string a x; save; delete a", "a=none changed")]
    [InlineData("float a 0; save; float a -0", "a=-0f changed")]
    [InlineData("float a NaN; save; float a NaN", "a=NaNf")]
    [InlineData("save; delete a; clear", "a=none")]
    [InlineData("int a 1; string b y; save; clear", "a=none changed")]
    public void The_recording_twin_keeps_entries_by_the_file_store_s_rules(string steps, string expected)
    {
        // Both stores start empty and get the same steps; TextWriter.Null keeps the file store's
        // reports out of the test output.
        foreach (IPreferenceStore store in new IPreferenceStore[] { PreferenceStore.Open(Path.Combine(_folder, "twin"), TextWriter.Null), new RecordingPreferences() })
        {
            foreach (var step in steps.Split("; "))
            {
                var w = step.Split(' ');
                switch (w[0])
                {
                    case "int": store.SetInt(w[1], int.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture)); break;
                    case "float": store.SetFloat(w[1], float.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture)); break;
                    case "string": store.SetString(w[1], w[2]); break;
                    case "delete": store.DeleteKey(w[1]); break;
                    case "clear": store.DeleteAll(); break;
                    case "save": store.Save(); break;
                }
            }
            // The type of the entry is found by probing with sentinel defaults, since a getter
            // asked for the wrong type returns its default. For an int 3, GetString gives "?",
            // then GetInt gives 3. A step must therefore not store "?" or int.MinValue.
            string value = !store.HasKey("a") ? "none"
                : store.GetString("a", "?") is not "?" and var text ? text
                : store.GetInt("a", int.MinValue) is not int.MinValue and var number ? number.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : store.GetFloat("a", 99f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "f";
            Assert.Equal(expected, $"a={value}" + (store.IsChanged ? " changed" : ""));
        }
    }

    [Fact]
    public void Without_an_error_writer_a_corrupt_file_is_reported_on_standard_error()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), "{ not json");
        var captured = new StringWriter();
        var standardError = Console.Error;
        // Console.Error belongs to the whole process, so the finally block must put the old writer
        // back even when the assertion fails.
        Console.SetError(captured);
        try
        {
            Assert.Equal(9, PreferenceStore.Open(_folder).GetInt("level", 9));
        }
        finally
        {
            Console.SetError(standardError);
        }

        var line = Assert.Single(captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Splitting on '\n' leaves a '\r' where the platform ends lines with both, and the
        // pattern's $ would not match before it.
        Assert.Matches(@"^housebreakers: preferences file '.+prefs\.json' was corrupt; kept it as '.+prefs\.json\.corrupt-\d{8}-\d{6}' and started from defaults$", line.TrimEnd('\r'));
        Assert.Single(Directory.GetFiles(_folder, "prefs.json.corrupt-*"));
    }
}
