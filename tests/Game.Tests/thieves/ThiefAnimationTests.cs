/*
 * Checks the thief's animation graph on a bare Runtime, without a level or a PlayerController. Rig
 * builds a thief with an Animator and an EventLog on the same object, and a test then sets
 * triggers or Velocity and advances frames. Results come from the log of events, the graph's
 * current clip and the rotations of the bones. The fall's events matter most: OnFall and then
 * OnEndFall must each arrive once per fall, whatever the velocity, the frame length or the
 * presence of bones.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.thieves;

public class ThiefAnimationTests
{
    /// <summary>
    /// Stamps each event with the runtime's clock at the moment it arrives, so a test can check the
    /// order as well as the delay after the trigger.
    /// </summary>
    private sealed class EventLog : Behaviour, IAnimationEventReceiver
    {
        public readonly List<(string Name, double Time)> Events = new();

        public void OnAnimationEvent(string name) => Events.Add((name, Runtime.Time.Time));
    }

    private static (Runtime Runtime, Animator Animator, EventLog Log) Rig(bool withBones)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var thief = runtime.CreateObject("Thief");
        // Without bones the clips have nothing to pose, yet the events must still come. The names
        // and nesting matter, as tests find bones by paths such as "Body/Hips/LegL".
        if (withBones)
        {
            var body = runtime.CreateObject("Body", thief.Transform);
            var hips = runtime.CreateObject("Hips", body.Transform);
            hips.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
            runtime.CreateObject("LegL", hips.Transform);
            runtime.CreateObject("LegR", hips.Transform);
            var torso = runtime.CreateObject("Torso", hips.Transform);
            runtime.CreateObject("Face", torso.Transform);
            runtime.CreateObject("ArmL", torso.Transform);
            runtime.CreateObject("ArmR", torso.Transform);
        }
        var animator = thief.AddBehaviour<Animator>();
        animator.graph = nameof(ThiefAnimation);
        var log = thief.AddBehaviour<EventLog>();
        return (runtime, animator, log);
    }

    /// <summary>What "Velocity" does during the fall, frame by frame.</summary>
    public static TheoryData<string, bool> Velocities => new()
    {
        { "still", true },
        { "running", true },
        { "flicker", true },
        { "ramp", false },
    };

    /// <summary>
    /// Flicker alternates 0, 1, 0, 1, and ramp reaches 1 at frame 20 and stays there; an unlisted
    /// name such as "still" gives 0.
    /// </summary>
    private static float VelocityAt(string pattern, int frame) => pattern switch
    {
        "running" => 1f,
        "flicker" => frame % 2,
        "ramp" => Math.Min(1f, frame / 20f),
        _ => 0f,
    };

    [Theory]
    [MemberData(nameof(Velocities))]
    public void A_fall_raises_OnFall_early_and_OnEndFall_once_at_its_end_whatever_the_velocity(string pattern, bool withBones)
    {
        var (runtime, animator, log) = Rig(withBones);
        var host = new HeadlessHost(runtime);
        host.Step();
        animator.SetTrigger(ThiefAnimation.FallTrigger);
        double start = runtime.Time.Time;
        // At 60 frames a second this is 2.5 s, well beyond the fall's end, so a repeated event
        // would show up in the log.
        for (int frame = 0; frame < 150; frame++)
        {
            animator.SetFloat(ThiefAnimation.VelocityParameter, VelocityAt(pattern, frame));
            host.Step();
        }
        Assert.Equal(new[] { ThiefAnimation.OnFallEvent, ThiefAnimation.OnEndFallEvent }, log.Events.Select(e => e.Name));
        // An event is stamped with the time of the frame that raises it, so it may be off by a
        // frame, about 0.017 s; the tolerance is just above that.
        Assert.Equal(ThiefAnimation.FallEventTime, log.Events[0].Time - start, 0.02);
        Assert.Equal(ThiefAnimation.FallDuration, log.Events[1].Time - start, 0.02);
        Assert.NotEqual("Fall", animator.Graph!.CurrentClip);
    }

    [Fact]
    public void A_second_Fall_during_a_fall_does_not_restart_it_and_one_after_it_plays_again()
    {
        var (runtime, animator, log) = Rig(withBones: true);
        var host = new HeadlessHost(runtime);
        animator.SetTrigger(ThiefAnimation.FallTrigger);
        host.Run(30);
        // The first fall is still playing at frame 30. A restart here would raise OnFall a second
        // time and break the count of 2 below.
        animator.SetTrigger(ThiefAnimation.FallTrigger);
        host.Run(60);
        Assert.Equal(2, log.Events.Count);
        animator.SetTrigger(ThiefAnimation.FallTrigger);
        host.Run(80);
        Assert.Equal(new[] { "OnFall", "OnEndFall", "OnFall", "OnEndFall" }, log.Events.Select(e => e.Name));
    }

    [Fact]
    public void A_frame_longer_than_the_fall_still_raises_both_events_in_order()
    {
        var (runtime, animator, log) = Rig(withBones: true);
        runtime.Frame(1f / 60f);
        animator.SetTrigger(ThiefAnimation.FallTrigger);
        // A 1 ms frame separates the trigger from the long one, so the 2 s frame must cross both
        // event times by itself and raise them in time order.
        runtime.Frame(0.001f);
        runtime.Frame(2f);
        Assert.Equal(new[] { "OnFall", "OnEndFall" }, log.Events.Select(e => e.Name));
    }

    [Fact]
    public void The_thief_gets_up_from_the_fall_to_its_standing_pose()
    {
        var (runtime, animator, _) = Rig(withBones: true);
        var host = new HeadlessHost(runtime);
        var body = animator.Owner.Find("Body")!.Transform;
        animator.SetTrigger(ThiefAnimation.FallTrigger);
        // The Y of the rotated up vector is the cosine of the body's tilt: below 0.3 is more than
        // 72 degrees from upright, and above 0.99 is within about 8.
        host.Run(24);
        // Face down on the floor by the time the loot flies.
        Assert.True(Vector3.Transform(Vector3.UnitY, body.LocalRotation).Y < 0.3f);
        host.Run(60);
        Assert.True(Vector3.Transform(Vector3.UnitY, body.LocalRotation).Y > 0.99f);
        Assert.InRange(body.LocalPosition.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void Velocity_blends_from_idle_into_a_run_that_swings_the_legs()
    {
        var (runtime, animator, _) = Rig(withBones: true);
        var host = new HeadlessHost(runtime);
        var leg = animator.Owner.Find("Body/Hips/LegL")!.Transform;
        host.Run(30);
        Assert.Equal("Idle", animator.Graph!.CurrentClip);
        Assert.True(Quaternion.Dot(leg.LocalRotation, Quaternion.Identity) > 0.9999f);

        animator.SetFloat(ThiefAnimation.VelocityParameter, 1f);
        // The leg passes through its rest pose as it swings, so the largest reading over 60 frames
        // is kept. Z is the sine of the forward or backward swing, and 0.6 is about 37 degrees.
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            widest = MathF.Max(widest, MathF.Abs(Vector3.Transform(Vector3.UnitY, leg.LocalRotation).Z));
        }
        Assert.Equal("Run", animator.Graph.CurrentClip);
        Assert.Equal(1f, ((ThiefAnimation)animator.Graph).RunBlend, 3);
        Assert.True(widest > 0.6f, $"the leg swung only {widest}");
    }
}
