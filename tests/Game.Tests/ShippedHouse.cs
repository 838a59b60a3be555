using Engine;

namespace Game.Tests;

/// <summary>
/// A house as shipped, loaded headless from the real content and one frame in, with a preferences file
/// of its own in a temporary folder that goes with it.
/// </summary>
public sealed class ShippedHouse : IDisposable
{
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "hb-house-" + Guid.NewGuid().ToString("N"));

    public ShippedHouse(string scene = "Level1")
    {
        DataState.GameState = GameState.MAIN_MENU;
        DataState.CurrentLevel = 1;
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, Vibrator = new RecordingVibrator(), Preferences = PreferenceStore.Open(_prefs) });
        Host = new HeadlessHost(Runtime);
        Runtime.LoadSceneNow(scene);
        Host.Step();
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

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
}
