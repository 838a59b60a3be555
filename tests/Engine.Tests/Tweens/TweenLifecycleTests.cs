/*
 * Checks the life of a single tween from creation to its end: start value, delay, easing, time
 * scale, kill, loss of the target and chaining from a completion. The tests build objects in a
 * real runtime held by a TweenWorld, step it at 1/60 s a frame, then compare positions, completion
 * counts and the runner's Count. xUnit makes a new instance of the class for each test case, so no
 * tween or time scale carries over. Expected numbers rest on whole frames: Run(0.5) is 30 of them.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweens;

public sealed class TweenLifecycleTests : IDisposable
{
    private readonly TweenWorld _world = new();

    public void Dispose() => _world.Dispose();

    private float X(SceneObject obj) => obj.Transform.Position.X;

    [Fact]
    public void A_zero_length_tween_ends_on_the_first_advance_even_with_game_time_stopped()
    {
        var obj = _world.Create();
        _world.Runtime.Time.TimeScale = 0f;
        int completions = 0;
        obj.Transform.TweenPositionX(3f, 0f).OnComplete(() => completions++);

        _world.Frames(1);

        Assert.Equal(3f, X(obj));
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Out-quad is 1 - (1 - t)², so at half time it gives 0.75 and 8 × 0.75 = 6; a linear curve
    /// would give 4.
    /// </summary>
    [Fact]
    public void Without_an_ease_set_the_default_out_quad_is_used()
    {
        var obj = _world.Create();
        obj.Transform.TweenPositionX(8f, 1f);

        _world.Run(0.5);

        Assert.Equal(6f, X(obj), 4);
    }

    [Fact]
    public void It_starts_from_the_value_at_its_first_advance_and_after_its_delay()
    {
        var now = _world.Create("Now");
        var later = _world.Create("Later");
        now.Transform.TweenPositionX(10f, 1f).SetEase(Ease.Linear);
        var delayed = later.Transform.TweenPositionX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        now.Transform.Position = new Vector3(4, 0, 0); // moved after the tween was made, before it first ran

        _world.Run(0.4);
        Assert.Equal(0f, X(later));
        later.Transform.Position = new Vector3(2, 0, 0); // still waiting: this is where it will start from

        _world.Run(0.1);
        // 30 frames in, the undelayed tween is halfway from 4 to 10, which is 7; had it taken its
        // start when it was made, it would read 5.
        Assert.Equal(7f, X(now), 4);
        _world.Run(0.5);
        Assert.Equal(6f, X(later), 4);
        // The delayed tween needs 30 frames of waiting plus 60 of running. 60 have passed, so 29
        // more leave it one frame short and the 90th ends it.
        _world.Frames(29);
        Assert.False(delayed.IsFinished);
        _world.Frames(1);
        Assert.True(delayed.IsCompleted);
        Assert.Equal(10f, X(later));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_target_or_its_parent_stops_the_tween_where_it_is_without_completion(bool destroyParent)
    {
        var parent = _world.Create("Parent");
        var obj = _world.Runtime.CreateObject("Thing", parent.Transform);
        int completions = 0;
        var tween = obj.Transform.TweenPositionX(10f, 1f).OnComplete(() => completions++);
        // Due at 0.75 s, so it is still pending when the target goes at 0.5 s; a callback that
        // outlived its target would show up in the shared count.
        var delay = _world.Runtime.Tweens.Delay(obj, 0.75f, () => completions++);
        _world.Run(0.5);
        float reached = X(obj);

        _world.Runtime.Destroy(destroyParent ? parent : obj);
        _world.Frames(1);

        Assert.Equal(reached, X(obj));
        _world.Run(2);
        Assert.Equal(0, completions);
        Assert.True(tween.IsFinished);
        Assert.False(tween.IsCompleted);
        Assert.False(delay.IsCompleted);
        Assert.Equal(0, _world.Runtime.Tweens.Count);
    }

    [Theory]
    [InlineData(false, 0, 5f)]
    [InlineData(true, 1, 10f)]
    public void Kill_stops_in_place_or_jumps_to_the_end_with_completion(bool complete, int expectedCompletions, float expectedX)
    {
        var obj = _world.Create();
        int completions = 0;
        var tween = obj.Transform.TweenPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        _world.Run(0.5);

        tween.Kill(complete);
        _world.Run(1);

        Assert.Equal(expectedX, X(obj), 4);
        Assert.Equal(expectedCompletions, completions);
        Assert.True(tween.IsFinished);
        Assert.Equal(complete, tween.IsCompleted);
    }

    [Fact]
    public void Killing_by_target_stops_that_objects_tweens_and_spares_the_others()
    {
        var door = _world.Create("Door");
        var other = _world.Create("Other");
        door.Transform.TweenPositionX(10f, 1f);
        door.Transform.TweenPunchScale(new Vector3(0.25f), 0.5f, 10, 1f);
        other.Transform.TweenPositionX(10f, 1f);
        _world.Frames(8); // a third of a swing past the second crossing: well off the start
        var doorScale = door.Transform.LocalScale;

        // Completing a punch early puts the scale back, so a new punch cannot drift from a half-swung start.
        int killed = _world.Runtime.Tweens.Kill(door, complete: true);
        // With the 8 frames before, these 60 outlast the other object's one-second tween, so it
        // reaches 10 by itself, while the door is at 10 because of the completing kill.
        _world.Run(1);

        Assert.Equal(2, killed);
        Assert.NotEqual(Vector3.One, doorScale);
        Assert.Equal(Vector3.One, door.Transform.LocalScale);
        Assert.Equal(10f, X(door));
        Assert.Equal(10f, X(other));
        Assert.Equal(0, _world.Runtime.Tweens.Kill(door));
    }

    /// <summary>
    /// Each frame gives 0.05 / 60 = 1/1200 s of game time, so the one-second tween needs 1200
    /// frames: after 1199 it still runs, after 1200 it is done. The unscaled tween counts real time
    /// and is done after 60.
    /// </summary>
    [Theory]
    [InlineData(false, 60, false)]
    [InlineData(false, 1199, false)]
    [InlineData(false, 1200, true)]
    [InlineData(true, 60, true)]
    public void A_time_scale_of_one_twentieth_stretches_game_time_tweens_but_not_unscaled_ones(bool unscaled, int frames, bool done)
    {
        var obj = _world.Create();
        _world.Runtime.Time.TimeScale = 0.05f;
        var tween = obj.Transform.TweenPositionX(1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled);

        _world.Frames(frames);

        Assert.Equal(done, tween.IsCompleted);
        if (!done) Assert.Equal(frames / 1200f, X(obj), 4);
    }

    [Fact]
    public void A_tween_started_from_a_completion_runs_from_where_the_first_ended()
    {
        var image = _world.Create().AddBehaviour<UiImage>();
        image.color = Color.Clear;
        var flash = new Color(1, 0, 0, 0.29411766f);
        Tween? fadeOut = null;
        // The fade is built inside the completion, when the colour already equals flash, so it
        // starts at alpha 0.294 and its linear midpoint is 0.147.
        image.TweenColor(flash, 0.5f).OnComplete(() => fadeOut = image.TweenColor(flash.WithAlpha(0f), 0.5f).SetEase(Ease.Linear));

        _world.Run(0.5);
        Assert.Equal(flash, image.color);
        Assert.NotNull(fadeOut);

        _world.Run(0.25);
        Assert.Equal(0.29411766f / 2f, image.color.A, 2);
        _world.Run(0.25);
        Assert.True(fadeOut!.IsCompleted);
        Assert.Equal(flash.WithAlpha(0f), image.color);
    }
}
