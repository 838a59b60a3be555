using System.Numerics;
using Engine;

namespace Game.Tests.thieves;

/// <summary>The choice rules as the autopilot reads them: what kind of destination was chosen.</summary>
public class ItemChoiceTests : IDisposable
{
    private readonly TestLevel _level = new();

    public void Dispose() => _level.Dispose();

    [Theory]
    [InlineData("2", false, 0, DestinationKind.Item)]
    [InlineData("2", false, 3, DestinationKind.DropArea)] // a full bag goes home before anything else
    [InlineData("4", false, 0, DestinationKind.DropArea)] // size 4 is never chosen
    [InlineData("4", true, 0, DestinationKind.Key)] // nothing fits: the key
    [InlineData("2", true, 2, DestinationKind.Key)] // a size-2 item no longer fits a bag of 3 holding 2
    [InlineData("1,4", true, 2, DestinationKind.Item)]
    public void The_destination_is_an_item_the_key_or_the_drop_area(string sizes, bool key, int load, DestinationKind expected)
    {
        var items = sizes.Split(',').Select((s, i) => _level.MakeItem($"item{i}", int.Parse(s), 10, new Vector3(3 + i, 0.5f, 4))).ToList();
        if (key)
        {
            var keyObject = _level.Runtime.CreateObject("Key");
            keyObject.Transform.Position = new Vector3(-2, 0.5f, 7);
            var controller = keyObject.AddBehaviour<KeyController>();
            controller.doorController = _level.Runtime.CreateObject("Door").AddBehaviour<DoorController>();
            controller.itemPickUpText = _level.Runtime.CreateObject("Message").AddBehaviour<UiText>();
        }
        _level.Frames(1);
        var choice = new ItemChoice();
        var home = new Vector3(-8, 0, -3);
        var destination = choice.Choose(_level.Runtime, new RandomSource(4), power: 50, load, capacity: 3, home);

        Assert.Equal(expected, choice.Kind);
        var expectedPosition = expected switch
        {
            DestinationKind.Item => choice.Item!.ReachPoint,
            DestinationKind.Key => new Vector3(-2, 0.5f, 7),
            _ => home,
        };
        Assert.Equal(expectedPosition, destination);
        if (expected == DestinationKind.Item) Assert.Contains(choice.Item, items);
        else Assert.Null(choice.Item);
    }
}
