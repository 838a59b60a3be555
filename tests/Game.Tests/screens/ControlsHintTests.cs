using Engine;
using Pellomar.Storage;

namespace Game.Tests.screens;

/// <summary>The controls hint of the shipped main menu: there on a first run, gone once a level has ended.</summary>
public sealed class ControlsHintTests : IDisposable
{
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "hb-hint-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;

    public ControlsHintTests()
    {
        DataState.GameState = GameState.MAIN_MENU;
        DataState.CurrentLevel = 1;
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, Vibrator = new RecordingVibrator(), Preferences = PreferenceStore.Open(_prefs) });
        _host = new HeadlessHost(_runtime);
    }

    public void Dispose()
    {
        DataState.GameState = GameState.MAIN_MENU;
        try
        {
            if (Directory.Exists(_prefs)) Directory.Delete(_prefs, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private SceneObject Hint()
    {
        _runtime.LoadSceneNow("Level1");
        _host.Step();
        return _runtime.FindAll<ControlsHint>().Single().hint;
    }

    [Theory]
    [InlineData(GameState.END_GAME_WIN, true)]
    [InlineData(GameState.END_GAME_LOOSE, true)]
    [InlineData(GameState.IN_GAME, false)]
    public void The_hint_shows_until_a_level_has_reached_its_result(GameState reached, bool goneAfter)
    {
        Assert.True(Hint().ActiveInHierarchy, "a first run shows how to play");

        DataState.GameState = reached;
        _host.Step();
        DataState.GameState = GameState.MAIN_MENU;

        // The flag is stored: a new start of the game reads it from the file.
        Assert.Equal(goneAfter ? 1 : 0, PreferenceStore.Open(_prefs).GetInt(ControlsHint.SEEN_KEY, 0));
        Assert.Equal(!goneAfter, Hint().ActiveSelf);
    }
}
