/*
 * Checks how a sequence places its members in time, and how it ends early. Tests build a sequence
 * from tweens, intervals and callbacks, advance a TweenWorld by frames or seconds, and read
 * positions, callback times and the runner's count. Most expected values follow from the frame
 * length, so changing it in a test means working them out again. Members must be added before the
 * sequence first runs.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweens;

public sealed class SequenceTests : IDisposable
{
    private readonly TweenWorld _world = new(frameSeconds: 0.1f);

    public void Dispose() => _world.Dispose();

    private TweenRunner Tweens => _world.Runtime.Tweens;

    [Fact]
    public void Appended_tweens_run_one_after_another_each_from_where_the_last_ended()
    {
        // A 0.3 s step does not divide 1 s, so the first tween ends inside a frame and the
        // remainder must pass to the second.
        var world = new TweenWorld(frameSeconds: 0.3f);
        using var _ = world;
        var obj = world.Create();
        int completions = 0;
        // The second tween must take its start when its turn comes. At 1.2 s it is then at 10 +
        // 0.2 * 10 = 12; a start of 0 read at creation would give 4.
        var sequence = world.Runtime.Tweens.Sequence()
            .Append(obj.Transform.TweenPositionX(10f, 1f).SetEase(Ease.Linear))
            .Append(obj.Transform.TweenPositionX(20f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => completions++);
        Assert.Equal(2f, sequence.Duration);

        world.Frames(1);
        Assert.Equal(3f, obj.Transform.Position.X, 4); // the runner does not also advance the members
        world.Frames(3); // 1.2 s: the first ended at 1 s, the second has run the 0.2 s left over
        Assert.Equal(12f, obj.Transform.Position.X, 4);
        // This reaches 1.8 s, still short of the 2 s duration; the next frame reaches 2.1 s and
        // completes it.
        world.Frames(2);
        Assert.Equal(0, completions);
        world.Frames(1);
        Assert.Equal(20f, obj.Transform.Position.X);
        Assert.Equal(1, completions);
        world.Frames(5);
        Assert.Equal(1, completions);
        Assert.Equal(0, world.Runtime.Tweens.Count);
    }

    [Fact]
    public void Joined_tweens_run_together_intervals_wait_and_callbacks_fire_at_their_place()
    {
        var obj = _world.Create();
        double? calledAt = null, completedAt = null;
        var clock = _world.Runtime.Time;
        // The move and the joined scale share 0 to 1 s, the interval lasts until 1.5 s, the
        // callback fires there, and the Y move fills the last 0.5 s. Join adds no length, so the
        // duration is 2 s.
        var sequence = Tweens.Sequence()
            .Append(obj.Transform.TweenPositionX(10f, 1f))
            .Join(obj.Transform.TweenScale(2f, 1f))
            .AppendInterval(0.5f)
            .AppendCallback(() => calledAt = clock.Time)
            .Append(obj.Transform.TweenPositionY(5f, 0.5f))
            .OnComplete(() => completedAt = clock.Time);
        Assert.Equal(2f, sequence.Duration);

        _world.Run(1);
        Assert.Equal(new Vector3(10, 0, 0), obj.Transform.Position);
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        // At 1.4 s the interval is still running, so neither the callback nor the Y move may have
        // begun.
        _world.Run(0.4);
        Assert.Equal(0f, obj.Transform.Position.Y);
        Assert.Null(calledAt);
        _world.Run(0.1);
        Assert.Equal(1.5, calledAt!.Value, 4);
        Assert.True(obj.Transform.Position.Y > 0f);
        _world.Run(0.5);
        Assert.Equal(new Vector3(10, 5, 0), obj.Transform.Position);
        Assert.Equal(2.0, completedAt!.Value, 4);
    }

    [Theory]
    [InlineData("destroy the first member's target")]
    [InlineData("destroy the sequence's own target")]
    [InlineData("kill the first member")]
    [InlineData("kill the sequence")]
    public void A_dead_member_target_or_a_kill_ends_the_sequence_and_its_members_without_completion(string how)
    {
        // Separate objects let each case remove one target and leave the others alive, so the
        // ending must spread through the sequence.
        var owner = _world.Create("Owner");
        var first = _world.Create("First");
        var second = _world.Create("Second");
        // One counter serves the first member, the callback and the sequence, so a completion from
        // any of them fails the test.
        int completions = 0;
        var firstMove = first.Transform.TweenPositionX(10f, 1f);
        var secondMove = second.Transform.TweenPositionX(10f, 1f);
        var sequence = Tweens.Sequence(owner)
            .Append(firstMove.OnComplete(() => completions++))
            .Append(secondMove)
            .AppendCallback(() => completions++)
            .OnComplete(() => completions++);
        // Stops midway through the first move, before the second has started; that is why the
        // second object must still be at 0 afterwards.
        _world.Run(0.5);

        switch (how)
        {
            case "destroy the first member's target": _world.Runtime.Destroy(first); break;
            case "destroy the sequence's own target": _world.Runtime.Destroy(owner); break;
            case "kill the first member": firstMove.Kill(); break;
            // Handles "kill the sequence", and also any text that matches no label above, so a new
            // case needs its own label.
            default: sequence.Kill(); break;
        }
        // Longer than the 1.5 s that were left, so a surviving member would have had time to move
        // and complete.
        _world.Run(3);

        Assert.Equal(0, completions);
        Assert.Equal(0f, second.Transform.Position.X);
        Assert.True(sequence.IsFinished);
        Assert.False(sequence.IsCompleted);
        Assert.True(firstMove.IsFinished && secondMove.IsFinished);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_burst_overshoots_its_scatter_point_then_flies_home_and_is_destroyed_on_completion()
    {
        var world = new TweenWorld(frameSeconds: 1f / 60f);
        using var _ = world;
        var diamond = world.Create("Diamond");
        var scatter = new Vector3(3, 0, 0);
        var home = new Vector3(-1, 4, 0);
        float farthest = 0f;
        Vector3? landedAt = null;
        // The callback sits between the two moves and requires the exact scatter point, so the
        // first move must set its end value before the flight home begins.
        world.Runtime.Tweens.Sequence(diamond)
            .Append(diamond.Transform.TweenPosition(scatter, 0.45f).SetEase(Ease.OutBack))
            .AppendCallback(() => Assert.Equal(scatter, diamond.Transform.Position))
            .Append(diamond.Transform.TweenPosition(home, 0.3f).SetEase(Ease.Linear))
            .OnComplete(() =>
            {
                // The position is stored before the object is destroyed and compared later; it
                // stays null, and fails the comparison, if completion never comes.
                landedAt = diamond.Transform.Position;
                world.Runtime.Destroy(diamond);
            });

        // 27 frames of 1/60 s cover the 0.45 s outward move. Its overshoot is about a tenth of 3,
        // which puts the peak near 3.3.
        for (int i = 0; i < 27; i++)
        {
            world.Frames(1);
            farthest = MathF.Max(farthest, diamond.Transform.Position.X);
        }
        world.Run(0.5);

        Assert.InRange(farthest, 3.2f, 3.31f); // a tenth of the way past, at most
        Assert.Equal(home, landedAt);
        Assert.True(diamond.IsDestroyed);
    }

    [Fact]
    public void Frame_steps_that_sum_a_hair_short_still_end_on_time_alone_and_in_a_sequence()
    {
        // 1/50 s in float is a little under 0.02, so fifty frames come to just under one second.
        var world = new TweenWorld(frameSeconds: 1f / 50f);
        using var _ = world;
        var obj = world.Create();
        bool calledBack = false;
        var move = obj.Transform.TweenPositionX(1f, 1f);
        var sequence = world.Runtime.Tweens.Sequence().Append(move).AppendCallback(() => calledBack = true);
        // This tween is advanced by the runner directly and the other through its sequence, so
        // both routes must forgive the tiny shortfall.
        var alone = world.Create("Alone").Transform.TweenPositionX(1f, 1f);

        world.Frames(50);

        Assert.True(alone.IsCompleted);
        Assert.True(move.IsCompleted);
        Assert.True(calledBack);
        Assert.True(sequence.IsCompleted);
    }

    [Fact]
    public void Only_a_tween_that_has_not_run_can_join_and_only_before_the_sequence_runs()
    {
        var obj = _world.Create();
        var running = obj.Transform.TweenScale(2f, 1f);
        var sequence = Tweens.Sequence().Append(obj.Transform.TweenPositionX(1f, 1f));
        // One frame is enough to count as having run, for the free tween and for the sequence
        // alike.
        _world.Frames(1);

        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(running));
        // The Y tween is new and could join elsewhere; the refusal comes from the sequence having
        // already run.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(obj.Transform.TweenPositionY(1f, 1f)));
    }
}
