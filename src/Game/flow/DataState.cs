using Pellomar.Storage;

/// <summary>The process-wide game state: it outlives every scene. Writers assign the fields; readers poll.</summary>
public class DataState
{
    public static GameState GameState = GameState.MAIN_MENU;
    public static int CurrentLevel = 1;
    public static int CurrentObstacleIndex = 1;

    public static bool IsPlaying() => GameState == GameState.IN_GAME;

    public static bool IsInGameMenu() => GameState == GameState.IN_GAME;

    public static bool IsMainMenu() => GameState == GameState.MAIN_MENU;

    public static bool IsWinMenu() => GameState == GameState.END_GAME_WIN;

    public static bool IsLoseMenu() => GameState == GameState.END_GAME_LOOSE;

    public static bool IsCounterMenu() => GameState == GameState.IS_STARTING;

    public static bool IsBeforeInGame() => GameState == GameState.BEFORE_IN_GAME;

    public static bool IsTutorialMenu() => GameState == GameState.TUTORIAL;

    /// <summary>The loop level, 1 to 10, of the stored level number: the ten houses repeat in a cycle.</summary>
    public static int GetCurrentLoopLevel() => LoopLevelOf(PreferenceService.Get(Constants.CURRENT_LEVEL_KEY, 1));

    /// <summary>
    /// The remainder of a truncating division by ten, with 0 meaning the tenth house. A negative level
    /// (only a hand-edited or broken save holds one) opens the first house, whose countdown it gets too,
    /// rather than a house that does not exist.
    /// </summary>
    public static int LoopLevelOf(int level)
    {
        if (level < 0) return 1;
        int remainder = level % 10;
        return remainder == 0 ? 10 : remainder;
    }
}
