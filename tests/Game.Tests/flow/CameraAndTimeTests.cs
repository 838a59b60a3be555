/*
 * Checks the follow camera, the slow-motion switch and the labels that face the camera. Each test
 * gets its own TestLevel, changes a transform or a flag, runs a few frames and compares the
 * resulting positions, angles or time settings. The interpolation test needs no frames, as it
 * calls the static function directly.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.flow;

public class CameraAndTimeTests : IDisposable
{
    private readonly TestLevel _level = new();

    public void Dispose() => _level.Dispose();

    [Fact]
    public void The_follow_step_turns_about_the_world_origin_instead_of_cutting_across()
    {
        // Halfway through the quarter turn the angle is 45 degrees at radius 10, so x and y are 10
        // * cos 45 = 7.071. A straight line would give (5, 5, 0).
        var p = MainCameraController.Slerp(new Vector3(10, 0, 0), new Vector3(0, 10, 0), 0.5f);
        Assert.Equal(7.0710678f, p.X, 4);
        Assert.Equal(7.0710678f, p.Y, 4);
        Assert.Equal(0f, p.Z, 4);
        Assert.Equal(new Vector3(0, 10, 0), MainCameraController.Slerp(new Vector3(10, 0, 0), new Vector3(0, 10, 0), 1f));
        // A factor above 1 is held at the end point, so it cannot overshoot.
        Assert.Equal(new Vector3(0, 10, 0), MainCameraController.Slerp(new Vector3(10, 0, 0), new Vector3(0, 10, 0), 7f));
    }

    [Fact]
    public void The_camera_keeps_its_start_offset_once_following_and_not_before()
    {
        _level.Frames(1);
        var offset = _level.Follow.GetOffset();
        Assert.Equal(new Vector3(0, 11, -8), offset);
        _level.Thief.Transform.Position = new Vector3(4, 0, 3);
        _level.Frames(5);
        Assert.Equal(new Vector3(0, 11, -8), _level.CameraObject.Transform.Position);

        // A smooth factor of 1 covers the whole distance in one frame: thief (4, 0, 3) plus offset
        // (0, 11, -8) is (4, 11, -5).
        _level.Follow.startFollow = true;
        _level.Follow.SmoothFactor = 1f;
        _level.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(4, 11, -5), _level.CameraObject.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(true, 0.05f, 0.001f)]
    [InlineData(false, 1f, 0.02f)]
    public void Slow_motion_sets_the_time_scale_and_the_physics_step(bool slow, float scale, float step)
    {
        var manager = _level.Runtime.CreateObject("Time").AddBehaviour<TimeManager>();
        // Starting from 0.3, which neither case expects, proves that both calls really set the
        // scale. The slow physics step shrinks in proportion: 0.02 * 0.05 = 0.001.
        _level.Runtime.Time.TimeScale = 0.3f;
        if (slow) manager.EnableSlowMotion();
        else manager.DisableSlowMotion();
        _level.Frames(60);
        Assert.Equal(scale, _level.Runtime.Time.TimeScale);
        Assert.Equal(step, _level.Runtime.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_camera_facing_label_tilts_toward_the_camera_and_keeps_its_heading()
    {
        var label = _level.Runtime.CreateObject("Label");
        label.Transform.Position = new Vector3(0, 1, 0);
        label.Transform.EulerAngles = new Vector3(0, 90, 0);
        label.AddBehaviour<LookCamera>();
        _level.Frames(2);
        var e = label.Transform.EulerAngles;
        Assert.Equal(90f, e.Y, 3);
        // The camera is 10 above the label, so the pitch is negative and reads back as an angle
        // just under 360, hence above 180.
        Assert.True(e.X > 180f, $"tilted up toward the camera above, got {e}");
        // Moving the camera to the other side may change the tilt, but the heading must stay at
        // 90.
        _level.CameraObject.Transform.Position = new Vector3(0, 10, 10);
        _level.Frames(1);
        Assert.Equal(90f, label.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Where_nothing_is_drawn_a_camera_facing_label_is_left_as_it_stands()
    {
        _level.Runtime.Unseen = true;
        var label = _level.Runtime.CreateObject("Label");
        label.Transform.Position = new Vector3(0, 1, 0);
        label.Transform.EulerAngles = new Vector3(0, 90, 0);
        var before = label.Transform.Rotation;
        label.AddBehaviour<LookCamera>();
        _level.Frames(2);
        Assert.Equal(before, label.Transform.Rotation);
    }
}
