/*
 * Pins down the order and timing of what Runtime.Frame does: hooks, physics steps, routines,
 * tweens, destruction and the searches over the object tree. Most tests attach Recorder behaviours
 * that write "label:hook@frame" into a shared list, clear the list after setting up, run frames
 * and compare the whole list, so a missing, extra or misplaced call fails. SelfDestroyer and
 * Spawner change the scene from inside their own update to test changes made in the middle of a
 * frame. The tree tests compare the runtime's answers with a plain walk over the same objects.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class FrameLoopTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with an
    /// empty scene and its first frame is number 1.
    /// </summary>
    private readonly Runtime _runtime = new(new RuntimeOptions { Content = new ContentStore(Path.GetTempPath()), Seed = 1 });

    /// <summary>
    /// Puts a Recorder on the given object, or on a new root object named after the label. Label
    /// and log are set only once the behaviour has been added.
    /// </summary>
    private Recorder Add(string label, List<string> log, SceneObject? on = null)
    {
        var obj = on ?? _runtime.CreateObject(label);
        var r = obj.AddBehaviour<Recorder>();
        r.label = label;
        r.Log = log;
        return r;
    }

    [Fact]
    public void One_frame_runs_begin_then_steps_then_update_routines_tweens_then_late()
    {
        var log = new List<string>();
        var r = Add("a", log);
        // Tick logs only after its first yield, so seeing "routine@1" requires the routine to have
        // reached that yield before frame 1 resumes it.
        r.StartRoutine(Tick(log));
        // Even a delay of zero waits for the frame's tween stage: had it fired here, the Clear
        // below would have wiped its entry.
        _runtime.Tweens.Delay(r.Owner, 0f, () => log.Add("tween"));
        log.Clear();

        _runtime.Frame(0.02f);

        Assert.Equal(["a:begin@1", "a:fixed@1", "a:update@1", "routine@1", "tween", "a:late@1"], log);

        IEnumerator Tick(List<string> l)
        {
            while (true)
            {
                yield return null;
                l.Add($"routine@{_runtime.Time.FrameCount}");
            }
        }
    }

    [Fact]
    public void Physics_steps_follow_scaled_game_time_with_a_cap_on_catch_up()
    {
        var log = new List<string>();
        Add("a", log);
        _runtime.Frame(0.1f); // five steps of 0.02
        Assert.Equal(5, log.Count(e => e.StartsWith("a:fixed")));

        log.Clear();
        _runtime.Time.TimeScale = 0.5f;
        _runtime.Frame(0.04f); // 0.02 of game time: one step
        Assert.Equal(1, log.Count(e => e.StartsWith("a:fixed")));

        log.Clear();
        _runtime.Time.TimeScale = 1f;
        // Uncapped, 10 s would ask for 500 steps of 0.02.
        _runtime.Frame(10f); // a stall: no more than the cap
        Assert.Equal(Runtime.MaxStepsPerFrame, log.Count(e => e.StartsWith("a:fixed")));
    }

    [Fact]
    public void Inactive_objects_get_no_hooks_and_resume_when_switched_on()
    {
        var log = new List<string>();
        var parent = _runtime.CreateObject("parent");
        var child = _runtime.CreateObject("child", parent.Transform);
        Add("c", log, child);
        parent.SetActive(false);
        log.Clear();

        // This frame still counts although nobody hears it, so the hooks below carry number 2. The
        // begin is put off while the parent is inactive, not lost.
        _runtime.Frame(0.02f);
        Assert.Empty(log);

        parent.SetActive(true);
        _runtime.Frame(0.02f);
        Assert.Equal(["c:begin@2", "c:fixed@2", "c:update@2", "c:late@2"], log);
    }

    /// <summary>
    /// The ways a waiting behaviour can be let go. The last one ends as it started, inactive, and
    /// so must not lead to a begin.
    /// </summary>
    public enum Release
    {
        ObjectSwitchedOn,
        BehaviourSwitchedOn,
        MovedToTheRoot,
        MovedUnderAnActiveObject,
        SwitchedOnAndOffAgain,
    }

    // The frame looks at waiting behaviours again only after a change that may let one begin: each such change counts.
    [Theory]
    [InlineData(Release.ObjectSwitchedOn, true)]
    [InlineData(Release.BehaviourSwitchedOn, true)]
    [InlineData(Release.MovedToTheRoot, true)]
    [InlineData(Release.MovedUnderAnActiveObject, true)]
    [InlineData(Release.SwitchedOnAndOffAgain, false)]
    public void A_behaviour_held_back_for_frames_begins_in_the_frame_after_it_is_let_go(Release release, bool begins)
    {
        var log = new List<string>();
        var hidden = _runtime.CreateObject("hidden");
        var shown = _runtime.CreateObject("shown");
        // For the two moves the holder itself stays switched on and is held back only by its
        // hidden parent, so the change of parent alone must release it.
        var holder = _runtime.CreateObject("holder", release is Release.MovedToTheRoot or Release.MovedUnderAnActiveObject ? hidden.Transform : null);
        var r = Add("w", log, holder);
        hidden.SetActive(false);
        if (release is Release.ObjectSwitchedOn or Release.SwitchedOnAndOffAgain) holder.SetActive(false);
        if (release is Release.BehaviourSwitchedOn) r.Enabled = false;
        log.Clear();
        for (int i = 0; i < 3; i++) _runtime.Frame(0.02f);
        Assert.Empty(log);

        switch (release)
        {
            case Release.ObjectSwitchedOn: holder.SetActive(true); break;
            case Release.BehaviourSwitchedOn: r.Enabled = true; break;
            case Release.MovedToTheRoot: holder.Transform.SetParent(null); break;
            case Release.MovedUnderAnActiveObject: holder.Transform.SetParent(shown.Transform); break;
            case Release.SwitchedOnAndOffAgain: holder.SetActive(true); holder.SetActive(false); break;
        }
        _runtime.Frame(0.02f);

        // Three silent frames came first, so the release shows in frame 4. The count below also
        // rules out a second begin or one under another number.
        Assert.Equal(begins, log.Contains("w:begin@4"));
        Assert.Equal(begins ? 1 : 0, log.Count(e => e.Contains(":begin")));
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        var log = new List<string>();
        var parent = Add("p", log);
        Add("c", log, _runtime.CreateObject("child", parent.Transform));
        _runtime.Frame(0.02f);
        log.Clear();

        _runtime.Destroy(parent.Owner);
        // Destroy only marks the object; it is gone once the next frame has run.
        Assert.False(parent.Owner.IsDestroyed);
        _runtime.Frame(0.02f);

        // The whole list for frame 2: marked objects get no step, update or late call any more,
        // and the parent hears of its end before the child.
        Assert.Equal(["p:destroy@2", "c:destroy@2"], log);
        Assert.True(parent.Owner.IsDestroyed);
        Assert.Empty(_runtime.Roots);
        log.Clear();
        _runtime.Frame(0.02f);
        Assert.Empty(log);
    }

    [Fact]
    public void Destroying_an_object_inside_its_own_hook_skips_no_sibling_and_calls_none_twice()
    {
        var log = new List<string>();
        var objects = Enumerable.Range(0, 4).Select(i => _runtime.CreateObject($"o{i}")).ToList();
        foreach (var o in objects)
        {
            var s = o.AddBehaviour<SelfDestroyer>();
            s.Log = log;
        }
        // All four destroy themselves during the same round of updates. Taking each out of a list
        // at once while walking it by index would skip the next one, giving o0 and o2 only.
        _runtime.Frame(0.02f);
        Assert.Equal(["o0", "o1", "o2", "o3"], log);
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void A_behaviour_added_during_a_frame_begins_in_the_next_one()
    {
        var log = new List<string>();
        var spawner = _runtime.CreateObject("spawner").AddBehaviour<Spawner>();
        spawner.Log = log;
        _runtime.Frame(0.02f);
        // "new:create" is written by the spawner. The new Recorder stays silent for the rest of
        // frame 1, even in the late stage that follows the update.
        Assert.Equal(["new:create"], log);
        _runtime.Frame(0.02f);
        Assert.Equal(["new:create", "new:begin@2", "new:fixed@2", "new:update@2", "new:late@2"], log);
    }

    [Fact]
    public void Find_all_lists_active_objects_in_scene_order_depth_first()
    {
        var log = new List<string>();
        var a = Add("a", log);
        Add("a1", log, _runtime.CreateObject("a1", a.Transform));
        var b = Add("b", log);
        var hidden = Add("hidden", log, _runtime.CreateObject("hidden", b.Transform));
        hidden.Owner.SetActive(false);
        Add("c", log);

        Assert.Equal(["a", "a1", "b", "c"], _runtime.FindAll<Recorder>().Select(r => r.label));
        Assert.Same(a, a.Owner.GetBehaviourInChildren<Recorder>());

        // An object without one of its own: the first active descendant, depth first; the nearest ancestor.
        var holder = _runtime.CreateObject("holder");
        var off = Add("off", log, _runtime.CreateObject("off", holder.Transform));
        off.Owner.SetActive(false);
        // deep lies two levels below the holder and late only one, but deep's branch comes first:
        // a search level by level would wrongly answer late.
        var deep = Add("deep", log, _runtime.CreateObject("deep", _runtime.CreateObject("mid", holder.Transform).Transform));
        Add("late", log, _runtime.CreateObject("late", holder.Transform));
        Assert.Same(deep, holder.GetBehaviourInChildren<Recorder>());
        var bare = _runtime.CreateObject("bare", deep.Transform);
        Assert.Same(deep, bare.GetBehaviourInParent<Recorder>());
    }

    public enum TreeChange { SwitchedOff, SwitchedOn, MovedUnderAHiddenObject, MovedToTheRoot, BehaviourAdded, BehaviourRemoved, RootMarkedForDestruction, ChildDestroyed, ObjectMade, ObjectCopied }

    // The searches and active flags are kept between changes of the tree: each kind of change must show at once.
    [Theory]
    [InlineData(TreeChange.SwitchedOff)]
    [InlineData(TreeChange.SwitchedOn)]
    [InlineData(TreeChange.MovedUnderAHiddenObject)]
    [InlineData(TreeChange.MovedToTheRoot)]
    [InlineData(TreeChange.BehaviourAdded)]
    [InlineData(TreeChange.BehaviourRemoved)]
    [InlineData(TreeChange.RootMarkedForDestruction)]
    [InlineData(TreeChange.ChildDestroyed)]
    [InlineData(TreeChange.ObjectMade)]
    [InlineData(TreeChange.ObjectCopied)]
    public void Searches_and_active_flags_follow_every_change_of_the_tree(TreeChange change)
    {
        var log = new List<string>();
        var a = Add("a", log);
        var a1 = Add("a1", log, _runtime.CreateObject("a1", a.Transform));
        var a2 = Add("a2", log, _runtime.CreateObject("a2", a1.Transform));
        var b = Add("b", log);
        var hidden = _runtime.CreateObject("hidden", b.Transform);
        var h1 = Add("h1", log, _runtime.CreateObject("h1", hidden.Transform));
        hidden.SetActive(false);
        _runtime.Frame(0.02f);
        // Searching before the change matters: it gives the runtime results to keep, so that a
        // stale one would show in the second check.
        AssertMatchesTheTree(["a", "a1", "a2", "b"]);

        string[] expected;
        switch (change)
        {
            case TreeChange.SwitchedOff: a1.Owner.SetActive(false); expected = ["a", "b"]; break;
            case TreeChange.SwitchedOn: hidden.SetActive(true); expected = ["a", "a1", "a2", "b", "h1"]; break;
            // a2 goes along as a child of a1, and both vanish from the search because the new
            // parent is inactive.
            case TreeChange.MovedUnderAHiddenObject: a1.Owner.Transform.SetParent(hidden.Transform); expected = ["a", "b"]; break;
            case TreeChange.MovedToTheRoot: h1.Owner.Transform.SetParent(null); expected = ["a", "a1", "a2", "b", "h1"]; break;
            case TreeChange.BehaviourAdded: Add("a2+", log, a2.Owner); expected = ["a", "a1", "a2", "a2+", "b"]; break;
            // Destroys the behaviour, not its object, so a2 below it is still found. The removal
            // takes effect with the frame.
            case TreeChange.BehaviourRemoved: _runtime.Destroy(a1); _runtime.Frame(0.02f); expected = ["a", "a2", "b"]; break;
            // No frame is run: the search leaves out a marked root and all below it at once, while
            // a2's active flag stays true until the destruction is carried out.
            case TreeChange.RootMarkedForDestruction: _runtime.Destroy(a.Owner); expected = ["b"]; break;
            case TreeChange.ChildDestroyed: _runtime.Destroy(a1.Owner); _runtime.Frame(0.02f); expected = ["a", "b"]; break;
            case TreeChange.ObjectMade: Add("c", log); expected = ["a", "a1", "a2", "b", "c"]; break;
            // The copy of a1 brings its child and their labels along and becomes b's last child,
            // hence a1 and a2 a second time after b.
            default: _runtime.Instantiate(a1.Owner, b.Transform); expected = ["a", "a1", "a2", "b", "a1", "a2"]; break;
        }
        AssertMatchesTheTree(expected);
        Assert.Equal(change is not TreeChange.SwitchedOff and not TreeChange.MovedUnderAHiddenObject and not TreeChange.ChildDestroyed, a2.Owner.ActiveInHierarchy);
        Assert.Equal(change is TreeChange.SwitchedOn or TreeChange.MovedToTheRoot, h1.Owner.ActiveInHierarchy);
    }

    private void AssertMatchesTheTree(string[] expected)
    {
        var found = new List<Recorder>();
        _runtime.FindAll(found);
        Assert.Equal(expected, found.Select(r => r.label));
        // The same search by hand, and every object's flag against its parent chain.
        var walked = new List<Recorder>();
        foreach (var root in _runtime.Roots)
        {
            if (root.ActiveSelf && !root.IsDestroyRequested) Walk(root, walked);
        }
        // Compares the behaviours themselves, since after a copy two of them share a label.
        Assert.Equal(walked, found);
        foreach (var root in _runtime.Roots) CheckActive(root);

        // Lists an object's own recorders before those of its children and turns back at a
        // switched-off child, whose whole branch is then left out.
        static void Walk(SceneObject o, List<Recorder> into)
        {
            into.AddRange(o.Behaviours.OfType<Recorder>());
            foreach (var child in o.Transform.Children)
            {
                if (child.Owner.ActiveSelf) Walk(child.Owner, into);
            }
        }

        // Works the flag out afresh: one switched-off link anywhere up to the root makes it false.
        // Unlike Walk, it also goes into hidden branches, where the flag must be false.
        static void CheckActive(SceneObject o)
        {
            bool active = !o.IsDestroyed;
            for (var t = o.Transform; t is not null; t = t.Parent) active &= t.Owner.ActiveSelf;
            Assert.Equal(active, o.ActiveInHierarchy);
            foreach (var child in o.Transform.Children) CheckActive(child.Owner);
        }
    }

    private sealed class SelfDestroyer : Behaviour
    {
        public List<string> Log = new();

        protected override void OnUpdate()
        {
            Log.Add(Owner.Name);
            Runtime.Destroy(Owner);
        }
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Log = new();
        /// <summary>
        /// Limits the spawner to one new object; without it, frame 2 would log a second
        /// "new:create".
        /// </summary>
        private bool _done;

        protected override void OnUpdate()
        {
            if (_done) return;
            _done = true;
            var r = Runtime.CreateObject("new").AddBehaviour<Recorder>();
            r.label = "new";
            r.Log = Log;
            Log.Add("new:create");
        }
    }
}
