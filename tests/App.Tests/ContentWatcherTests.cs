/*
 * Edits a copy of the content folder while a runtime plays Level1 from it, and checks when the
 * house is read again, kept or restarted. The constructor copies the folder, loads the scene and
 * attaches the watcher; Frames then drives host and watcher together. Tests overwrite the house
 * file and either call Reload or let the polling find the change. DataState.GameState is static
 * and outlives a runtime, so it is set to MAIN_MENU before and after each test. The last test
 * hands the folder to a separate game process instead.
 */
using Engine;

namespace App.Tests;

/// <summary>A copy of the content folder, edited while the first house runs headless at 60 Hz.</summary>
public sealed class ContentWatcherTests : IDisposable
{
    /// <summary>
    /// The random name keeps each test's copy apart, including from copies that a broken-off run
    /// left behind.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "hb-content-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    private readonly ContentWatcher _watcher;
    private readonly string _house;
    private readonly string _original;

    public ContentWatcherTests()
    {
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), _content);
        _house = Path.Combine(_content, "scenes", "Level1.json");
        // Each edit is made from this text and not from the file, so a later edit also undoes the
        // one before.
        _original = File.ReadAllText(_house);
        DataState.GameState = GameState.MAIN_MENU;
        _runtime = new Runtime(new RuntimeOptions
        {
            Content = new ContentStore(_content, _content),
            Seed = 1,
            Preferences = new RecordingPreferences(),
            Analytics = new RecordingAnalytics(),
            Notifications = new RecordingNotifications(),
            Vibrator = new RecordingVibrator(),
        });
        _host = new HeadlessHost(_runtime);
        _runtime.LoadSceneNow("Level1");
        _watcher = new ContentWatcher(_runtime, _content, _content);
        // Gives the house 40 frames to start up before a test touches it.
        Frames(40);
    }

    public void Dispose()
    {
        DataState.GameState = GameState.MAIN_MENU;
        Directory.Delete(_content, recursive: true);
    }

    private static void Copy(string from, string to)
    {
        // The target folder must exist before files are copied into it; the call for each
        // subfolder makes its own.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _host.Step();
            // The watcher gets its turn after the step, so a reload does not fall in the middle of
            // a frame.
            _watcher.AfterFrame();
        }
    }

    /// <summary>
    /// Looked up afresh on each use, as a reload brings a new GameManager; tests keep the old one
    /// to compare. Single throws if old and new houses are there together.
    /// </summary>
    private GameManager Manager => _runtime.FindAll<GameManager>().Single();

    private SceneObject? Overlay => _runtime.FindObject(ContentWatcher.OverlayName);

    [Fact]
    public void A_broken_edit_shows_the_check_lines_and_keeps_the_house_running_until_it_is_fixed()
    {
        var before = Manager;
        // The JSON stays valid, but the link now names an object that does not exist.
        File.WriteAllText(_house, _original.Replace("\"playerController\": \"red/Thief\"", "\"playerController\": \"red/Thiefx\"", StringComparison.Ordinal));

        // Calling Reload directly spares the test the wait for the polls.
        _watcher.Reload();
        Frames(2);

        var line = Assert.Single(_watcher.Problems);
        Assert.StartsWith($"{_content}/scenes/Level1.json:", line);
        Assert.Contains("Thiefx", line);
        Assert.NotNull(Overlay);
        var texts = new List<UiText>();
        Overlay!.GetBehavioursInChildren(texts);
        var shown = texts.Select(t => t.text).ToList();
        Assert.Contains(line, shown);
        Assert.Same(before, Manager); // the old house plays on

        // Fixed, with a change: the house is read again and the lines go.
        File.WriteAllText(_house, _original.Replace("\"#3E8E4A\"", "\"#C94F6F\"", StringComparison.Ordinal));
        _watcher.Reload();
        Frames(2);
        Assert.Empty(_watcher.Problems);
        Assert.Null(Overlay);
        Assert.NotSame(before, Manager);
        Assert.Equal(GameState.MAIN_MENU, DataState.GameState);
        // The new colour stands only in the edited file, so finding it proves that the file was
        // read again.
        Assert.Contains(_runtime.FindAll<MeshRenderer>(), r => r.color == Color.FromBytes(0xC9, 0x4F, 0x6F));
    }

    [Fact]
    public void An_edit_during_play_restarts_the_level_and_an_unchanged_folder_reloads_nothing()
    {
        var before = Manager;
        // Three polls over unchanged files: nothing is read again.
        var quiet = DateTime.UtcNow + 3 * ContentWatcher.PollEvery;
        // Polling goes by the clock and not by frames, so frames are run with short pauses until
        // three intervals have passed.
        while (DateTime.UtcNow < quiet)
        {
            Frames(1);
            Thread.Sleep(20);
        }
        Assert.Same(before, Manager);

        Manager.StartLevel();
        Frames(30);
        Assert.Equal(GameState.IS_STARTING, DataState.GameState);
        // The added newline leaves the meaning of the JSON alone; a change to the file is enough
        // for a reload.
        File.WriteAllText(_house, _original + "\n");
        // Seen on one poll, read on the next quiet one.
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // The time limit ends the loop when no reload comes, and the next assertion then fails
        // instead of the test hanging.
        while (Manager == before && DateTime.UtcNow < limit)
        {
            Frames(1);
            Thread.Sleep(20);
        }
        Assert.NotSame(before, Manager);
        Frames(3);
        // Play had begun before the edit, so the new house starts its level again; in the first
        // test, still at the menu, it stayed there.
        Assert.Equal(GameState.IS_STARTING, DataState.GameState);
    }

    [Fact]
    public void A_headless_run_plays_the_houses_of_the_folder_it_is_given()
    {
        using var game = new GameProcess();
        File.WriteAllText(_house, _original.Replace("\"#3E8E4A\"", "\"#C94F6F\"", StringComparison.Ordinal));
        using (var report = game.RunHeadless("--content", _content, "--autoplay", "--levels", "1", "--seed", "3"))
        {
            Assert.NotEqual("unfinished", report.RootElement.GetProperty("levels")[0].GetProperty("result").GetString());
        }

        File.WriteAllText(_house, _original.Replace("\"playerController\": \"red/Thief\"", "\"playerController\": \"red/Thiefx\"", StringComparison.Ordinal));
        // The run before used the same data folder and may have stored level 2 after a win, so
        // --level 1 leads back to the edited house.
        var (code, _, err) = game.Run("--headless", "--data-dir", game.DataDir, "--content", _content, "--level", "1", "--frames", "600");
        // The folder is usable and only a scene in it is faulty, so the exit code is 1 and not the
        // 2 of a refused option.
        Assert.Equal(1, code);
        Assert.Contains($"{_content}/scenes/Level1.json:", err);
    }
}
