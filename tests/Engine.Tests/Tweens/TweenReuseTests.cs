/*
 * Checks the handle-returning moves (MoveTo, MoveYTo, ScaleTo, PunchScale), whose tween objects
 * serve later runs once a run has ended. Some tests step such a move beside a plain tween and
 * compare the two frame by frame; others end moves in different ways, start new ones and look for
 * leftovers such as an old callback, curve, target or handle. The last test measures that warm
 * cycles allocate nothing. Frame counts matter here: a run has to be over before a later one can
 * take its tween.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweens;

/// <summary>Moves whose tween objects the runner makes again: no two runs may ever share one, and no old handle may reach a new run.</summary>
public sealed class TweenReuseTests : IDisposable
{
    private readonly TweenWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_move_matches_a_position_tween_frame_by_frame_and_then_completes()
    {
        var moved = _world.Create("moved");
        var tweened = _world.Create("tweened");
        int completions = 0;
        // A callback given any other transform adds 100, so the final check for 1 covers both the
        // argument and the number of calls.
        moved.Transform.MoveTo(new Vector3(4, 2, -6), 0.5f, t => completions += t == moved.Transform ? 1 : 100);
        tweened.Transform.TweenPosition(new Vector3(4, 2, -6), 0.5f);
        // The move takes 30 of these 40 frames; the rest show that it neither drifts nor completes
        // again.
        for (int i = 0; i < 40; i++)
        {
            _world.Frames(1);
            Assert.Equal(tweened.Transform.Position, moved.Transform.Position);
        }
        Assert.Equal(1, completions);
        Assert.Equal(0, _world.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_height_move_matches_a_height_tween_and_leaves_x_and_z_to_what_else_moves_the_object()
    {
        var moved = _world.Create("moved");
        var tweened = _world.Create("tweened");
        moved.Transform.Position = tweened.Transform.Position = new Vector3(1, 3, 1);
        moved.Transform.MoveYTo(0f, 0.25f);
        tweened.Transform.TweenPositionY(0f, 0.25f);
        for (int i = 0; i < 20; i++)
        {
            // Shifted before each frame, so a height move that wrote back a whole remembered
            // position would lose the shift in x and z. The last 5 of the 20 frames come after the
            // 15-frame move has ended.
            moved.Transform.Position += new Vector3(0.1f, 0f, -0.2f);
            tweened.Transform.Position += new Vector3(0.1f, 0f, -0.2f);
            _world.Frames(1);
            Assert.Equal(tweened.Transform.Position, moved.Transform.Position);
        }
        Assert.Equal(0f, moved.Transform.Position.Y);
    }

    [Fact]
    public void Reused_punches_match_a_punch_tween_run_after_run_and_end_on_the_scale_they_started_from()
    {
        var punched = _world.Create("punched");
        var tweened = _world.Create("tweened");
        for (int run = 0; run < 3; run++)
        {
            // A new start scale each run, (1, 2, 1), then (2, 2, 1), then (3, 2, 1), so a start
            // left over from an earlier run would fail the comparison.
            var size = new Vector3(1 + run, 2, 1);
            punched.Transform.LocalScale = tweened.Transform.LocalScale = size;
            var handle = punched.Transform.PunchScale(new Vector3(0.25f), 0.5f, 10, 5f);
            tweened.Transform.TweenPunchScale(new Vector3(0.25f), 0.5f, 10, 5f);
            for (int i = 0; i < 35; i++)
            {
                _world.Frames(1);
                Assert.Equal(tweened.Transform.LocalScale, punched.Transform.LocalScale);
            }
            Assert.False(handle.IsRunning);
            Assert.Equal(size, punched.Transform.LocalScale);
            // A move in between takes a tween of its own kind.
            punched.Transform.MoveTo(Vector3.Zero, 0.01f);
            _world.Frames(2);
        }
    }

    [Fact]
    public void A_handle_kept_past_its_move_neither_sees_nor_kills_the_move_that_reuses_its_tween()
    {
        var obj = _world.Create();
        var first = obj.Transform.MoveTo(new Vector3(1, 0, 0), 0.1f);
        // 12 frames for a 6-frame move, so it is well over before the second move asks for a
        // tween.
        _world.Run(0.2);
        Assert.False(first.IsRunning);

        var second = obj.Transform.MoveTo(new Vector3(5, 0, 0), 0.5f);
        first.Kill();
        first.Kill(complete: true);
        Assert.True(second.IsRunning);
        _world.Run(0.6);
        Assert.Equal(new Vector3(5, 0, 0), obj.Transform.Position);

        // A default handle belongs to no move: Kill on it does nothing and IsRunning is false.
        default(TweenHandle).Kill();
        Assert.False(default(TweenHandle).IsRunning);
    }

    [Fact]
    public void Moves_ended_in_every_way_run_apart_afterwards()
    {
        // Ended before its first advance, by its target's death, by the scene going, and in the frame a new one
        // starts: each must come back once, never twice, or two later moves would drive one tween.
        var runner = _world.Runtime.Tweens;
        var keeper = _world.Create("keeper");
        keeper.Transform.MoveTo(Vector3.One, 1f).Kill();
        var doomed = _world.Create("doomed");
        doomed.Transform.ScaleTo(3f, 1f);
        _world.Frames(1);
        _world.Runtime.Destroy(doomed);
        _world.Frames(2);
        keeper.Transform.MoveTo(Vector3.One, 1f);
        _world.Frames(1);
        var killedLate = keeper.Transform.MoveTo(Vector3.One, 1f);
        _world.Frames(1);
        killedLate.Kill();
        runner.Clear();
        _world.Frames(1);

        var things = new[] { _world.Create("a"), _world.Create("b"), _world.Create("c"), _world.Create("d") };
        // Four different ends: if two moves shared one tween, at least one object would miss its
        // own.
        var ends = new[] { new Vector3(1, 0, 0), new Vector3(0, 2, 0), new Vector3(0, 0, 3), new Vector3(4, 4, 4) };
        var handles = new TweenHandle[things.Length];
        for (int i = 0; i < things.Length; i++) handles[i] = things[i].Transform.MoveTo(ends[i], 0.5f);
        Assert.Equal(things.Length, runner.Count);
        _world.Run(0.6);
        for (int i = 0; i < things.Length; i++)
        {
            Assert.Equal(ends[i], things[i].Transform.Position);
            Assert.False(handles[i].IsRunning);
        }
    }

    [Fact]
    public void A_move_started_from_another_moves_completion_gets_its_own_tween()
    {
        var obj = _world.Create();
        bool secondDone = false;
        obj.Transform.MoveTo(new Vector3(2, 0, 0), 0.1f, t =>
            t.MoveTo(new Vector3(2, 0, 8), 0.2f, _ => secondDone = true));
        // After 9 frames the 6-frame first move is over and the 12-frame second is partway, so one
        // tween is counted.
        _world.Run(0.15);
        Assert.Equal(1, _world.Runtime.Tweens.Count);
        _world.Run(0.3);
        Assert.True(secondDone);
        Assert.Equal(new Vector3(2, 0, 8), obj.Transform.Position);
    }

    [Fact]
    public void A_reused_tween_starts_with_the_default_curve_and_no_earlier_completion()
    {
        var obj = _world.Create();
        int firstCompletions = 0;
        obj.Transform.MoveTo(new Vector3(10, 0, 0), 0.1f, _ => firstCompletions++);
        _world.Run(0.2);
        // Back at zero, so that a reused tween still driving the old move would show as a changed
        // position.
        obj.Transform.Position = Vector3.Zero;

        obj.Transform.ScaleTo(0f, 1f);
        _world.Run(0.5);
        // The default out-quad curve is three quarters of the way at half time.
        Assert.Equal(0.25f, obj.Transform.LocalScale.X, 4);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        _world.Run(0.6);
        Assert.Equal(1, firstCompletions);
    }

    [Fact]
    public void Moves_punches_and_delayed_actions_started_again_and_again_allocate_nothing_once_warm()
    {
        var obj = _world.Create();
        var host = obj.AddBehaviour<Host>();
        int landed = 0, acted = 0;
        // Both delegates are made once, outside Cycle, because creating them on each pass would
        // allocate and spoil the measure.
        Action<Transform> land = _ => landed++;
        Action act = () => acted++;
        void Cycle()
        {
            obj.Transform.MoveTo(new Vector3(landed, 0, 1), 0.05f, land);
            obj.Transform.ScaleTo(2f, 0.05f);
            obj.Transform.MoveYTo(3f, 0.05f);
            obj.Transform.PunchScale(new Vector3(0.25f), 0.05f);
            host.RunAfter(0.05f, act);
            // Each action lasts 3 frames, so after 5 they have ended and the next cycle can reuse
            // their tweens.
            _world.Frames(5);
        }
        // Warm up past the tiered JIT's recompiles, then keep the quietest of three measures.
        for (int i = 0; i < 100; i++) Cycle();
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            // Counts the allocations of this thread alone, so tests running in parallel do not
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Cycle();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // 100 warm-up cycles and at least one measured batch of 20 make 120 callbacks; fewer would
        // mean the zero came from moves that never finished.
        Assert.True(landed >= 120 && acted >= 120, $"{landed} landings, {acted} actions");
    }

    private sealed class Host : Behaviour
    {
    }
}
