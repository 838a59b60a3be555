/*
 * Builds locked and open doors and a key from the shipped prefabs and lets thieves walk into them
 * frame by frame. The constructor adds the message label that a key writes to, and the Door and
 * Key helpers set the links between the objects before play starts. One test counts how often a
 * door wobbles; the other follows a key from pick-up through the opened door to the player walking
 * past it.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>The shipped locked door and key: the door holds and wobbles until a thief, the player or a bot, takes its key.</summary>
public class DoorAndKeyTests : IDisposable
{
    private readonly TestLevel _level = new();
    private readonly UiText _message;

    public DoorAndKeyTests()
    {
        _message = _level.Runtime.CreateObject("Key Message", _level.ScreenObjects[1].Transform).AddBehaviour<UiText>();
        // The graph is chosen by name, so nameof keeps the text in step with the class.
        _message.Owner.AddBehaviour<Animator>().graph = nameof(KeyMessageAnimation);
    }

    public void Dispose() => _level.Dispose();

    private DoorController Door(Vector3 at, bool locked)
    {
        var door = _level.Runtime.Instantiate("Prefabs/LockedDoor", at, Quaternion.Identity).GetBehaviour<DoorController>()!;
        // Overrides what the prefab says, so one prefab serves as both a locked and an open door.
        // The tests do this before StartPlay.
        door.requiredKey = locked;
        return door;
    }

    private KeyController Key(DoorController door, Vector3 at)
    {
        var key = _level.Runtime.Instantiate("Prefabs/Key", at, Quaternion.Identity).GetBehaviour<KeyController>()!;
        // Ties the key to one door; another locked door in the level must not open with it.
        key.doorController = door;
        key.itemPickUpText = _message;
        return key;
    }

    private List<RigidBody> Leaves(DoorController door)
    {
        var leaves = new List<RigidBody>();
        door.Owner.GetBehavioursInChildren(leaves);
        return leaves;
    }

    private void WalkAlongZ(PlayerController thief, float seconds, float direction = 1f)
    {
        // Measured in level time, not in frames, so the distance walked does not depend on the
        // step length. Move is given again before each step.
        double until = _level.Seconds + seconds;
        while (_level.Seconds < until)
        {
            thief.Move(new Vector3(0, 0, direction), 0.5f);
            _level.Host.Step();
        }
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_locked_door_holds_and_wobbles_at_every_entry_an_open_one_never(bool locked, int wobbles)
    {
        var door = Door(new Vector3(0, 0, 3), locked);
        _level.StartPlay();
        // The door leaves are held while locked; an open door keeps what its file gives them (kinematic here).
        Assert.All(Leaves(door), l => Assert.True(l.isKinematic));
        int seen = 0;
        bool wobbling = false;
        void Watch()
        {
            // A wobble shows as a scale other than one and lasts several frames. Only the change
            // from still to wobbling is counted, so one wobble counts once however long it takes.
            bool now = door.Transform.LocalScale != Vector3.One;
            if (now && !wobbling) seen++;
            wobbling = now;
        }
        // Each round walks 1.2 seconds into the door and 1.2 seconds back. The way back takes the
        // thief out of the door's reach, so the second round is a new entry: two wobbles when
        // locked, none when open.
        for (int round = 0; round < 2; round++)
        {
            double until = _level.Seconds + 1.2;
            while (_level.Seconds < until)
            {
                _level.Thief.Move(Vector3.UnitZ, 0.5f);
                _level.Host.Step();
                Watch();
            }
            // This holds for the open door too, since its leaves are kinematic here and do not
            // give way.
            Assert.True(_level.Thief.Transform.Position.Z < 2.7f, $"the door stops the thief at {_level.Thief.Transform.Position}");
            until = _level.Seconds + 1.2;
            while (_level.Seconds < until)
            {
                _level.Thief.Move(-Vector3.UnitZ, 0.5f);
                _level.Host.Step();
                Watch();
            }
        }
        Assert.Equal(wobbles, seen);
    }

    [Fact]
    public void A_bot_taking_the_key_opens_the_door_for_everybody_shows_the_message_there_and_clears_every_cant_reach()
    {
        var door = Door(new Vector3(0, 0, 3), locked: true);
        var other = Door(new Vector3(8, 0, 3), locked: true);
        var behind = _level.MakeItem("behind", 1, 10, new Vector3(0, 0.5f, 6));
        var behindOther = _level.MakeItem("behindOther", 1, 10, new Vector3(8, 0.5f, 6));
        // Both items start as unreachable, one behind each door, to show that taking one key
        // clears the flag on both.
        behind.cantReach = behindOther.cantReach = true;
        var key = Key(door, new Vector3(-4, 0, 0));
        var bot = _level.MakeThief("Bot", ColorType.BLUE, isBot: true, new Vector3(-6, 0, 0));
        _level.StartPlay();
        var sign = door.IndicatorKeyLabel!;
        Assert.True(sign.ActiveSelf);
        var camera = _level.Runtime.MainCamera()!;
        // Taken before the pick-up, because the key is destroyed by it and the message has to
        // appear at this spot.
        var keyOnScreen = camera.WorldToScreenPoint(key.Transform.Position);

        double until = _level.Seconds + 2;
        // Stops as soon as the key's removal is requested, before further frames can move the
        // message on. The two second limit keeps a missed key from looping forever; the next
        // assertion then fails.
        while (!key.Owner.IsDestroyRequested && !key.Owner.IsDestroyed && _level.Seconds < until)
        {
            bot.Move(Vector3.UnitX, 0.5f);
            _level.Host.Step();
        }
        Assert.Equal(ColorType.BLUE, key.TakenBy);
        Assert.Equal("DOOR UNLOCKED", _message.text);
        Assert.Equal(keyOnScreen, _message.Transform.Position);
        // Gives the requested removal and the message's animator some frames to take effect.
        _level.Frames(10);
        Assert.Equal("Message", _message.GetBehaviour<Animator>()!.Graph!.CurrentClip);
        Assert.True(key.Owner.IsDestroyed);
        // The door opened in its order: sign off, flag cleared, leaves let go to physics.
        Assert.False(sign.ActiveSelf);
        Assert.False(door.requiredKey);
        Assert.All(Leaves(door), l => Assert.False(l.isKinematic));
        // Every item counts as reachable, also behind the door that is still locked.
        Assert.False(behind.cantReach);
        Assert.False(behindOther.cantReach);
        Assert.True(other.requiredKey);
        Assert.All(Leaves(other), l => Assert.True(l.isKinematic));

        // The freed leaves swing open before the player, who walks through.
        WalkAlongZ(_level.Thief, 2.5f);
        // The door stands at Z 3, and a thief it holds stays below 2.7, so a position past 4 means
        // the thief went through.
        Assert.True(_level.Thief.Transform.Position.Z > 4f, $"through the door: {_level.Thief.Transform.Position}");
    }
}
