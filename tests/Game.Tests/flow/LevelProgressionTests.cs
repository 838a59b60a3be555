/*
 * Checks how the stored level number picks a house and a countdown, how the game state predicates
 * behave, and how the loading scene leads into a level. The tests write the level through the
 * static preference service, which reads the store handed to the runtime, then ask the level
 * functions or run the loading scene for a few frames. Preferences and game state are
 * process-wide, so the class joins the collection that runs alone and resets the state around each
 * test.
 */
using Engine;
using Pellomar.Storage;

namespace Game.Tests.flow;

[Collection("Preferences")]
public class LevelProgressionTests : IDisposable
{
    private readonly RecordingPreferences _store = new();

    public LevelProgressionTests()
    {
        // The runtime object itself is not needed: constructing it makes the static preference
        // service use this store. Without it the tests would write elsewhere.
        _ = new Runtime(new RuntimeOptions { Preferences = _store });
        DataState.GameState = GameState.MAIN_MENU;
    }

    public void Dispose() => DataState.GameState = GameState.MAIN_MENU;

    /// <summary>
    /// Levels repeat every ten, so 11 and 21 open house 1 and 20 opens house 10. Zero gives house
    /// 10, while negative numbers, down to the smallest int, give house 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 40)] // a fresh install
    [InlineData(3, 3, 50)]
    [InlineData(6, 6, 70)]
    [InlineData(9, 9, 85)]
    [InlineData(10, 10, 85)]
    [InlineData(11, 1, 40)]
    [InlineData(20, 10, 85)]
    [InlineData(21, 1, 40)]
    [InlineData(0, 10, 85)]
    [InlineData(-3, 1, 40)] // a negative level (a broken save) has no house of its own: the first house
    [InlineData(int.MinValue, 1, 40)]
    public void The_stored_level_maps_onto_a_loop_level_and_a_countdown(int? stored, int loopLevel, int seconds)
    {
        // Null leaves the key unset, which tests the default and not a stored value.
        if (stored is { } level) PreferenceService.Set(Constants.CURRENT_LEVEL_KEY, level);
        Assert.Equal(loopLevel, DataState.GetCurrentLoopLevel());
        Assert.Equal(seconds, LevelHandlers.GetTimerByLevel());
    }

    /// <summary>
    /// IS_WINNING has no predicate among the four, so all must be false. The main menu is not a
    /// case here, so its predicate must be false throughout.
    /// </summary>
    [Theory]
    [InlineData(GameState.BEFORE_IN_GAME)]
    [InlineData(GameState.TUTORIAL)]
    [InlineData(GameState.IS_WINNING)]
    [InlineData(GameState.IN_GAME)]
    public void Every_state_reads_back_and_only_its_own_predicate_holds(GameState state)
    {
        DataState.GameState = state;
        var predicates = new Dictionary<string, bool>
        {
            ["playing"] = DataState.IsPlaying(),
            ["before"] = DataState.IsBeforeInGame(),
            ["tutorial"] = DataState.IsTutorialMenu(),
            ["main"] = DataState.IsMainMenu(),
        };
        Assert.Equal(state, DataState.GameState);
        Assert.Equal(state == GameState.IN_GAME, predicates["playing"]);
        Assert.Equal(state == GameState.BEFORE_IN_GAME, predicates["before"]);
        Assert.Equal(state == GameState.TUTORIAL, predicates["tutorial"]);
        Assert.False(predicates["main"]);
    }

    [Theory]
    [InlineData(1, "Level1")]
    [InlineData(10, "Level10")]
    [InlineData(11, "Level1")]
    [InlineData(20, "Level10")]
    [InlineData(-8, "Level1")]
    [InlineData(int.MinValue, "Level1")]
    public void The_loading_scene_opens_the_house_of_the_stored_level(int stored, string scene)
    {
        PreferenceService.Set(Constants.CURRENT_LEVEL_KEY, stored);
        // The new runtime shares the store, so its loading scene finds the level written above.
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Preferences = _store });
        var host = new HeadlessHost(runtime);
        runtime.LoadScene(LoadingManager.LoadingScene);
        host.Run(3);
        Assert.Equal(scene, runtime.SceneName);
    }

    [Fact]
    public void Going_back_to_loading_from_a_level_works_after_the_loader_is_gone()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Preferences = _store });
        var host = new HeadlessHost(runtime);
        runtime.LoadScene(LoadingManager.LoadingScene);
        host.Run(3);
        // The static reference still points to the loader after its object was destroyed with the
        // loading scene, and going back must work through it.
        var loader = LoadingManager.Instance!;
        Assert.True(loader.Owner.IsDestroyed);
        Assert.Equal("Level1", runtime.SceneName);

        // A state other than the main menu is set first, so that the reset done by the loader can
        // be seen.
        DataState.GameState = GameState.END_GAME_WIN;
        PreferenceService.Set(Constants.CURRENT_LEVEL_KEY, 2);
        loader.GoToLoadingMenu();

        Assert.Equal(GameState.MAIN_MENU, DataState.GameState);
        // A scene change takes effect on the next step: the first step enters the loading scene,
        // the second the house of level 2.
        host.Step();
        Assert.Equal(LoadingManager.LoadingScene, runtime.SceneName);
        host.Step();
        Assert.Equal("Level2", runtime.SceneName);
    }
}
