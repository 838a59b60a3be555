using Engine;

/// <summary>The loader of the scene "Loading": on its first frame it opens the house of the stored level.</summary>
public class LoadingManager : Behaviour
{
    public const string LoadingScene = "Loading";

    public static LoadingManager? Instance;

    protected override void OnCreate() => Instance = this;

    protected override void OnBegin() => Runtime.LoadScene(LevelSceneName(DataState.GetCurrentLoopLevel()));

    /// <summary>
    /// Back to the loader, which opens the house of the stored level. It uses nothing of the loader's
    /// object, so it still works from a level scene long after the loading scene is gone.
    /// </summary>
    public void GoToLoadingMenu()
    {
        DataState.GameState = GameState.MAIN_MENU;
        Runtime.LoadScene(LoadingScene);
    }

    public static string LevelSceneName(int loopLevel) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level{0}", loopLevel);
}
