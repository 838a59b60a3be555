using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>Furniture of the shipped prefabs is solid: walking into it takes it when it fits and stops the thief when it does not.</summary>
public class SolidItemTests : IDisposable
{
    private readonly TestLevel _level = new();

    public void Dispose() => _level.Dispose();

    [Theory]
    [InlineData("Bed", 0, true)]
    [InlineData("Bed", 1, false)]
    [InlineData("Sofa", 0, true)]
    [InlineData("Box", 2, true)]
    [InlineData("Box", 3, false)]
    public void Walking_into_an_item_takes_it_when_it_fits_and_stops_the_thief_when_it_does_not(string prefab, int load, bool taken)
    {
        // The item's long side faces the thief, who walks at it along +x from the left.
        var item = _level.Runtime.Instantiate($"Prefabs/Items/{prefab}", new Vector3(4, 0, 0), Quaternion.Identity).GetBehaviour<ItemController>()!;
        var root = item.Transform;
        var model = item.Owner.Find(ItemController.ModelName)!.Transform;
        _level.StartPlay();
        for (int i = 0; i < load; i++) _level.MakeItem($"loot{i}", 1, 10, new Vector3(-30 - 3 * i, 0.5f, 20)).Steal(_level.Thief);
        _level.Vibrator.ClearRequests();
        var body = item.Owner.Find("Body")!.GetBehaviour<BoxCollider>()!;
        float face = 4 - body.size.X / 2;
        var scales = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            _level.Thief.Move(Vector3.UnitX, 0.5f);
            _level.Host.Step();
            scales.Add(model.LocalScale.X);
            if (!item.isPickup) Assert.Equal(Vector3.One, root.LocalScale);
        }
        Assert.Equal(taken, item.isPickup);
        float x = _level.Thief.Transform.Position.X;
        if (taken)
        {
            Assert.True(x > face + 1f, $"the way is free once the item is taken: thief at {x}");
            Assert.Empty(_level.Vibrator.Requests);
        }
        else
        {
            Assert.InRange(x, face - 0.5f, face - 0.3f);
            Assert.Contains(scales, s => s > 1.05f);
            Assert.Single(_level.Vibrator.Requests);
        }
    }
}
