using System.Text.Json;
using Engine;

namespace App;

/// <summary>
/// Work that a start would otherwise do cold on the main thread, begun first on a pool thread while the main
/// thread opens the data folder and builds the runtime: the first house's scene parsed into a library of its own
/// (then dropped: the runtime reads its own), and the notification and report serializers readied. Most of such
/// a first time is compiling and looking up types, which the main thread then finds done. It shares nothing with
/// the game but caches made for use from several threads, so the game computes the same with it or without it.
/// </summary>
internal static class StartupWarmup
{
    public static Task Begin(GameOptions options) => Task.Run(() =>
    {
        try
        {
            var content = options.ContentDir is null ? ContentStore.Default() : new ContentStore(options.ContentDir, options.ContentDir.TrimEnd('/'));
            var library = new SceneLibrary(content);
            library.LoadScene(LoadingManager.LoadingScene);
            library.LoadScene(LoadingManager.LevelSceneName(DataState.LoopLevelOf(options.Level ?? 1)));
        }
        catch (Exception e) when (e is SceneFileException or ContentPathException or IOException or UnauthorizedAccessException)
        {
            // The run's own loading says what is wrong with the content, in its own words.
        }
        LocalNotifications.PrepareSerializer();
        JsonSerializer.Serialize(Stream.Null, new RunReport { Levels = [new LevelRecord()] }, RunReportJson.Default.RunReport);
    });
}
