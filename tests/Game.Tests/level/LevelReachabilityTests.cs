/*
 * Loads each listed house in a fresh runtime, runs one frame, then asks the navigation for a path
 * from each thief's position to the drop areas, cash areas, items and keys. Misses go into one
 * list that is asserted at the end, so a failing house reports them together.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>Every shipped house: what each thief must reach is reachable on the walkable grid.</summary>
public class LevelReachabilityTests : IDisposable
{
    /// <summary>
    /// The game state is static and outlives a runtime, so it is put back for the tests that
    /// follow.
    /// </summary>
    public void Dispose() => DataState.GameState = GameState.MAIN_MENU;

    public static TheoryData<string> Houses => new() { "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10" };

    [Theory]
    [MemberData(nameof(Houses))]
    public void Drop_areas_cash_areas_and_reachable_items_can_be_walked_to_by_every_thief(string scene)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Preferences = new RecordingPreferences() });
        runtime.LoadSceneNow(scene);
        runtime.Frame(1f / 60f);
        var path = new NavPath();
        var failures = new List<string>();
        foreach (var thief in runtime.FindAll<PlayerController>())
        {
            var from = thief.Transform.Position;
            void Check(string what, Vector3 to)
            {
                // Any status other than Complete counts as a miss. The one path object is passed
                // to each search, as only the status matters here.
                if (runtime.Navigation.FindPath(from, to, path) != NavPathStatus.Complete) failures.Add($"{thief.Owner.Name} cannot reach {what} at {to}");
            }
            foreach (var drop in runtime.FindAll<DropAreaController>()) Check($"drop area {drop.colorType}", drop.Transform.Position);
            foreach (var cash in runtime.FindAll<CashAreaController>()) Check($"cash area {cash.colorType}", cash.Transform.Position);
            foreach (var item in runtime.FindAll<ItemController>())
            {
                // Items flagged cantReach are left out, so the flag must be set on an item that is
                // meant to be out of reach.
                if (!item.cantReach) Check($"item {item.Owner.Name}", item.Transform.Position);
            }
            foreach (var key in runtime.FindAll<KeyController>()) Check($"key {key.Owner.Name}", key.Transform.Position);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
