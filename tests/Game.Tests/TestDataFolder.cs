using System.Runtime.CompilerServices;
using Engine;

namespace Game.Tests;

/// <summary>Keeps every test of this assembly away from the player's real data folder.</summary>
internal static class TestDataFolder
{
    public static string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hb-game-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void UseTemporaryFolder() => DataFolder.Use(Path);
}
