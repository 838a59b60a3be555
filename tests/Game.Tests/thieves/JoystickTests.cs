/*
 * Checks how finger, key and pad input turn into walking: the heading, the speed ramp and the halt
 * when input ends. The constructor hangs a touch area, a base and a knob on a TestLevel screen and
 * wires the joystick to the level's thief, so results are read from both the joystick and the
 * thief. Pointer events are called straight on the joystick, while keys and stick pass through
 * Host.BeforeFrame and a KeysAndPadSteering that two of the tests add. Play has to be started
 * before any of this moves the thief, and the ramp advances only as frames run.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.thieves;

public class JoystickTests : IDisposable
{
    private readonly TestLevel _level = new();
    private readonly JoystickController _joystick;
    private readonly UiRect _base;

    public JoystickTests()
    {
        var area = _level.Runtime.CreateObject("Joystick", _level.ScreenObjects[1].Transform);
        var areaRect = area.AddBehaviour<UiRect>();
        areaRect.anchorMin = Vector2.Zero;
        areaRect.anchorMax = Vector2.One;
        areaRect.size = Vector2.Zero;
        area.AddBehaviour<UiImage>().color = Color.Clear;
        var baseObject = _level.Runtime.CreateObject("Base", area.Transform);
        _base = baseObject.AddBehaviour<UiRect>();
        // Both anchors share one corner, so the base has a fixed width of 200. Half of that, 100,
        // is the knob's greatest reach in the drag test.
        _base.anchorMin = _base.anchorMax = Vector2.Zero;
        _base.size = new Vector2(200, 200);
        // The knob hangs under the base and is not handed to the joystick below; tests read it
        // back through _joystick.Knob.
        var knob = _level.Runtime.CreateObject("Knob", baseObject.Transform);
        knob.AddBehaviour<UiRect>().size = new Vector2(80, 80);
        _joystick = area.AddBehaviour<JoystickController>();
        _joystick.joystickContainer = _base;
        _joystick.playerController = _level.Thief;
    }

    public void Dispose() => _level.Dispose();

    [Fact]
    public void Keys_steer_through_the_joystick_s_ramp_and_letting_go_stops_at_once()
    {
        _joystick.Owner.AddBehaviour<KeysAndPadSteering>();
        _level.StartPlay();
        // The hook stays assigned and sets D again on later frames, so the key counts as held
        // until another hook sets it to false.
        _level.Host.BeforeFrame = r => r.Input.SetKey(Key.D, true);
        _level.Frames(12);
        // Compared at one decimal. Twelve frames are 0.2 s, half the ramp, so full speed comes
        // near frame 24 and the 30 further frames end well past it.
        Assert.Equal(0.5f, _joystick.Velocity, 1);
        _level.Frames(30);
        Assert.Equal(1f, _joystick.Velocity);
        Assert.True(_level.Thief.Transform.Position.X > 2f);

        _level.Host.BeforeFrame = r => r.Input.SetKey(Key.D, false);
        // The key's release reaches the joystick only through a frame, so one must run before the
        // resting position is taken.
        _level.Frames(1);
        var stopped = _level.Thief.Transform.Position;
        _level.Frames(10);
        Assert.Equal(stopped, _level.Thief.Transform.Position);
        Assert.Equal(0f, _joystick.Velocity);

        _level.Host.BeforeFrame = r => r.Input.Stick = new Vector2(0f, 1f);
        _level.Frames(40);
        Assert.True(_level.Thief.Transform.Position.Z > 1f, "the stick's up is world +z");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_held_through_a_reset_keeps_steering_afterwards(bool fall)
    {
        _joystick.Owner.AddBehaviour<KeysAndPadSteering>();
        _level.StartPlay();
        _level.Host.BeforeFrame = r => r.Input.SetKey(Key.D, true);
        _level.Frames(20);
        // Neither branch touches the BeforeFrame hook, so D is down throughout and no fresh press
        // helps the joystick restart. The fall holds Velocity at 0 until OnEndFall, called here by
        // hand; ResetData has no such pause.
        if (fall)
        {
            _level.Thief.Fall();
            _level.Frames(30);
            Assert.Equal(0f, _joystick.Velocity);
            _level.Thief.OnEndFall();
        }
        else
        {
            _joystick.ResetData();
        }
        float before = _level.Thief.Transform.Position.X;
        _level.Frames(30);
        Assert.True(_joystick.Velocity > 0.9f);
        Assert.True(_level.Thief.Transform.Position.X > before + 1f, "the held key walks the thief on");
    }

    private Animator Animator => _level.Thief.GetBehaviour<Animator>()!;

    private static PointerEvent At(float x, float y) => new(new Vector2(x, y), default, default);

    [Fact]
    public void The_base_jumps_under_the_finger_and_the_knob_stays_within_half_its_width()
    {
        _level.StartPlay();
        _joystick.OnPointerDown(At(300, 200));
        Assert.Equal(new Vector3(300, 200, 0), _base.Transform.Position);

        // The drag is (600, 800) from the press, 1000 long, so the knob is cut back to 100. The
        // direction ignores that cut: (0.6, 0, 0.8), with screen y becoming world z.
        _joystick.OnDrag(At(300 + 600, 200 + 800));
        Assert.Equal(100f, _joystick.Knob!.LocalPosition.Length(), 3);
        Assert.Equal(Vector3.Normalize(new Vector3(600, 0, 800)), _joystick.MoveDirection);
    }

    [Fact]
    public void The_speed_ramps_from_zero_to_one_whatever_the_drag_length_and_walks_the_thief()
    {
        _level.StartPlay();
        _joystick.OnPointerDown(At(300, 200));
        _joystick.OnDrag(At(310, 200)); // a short drag, straight right
        _level.Frames(12); // 0.2 s: half way up the ramp
        Assert.Equal(0.5f, _joystick.Velocity, 1);
        _level.Frames(30);
        Assert.Equal(1f, _joystick.Velocity);
        Assert.Equal(1f, Animator.GetFloat("Velocity"));
        Assert.True(_level.Thief.Transform.Position.X > 2f, "screen right walks toward world +x");
        Assert.True(MathF.Abs(_level.Thief.Transform.Position.Z) < 0.01f);
        Assert.True(Vector3.Dot(_level.Thief.Transform.Forward, Vector3.UnitX) > 0.9f, "and turns the thief that way");
    }

    [Fact]
    public void Every_press_walks_afresh_up_the_same_ramp_however_often_the_finger_lifted()
    {
        _level.StartPlay();
        for (int press = 0; press < 3; press++)
        {
            // Taken anew on each pass, because the thief stays where the last press left him. A
            // ramp carried over from that press would start above zero and miss 0.5 after 12
            // frames.
            var from = _level.Thief.Transform.Position;
            _joystick.OnPointerDown(At(300, 200));
            _joystick.OnDrag(At(310, 200));
            Assert.True(_joystick.IsPlayerMoving);
            _level.Frames(12);
            Assert.Equal(0.5f, _joystick.Velocity, 1);
            Assert.True(_level.Thief.Transform.Position.X > from.X + 0.2f, $"press {press} walks");
            _joystick.OnPointerUp(At(310, 200));
            Assert.False(_joystick.IsPlayerMoving);
            var stopped = _level.Thief.Transform.Position;
            _level.Frames(5);
            Assert.Equal(stopped, _level.Thief.Transform.Position);
        }
    }

    [Fact]
    public void Releasing_stops_at_once_recentres_the_knob_and_keeps_the_heading()
    {
        _level.StartPlay();
        _joystick.OnPointerDown(At(300, 200));
        _joystick.OnDrag(At(300, 260)); // straight up the screen: world +z
        _level.Frames(40);
        var heading = _level.Thief.Transform.Forward;
        _joystick.OnPointerUp(At(300, 260));
        // Read with no frame after the release, so even one more frame of walking would break the
        // equality below.
        var stoppedAt = _level.Thief.Transform.Position;
        _level.Frames(10);

        Assert.Equal(0f, Animator.GetFloat("Velocity"));
        Assert.Equal(Vector3.Zero, _joystick.Knob!.LocalPosition);
        Assert.False(_joystick.IsPlayerMoving);
        Assert.Equal(stoppedAt, _level.Thief.Transform.Position);
        Assert.True(Vector3.Dot(heading, _level.Thief.Transform.Forward) > 0.999f);
        Assert.True(stoppedAt.Z > 1f);
    }

    [Fact]
    public void Nothing_walks_before_play_and_a_drag_in_play_starts_the_ramp_from_zero()
    {
        // The level is set up but play has not begun, so the held finger must neither move the
        // thief nor wind up the ramp.
        _level.Frames(1);
        _joystick.OnPointerDown(At(300, 200));
        _joystick.OnDrag(At(400, 200));
        _level.Frames(20);
        Assert.Equal(Vector3.Zero, _level.Thief.Transform.Position);
        Assert.Equal(0f, _joystick.Velocity);

        _level.Thief.StartLevel();
        _joystick.OnDrag(At(400, 210));
        _level.Frames(1);
        // One frame of a 24-frame ramp is about 0.04. Had the ramp counted the 20 frames held
        // before play, it would already be above 0.8.
        Assert.InRange(_joystick.Velocity, 0.01f, 0.1f);
    }
}
