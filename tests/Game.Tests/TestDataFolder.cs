using System.Runtime.CompilerServices;

namespace Game.Tests;

/// <summary>
/// Keeps every test of this assembly away from the player's real data folder: a runtime made without a
/// folder of its own gets one under this temporary directory.
/// </summary>
internal static class TestDataFolder
{
    public static string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hb-game-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void UseTemporaryFolder() => Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path);
}
