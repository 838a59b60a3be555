/*
 * Checks that a finished or killed tween can be run again through Tweens.Replay, keeping its
 * target, curve and completion callback. The tests bring a tween to an end in a TweenWorld, replay
 * it, and step frames to see the new run's start value, its pace and the runner's Count. Replay
 * returns the same tween it was given, so references held from the first run stay usable.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweens;

public sealed class TweenReplayTests : IDisposable
{
    private readonly TweenWorld _world = new();

    public void Dispose() => _world.Dispose();

    private float X(SceneObject obj) => obj.Transform.Position.X;

    [Fact]
    public void A_replayed_tween_runs_again_from_where_its_target_is_then_with_its_curve_and_completion()
    {
        var obj = _world.Create();
        int completions = 0;
        var tween = obj.Transform.TweenPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        _world.Run(1);
        Assert.Equal((10f, 1), (X(obj), completions));

        obj.Transform.Position = new Vector3(4, 0, 0);
        Assert.Same(tween, _world.Runtime.Tweens.Replay(tween));
        Assert.False(tween.IsFinished);
        _world.Run(0.5);
        // The second run starts from 4, so halfway is 4 + 6 / 2 = 7; a start value kept from the
        // first run would give 5.
        Assert.Equal(7f, X(obj), 4);
        Assert.Equal(1, _world.Runtime.Tweens.Count);
        _world.Run(0.5);
        Assert.Equal((10f, 2), (X(obj), completions));
        Assert.Equal(0, _world.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_punch_replayed_from_its_own_completion_is_advanced_once_a_frame()
    {
        var obj = _world.Create();
        int completions = 0;
        // Declared before the assignment so the callback can capture it; it is set by the time the
        // callback runs, since that needs frames to pass.
        EasedTween? punch = null;
        punch = obj.Transform.TweenPunchScale(new Vector3(1f), 0.5f, 1, 1f).OnComplete(() =>
        {
            if (++completions < 3) _world.Runtime.Tweens.Replay(punch!);
        });
        // Each run lasts its 0.5 s: stepped twice a frame, three would be over well before 1.5 s.
        _world.Run(1.4);
        Assert.Equal(2, completions);
        Assert.Equal(1, _world.Runtime.Tweens.Count);
        _world.Run(0.2);
        Assert.Equal(3, completions);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(0, _world.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_running_tween_or_a_sequence_cannot_be_replayed()
    {
        var obj = _world.Create();
        var tween = obj.Transform.TweenPositionX(1f, 1f);
        Assert.Throws<InvalidOperationException>(() => _world.Runtime.Tweens.Replay(tween));
        _world.Frames(2);
        Assert.Throws<InvalidOperationException>(() => _world.Runtime.Tweens.Replay(tween));
        var sequence = _world.Runtime.Tweens.Sequence(obj);
        // Killed first, so the refusal below comes from its being a sequence and not from its
        // still running.
        sequence.Kill();
        Assert.Throws<InvalidOperationException>(() => _world.Runtime.Tweens.Replay(sequence));

        // A killed tween may run again.
        tween.Kill();
        _world.Runtime.Tweens.Replay(tween);
        _world.Run(1);
        Assert.Equal(1f, X(obj));
    }
}
