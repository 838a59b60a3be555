/*
 * Loads the ten houses one after another in a single runtime, unites the item kinds found in them
 * and names the kinds that no house holds.
 */
using Engine;

namespace Game.Tests.level;

/// <summary>Every kind of stealable item stands in at least one shipped house.</summary>
public class ItemKindTests : IDisposable
{
    /// <summary>
    /// The game state is static and outlives the test, so it is put back for the next one.
    /// </summary>
    public void Dispose() => DataState.GameState = GameState.MAIN_MENU;

    private static IEnumerable<ItemType> KindsIn(Runtime runtime, string scene)
    {
        runtime.LoadSceneNow(scene);
        return runtime.FindAll<ItemController>().Select(item => item.itemType).ToList();
    }

    [Fact]
    public void Each_kind_stands_in_some_house()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Preferences = new RecordingPreferences() });
        var placed = new HashSet<ItemType>();
        for (int house = 1; house <= 10; house++) placed.UnionWith(KindsIn(runtime, "Level" + house));

        var missing = Enum.GetValues<ItemType>().Where(kind => !placed.Contains(kind)).ToList();
        Assert.True(missing.Count == 0, "kinds in no house: " + string.Join(", ", missing));
    }
}
