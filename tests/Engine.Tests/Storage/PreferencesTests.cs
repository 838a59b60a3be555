using Engine;

namespace Engine.Tests.Storage;

[Collection(PreferencesCollection.Name)]
public sealed class PreferencesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly string _dataFolderBefore = DataFolder.Path;

    public void Dispose()
    {
        Preferences.Use(null);
        DataFolder.Use(_dataFolderBefore);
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
        var folder = DataFolder.DefaultFor(name => name == "XDG_DATA_HOME" ? xdgDataHome : null, home);
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void The_current_store_lives_in_the_data_folder_and_follows_it_when_it_moves()
    {
        var first = Path.Combine(_folder, "first");
        var second = Path.Combine(_folder, "second");
        DataFolder.Use(first);
        var store = Preferences.Current;
        Assert.Equal(Path.Combine(first, PreferenceStore.FileName), store.FilePath);
        Assert.Same(store, Preferences.Current);

        // Naming the same folder again keeps the store and its unsaved entries.
        store.SetInt("level", 4);
        DataFolder.Use(first + "/./");
        Assert.Same(store, Preferences.Current);

        DataFolder.Use(second);
        Assert.Equal(Path.Combine(second, PreferenceStore.FileName), Preferences.Current.FilePath);
    }

    [Fact]
    public void A_chosen_store_stays_current_until_it_is_released()
    {
        DataFolder.Use(Path.Combine(_folder, "data"));
        var chosen = PreferenceStore.Open(Path.Combine(_folder, "chosen"));
        Preferences.Use(chosen);

        DataFolder.Use(Path.Combine(_folder, "elsewhere"));
        Assert.Same(chosen, Preferences.Current);

        Preferences.Use(null);
        Assert.Equal(Path.Combine(_folder, "elsewhere", PreferenceStore.FileName), Preferences.Current.FilePath);
    }

    [Fact]
    public void Without_an_error_writer_a_corrupt_file_is_reported_on_standard_error()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), "{ not json");
        var captured = new StringWriter();
        var standardError = Console.Error;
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
        Assert.Matches(@"^housebreakers: preferences file '.+prefs\.json' was corrupt; kept it as '.+prefs\.json\.corrupt-\d{8}-\d{6}' and started from defaults$", line.TrimEnd('\r'));
        Assert.Single(Directory.GetFiles(_folder, "prefs.json.corrupt-*"));
    }
}
