/*
 * Checks in which frame routines and delayed actions run when the test steps the frames by hand.
 * Tests take a behaviour from Host, start an iterator or an action on it, call Frame with 1/60 s
 * and compare _log, where WaitThenLog writes its entry with the number of the frame it resumed in.
 * xUnit builds a new instance for each test case, so the log and the frame count start afresh and
 * "done@6" means the sixth call of Frame.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { Content = new ContentStore(Path.GetTempPath()), Seed = 1 });
    private readonly List<string> _log = new();

    private Behaviour Host(string name = "host") => _runtime.CreateObject(name).AddBehaviour<Plain>();

    /// <summary>
    /// The frame number is read after the yield, so an entry tells when the wait ended, not when it
    /// was asked for.
    /// </summary>
    private IEnumerator WaitThenLog(float seconds, string entry)
    {
        yield return Wait.Seconds(seconds);
        _log.Add($"{entry}@{_runtime.Time.FrameCount}");
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait()
    {
        // No frame is stepped in this test: StartRoutine itself must run the body to its first
        // yield, which leaves "after" out of the log.
        Host().StartRoutine(Body());
        Assert.Equal(["before"], _log);

        IEnumerator Body()
        {
            _log.Add("before");
            yield return null;
            _log.Add("after");
        }
    }

    [Theory]
    [InlineData(0f, 1)] // a zero wait still gives up the frame
    [InlineData(0.1f, 6)] // 6 frames of 1/60 s reach 0.1 s
    [InlineData(1f, 60)]
    public void Waits_count_game_time_and_never_resume_in_the_frame_that_asked(float seconds, int frames)
    {
        Host().StartRoutine(WaitThenLog(seconds, "done"));
        // Stops one frame short, so a wait that ends early fails the empty check and one that ends
        // late fails the last check. For a zero wait the loop runs no frame at all, which shows
        // that starting alone does not get past the wait.
        for (int i = 0; i < frames - 1; i++) _runtime.Frame(1f / 60f);
        Assert.Empty(_log);
        _runtime.Frame(1f / 60f);
        Assert.Equal([$"done@{frames}"], _log);
    }

    [Fact]
    public void A_slower_time_scale_stretches_waits()
    {
        _runtime.Time.TimeScale = 0.05f;
        Host().StartRoutine(WaitThenLog(1f, "done"));
        // At scale 0.05 one game second takes 20 s of frames, 1200 in all. These 1140 reach only
        // 0.95 s; the 61 below bring the total to 1201, one more than needed, to leave room for
        // float rounding.
        for (int i = 0; i < 60 * 19; i++) _runtime.Frame(1f / 60f);
        Assert.Empty(_log);
        for (int i = 0; i < 61; i++) _runtime.Frame(1f / 60f);
        Assert.Single(_log);
    }

    [Fact]
    public void Stopping_by_name_ends_only_the_routines_of_that_name_on_that_behaviour()
    {
        var a = Host("a");
        var b = Host("b");
        a.StartRoutine(WaitThenLog(0.05f, "a-delay"), "Delay");
        a.StartRoutine(WaitThenLog(0.05f, "a-other"), "Other");
        b.StartRoutine(WaitThenLog(0.05f, "b-delay"), "Delay");
        a.StopRoutine("Delay");
        for (int i = 0; i < 10; i++) _runtime.Frame(1f / 60f);
        Assert.Equal(["a-other@3", "b-delay@3"], _log);
    }

    [Fact]
    public void Routines_end_with_their_object_and_wait_while_it_is_inactive()
    {
        var doomed = Host("doomed");
        var paused = Host("paused");
        doomed.StartRoutine(WaitThenLog(0.05f, "doomed"));
        paused.StartRoutine(WaitThenLog(0.05f, "paused"));
        paused.Owner.SetActive(false);
        _runtime.Destroy(doomed.Owner);
        for (int i = 0; i < 10; i++) _runtime.Frame(1f / 60f);
        Assert.Empty(_log);
        // The destroyed object's routine has left the scheduler, while the inactive object's
        // routine is still held there.
        Assert.Equal(1, _runtime.Routines.Count);

        paused.Owner.SetActive(true);
        _runtime.Frame(1f / 60f);
        // The wait ran out during the ten inactive frames, so the first active frame, the 11th,
        // resumes it. Had the time stood still while inactive, two more frames would be needed.
        Assert.Equal(["paused@11"], _log);
    }

    [Fact]
    public void Nested_iterators_run_inside_their_parent_routine()
    {
        Host().StartRoutine(Outer());
        for (int i = 0; i < 20; i++) _runtime.Frame(1f / 60f);
        // 0.02 s is more than one frame of 1/60 s and less than two, so the inner iterator ends in
        // frame 2. The parent goes on in that same frame, without giving up another one for the
        // return.
        Assert.Equal(["done@2", "outer@2"], _log);

        IEnumerator Outer()
        {
            yield return WaitThenLog(0.02f, "done");
            _log.Add($"outer@{_runtime.Time.FrameCount}");
        }
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(1f, 60)]
    public void A_delayed_action_runs_in_the_frame_a_routine_waiting_as_long_resumes(float seconds, int frames)
    {
        var host = Host();
        host.StartRoutine(WaitThenLog(seconds, "routine"));
        host.RunAfter(seconds, () => _log.Add($"delayed@{_runtime.Time.FrameCount}"));
        for (int i = 0; i < frames - 1; i++) _runtime.Frame(1f / 60f);
        Assert.Empty(_log);
        _runtime.Frame(1f / 60f);
        // Both are due in the same frame, so the order of the entries is the order in which they
        // were started.
        Assert.Equal([$"routine@{frames}", $"delayed@{frames}"], _log);
    }

    [Fact]
    public void A_delayed_action_waits_while_its_object_is_inactive_and_stops_by_name()
    {
        var paused = Host("paused");
        var named = Host("named");
        paused.RunAfter(0.05f, () => _log.Add("paused"));
        named.RunAfter(0.05f, () => _log.Add("named"), "Later");
        paused.Owner.SetActive(false);
        named.StopRoutine("Later");
        for (int i = 0; i < 10; i++) _runtime.Frame(1f / 60f);
        Assert.Empty(_log);

        paused.Owner.SetActive(true);
        _runtime.Frame(1f / 60f);
        Assert.Equal(["paused"], _log);
        // Neither entry may linger: one left when its action ran, the other when it was stopped by
        // name.
        Assert.Equal(0, _runtime.Routines.Count);
    }

    [Fact]
    public void A_handle_kept_past_its_routine_stops_nothing_that_runs_later()
    {
        var host = Host();
        var first = host.RunAfter(0f, () => _log.Add("first"));
        _runtime.Frame(1f / 60f);
        Assert.False(first.IsRunning);

        // The ended routine's object is made to run the next start: the old handle must not reach it.
        var second = host.StartRoutine(WaitThenLog(0.05f, "second"));
        var third = host.RunAfter(0.05f, () => _log.Add("third"));
        // The stale handle must match neither of the running entries, even where one of them
        // reuses the object it once pointed to.
        host.StopRoutine(first);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.True(third.IsRunning);
        for (int i = 0; i < 10; i++) _runtime.Frame(1f / 60f);
        // "second" starts after frame 1 and waits three frames, so it resumes in frame 4.
        Assert.Equal(["first", "second@4", "third"], _log);

        // A default handle belongs to no routine; stopping it must be harmless and it must report
        // that it is not running.
        host.StopRoutine(default(RoutineHandle));
        Assert.False(default(RoutineHandle).IsRunning);
    }

    [Fact]
    public void A_routine_that_ends_the_scheduler_under_it_leaves_the_next_start_alone()
    {
        var host = Host();
        host.StartRoutine(ClearThenGoOn());
        // Due in the same frame, behind the one that clears: it goes with the clearing, and the frame must not
        // look for it where the cleared list no longer reaches.
        host.StartRoutine(WaitThenLog(0f, "cleared away"));
        _runtime.Frame(1f / 60f);
        // The cleared routine's object runs the new start, and the old body's end must not end that one.
        Assert.Equal(["cleared", "next started"], _log);
        Assert.Equal(1, _runtime.Routines.Count);
        _runtime.Frame(1f / 60f);
        Assert.Equal(["cleared", "next started", "next resumed"], _log);

        IEnumerator ClearThenGoOn()
        {
            yield return null;
            _runtime.Routines.Clear();
            _log.Add("cleared");
            // Runs Next up to its yield while this body is still on the stack, so "next started"
            // is logged in the same frame as "cleared". The new routine resumes only in the
            // following frame.
            host.StartRoutine(Next());
        }

        IEnumerator Next()
        {
            _log.Add("next started");
            yield return null;
            _log.Add("next resumed");
        }
    }

    /// <summary>
    /// Adds no behaviour of its own; it only gives Host a concrete type to attach, so that routines
    /// have an owner.
    /// </summary>
    private sealed class Plain : Behaviour
    {
    }
}
