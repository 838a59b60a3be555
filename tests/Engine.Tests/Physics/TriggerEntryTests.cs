/*
 * Checks when OnTriggerEnter is called: once at each start of an overlap, however the collider
 * came to move or change, and not for entries made void by an earlier hook. Visitor brings an
 * object to a ground point by one of several ways of moving, and Apply changes a still collider
 * and changes it back. A TriggerLog on a zone records the entries, which the tests count by the
 * other object's name. Frames are run after each change, before the log is read.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class TriggerEntryTests
{
    /// <summary>
    /// Build chooses the object from this and GoTo the movement. Tween and SetByCode use the same
    /// plain ball, and MovingParent and KinematicBody share the same frame-by-frame walk.
    /// </summary>
    public enum Way
    {
        CharacterMover,
        Tween,
        SetByCode,
        MovingParent,
        KinematicBody,
        FallingBody,
    }

    /// <summary>
    /// The zone spans x from 4 to 6, so the first and last points are clear of it by far more than
    /// a visitor's radius, and the middle one is at its centre.
    /// </summary>
    private static readonly Vector3 Start = new(0, 0, 0);
    private static readonly Vector3 Inside = new(5, 0, 0);
    private static readonly Vector3 Beyond = new(10, 0, 0);

    /// <summary>Something that can be brought to a ground point by one way of moving.</summary>
    private sealed class Visitor(PhysicsScene scene, Way way)
    {
        public const string Name = "visitor";
        /// <summary>
        /// The object whose transform GoTo drives. For MovingParent this is the parent, while the
        /// collider that enters the zone is on its child.
        /// </summary>
        private readonly SceneObject _moved = Build(scene, way);

        private static SceneObject Build(PhysicsScene scene, Way way)
        {
            const string name = Name;
            switch (way)
            {
                case Way.CharacterMover:
                    return scene.Mover(name, Start).Owner;
                case Way.MovingParent:
                    var parent = scene.Object("parent", Start);
                    var child = scene.Ball(name, Vector3.Zero, 0.3f);
                    // The ball is attached without keeping its world pose, and its local place is
                    // then set, so it hangs 0.5 above the parent's ground point.
                    child.Transform.SetParent(parent.Transform, keepWorldPose: false);
                    child.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                    return parent;
                case Way.FallingBody:
                    // A centre at 0.3 with radius 0.3 puts the ball right on the floor. The balls
                    // moved by code are held at 0.5 and so clear the floor by 0.2.
                    var ball = scene.Ball(name, Start + new Vector3(0, 0.3f, 0), 0.3f);
                    ball.Owner.AddBehaviour<RigidBody>();
                    return ball.Owner;
                case Way.KinematicBody:
                    var held = scene.Ball(name, Start + new Vector3(0, 0.5f, 0), 0.3f);
                    held.Owner.AddBehaviour<RigidBody>().isKinematic = true;
                    return held.Owner;
                default:
                    return scene.Ball(name, Start + new Vector3(0, 0.5f, 0), 0.3f).Owner;
            }
        }

        /// <summary>
        /// Moves the visitor to a ground point, running frames as it goes, and returns after a
        /// pause for physics to catch up. It can be called again from wherever the last call ended.
        /// </summary>
        public void GoTo(Vector3 ground)
        {
            const float speed = 4f;
            var t = _moved.Transform;
            // Each way has its own height: a mover or parent is placed by its foot, a ball by its
            // centre. The falling body starts with its underside at 2.2, above the zone's top at
            // 2, so it enters by falling in.
            var target = way switch
            {
                Way.CharacterMover or Way.MovingParent => ground,
                Way.FallingBody => ground + new Vector3(0, 2.5f, 0),
                _ => ground + new Vector3(0, 0.5f, 0),
            };
            switch (way)
            {
                case Way.CharacterMover:
                    var mover = _moved.GetBehaviour<CharacterController>()!;
                    // Height is multiplied away on both sides of the comparison, since the floor
                    // decides the mover's height and a difference there would keep the loop from
                    // ending.
                    while (Vector3.Distance(t.Position * new Vector3(1, 0, 1), target) > 1e-3f)
                    {
                        var flat = target - t.Position * new Vector3(1, 0, 1);
                        float step = MathF.Min(speed * PhysicsScene.Frame, flat.Length());
                        // The small downward part presses the mover to the floor on each move. The
                        // loop condition keeps flat longer than zero, so it can be normalised.
                        mover.Move(Vector3.Normalize(flat) * step + new Vector3(0, -0.05f, 0));
                        scene.Frames(1);
                    }
                    break;
                case Way.Tween:
                    // At 4 per second the 5 from Start to Inside take 1.25 s, the same pace as the
                    // walking ways.
                    float duration = Vector3.Distance(t.Position, target) / speed;
                    scene.Runtime.Tweens.To(_moved, () => t.Position, p => t.Position = p, target, duration);
                    scene.Seconds(duration);
                    break;
                case Way.SetByCode:
                case Way.FallingBody:
                    // One write covers the whole distance, so the overlap must be found without
                    // any places in between.
                    t.Position = target;
                    break;
                default:
                    while (Vector3.Distance(t.Position, target) > 1e-4f)
                    {
                        var d = target - t.Position;
                        // When less than one frame's travel is left, the whole remainder is taken,
                        // so the walk lands on the target instead of stepping to and fro around
                        // it.
                        t.Position += d.Length() <= speed * PhysicsScene.Frame ? d : Vector3.Normalize(d) * speed * PhysicsScene.Frame;
                        scene.Frames(1);
                    }
                    break;
            }
            // The falling body needs about 0.67 s to drop 2.2 to the floor, so 1.5 s lets it come
            // to rest.
            scene.Seconds(1.5f);
        }
    }

    [Theory]
    [InlineData(Way.CharacterMover)]
    [InlineData(Way.Tween)]
    [InlineData(Way.SetByCode)]
    [InlineData(Way.MovingParent)]
    [InlineData(Way.KinematicBody)]
    [InlineData(Way.FallingBody)]
    public void Entering_is_told_once_per_start_of_overlap(Way way)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var zone = scene.On<TriggerLog>(scene.Box("zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true));
        var visitor = new Visitor(scene, way);
        scene.Frames(5);
        Assert.Equal(0, zone.Count(Visitor.Name));

        visitor.GoTo(Inside);
        Assert.Equal(1, zone.Count(Visitor.Name));
        // Staying inside for a second must add nothing: an entry belongs to the start of an
        // overlap, not to each step of it.
        scene.Seconds(1f);
        Assert.Equal(1, zone.Count(Visitor.Name));

        visitor.GoTo(Beyond);
        Assert.Equal(1, zone.Count(Visitor.Name));
        visitor.GoTo(Inside);
        Assert.Equal(2, zone.Count(Visitor.Name));
        // The zone's underside lies exactly on the floor's top at y = 0, and that touching must
        // not count as an entry.
        Assert.DoesNotContain(zone.Entries, e => e.Other == "floor");
    }

    [Fact]
    public void Where_both_are_triggers_both_are_told()
    {
        using var scene = new PhysicsScene();
        var zone = scene.On<TriggerLog>(scene.Box("zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true));
        var probe = scene.Ball("probe", new Vector3(0, 1, 0), 0.3f, trigger: true);
        var probeLog = scene.On<TriggerLog>(probe);
        scene.Frames(3);
        probe.Transform.Position = new Vector3(5, 1, 0);
        scene.Frames(3);
        Assert.Equal([("probe", zone.Entries[0].Step)], zone.Entries);
        // Uses the step from the zone's log, so both sides must have been told in the same step.
        Assert.Equal([("zone", zone.Entries[0].Step)], probeLog.Entries);
    }

    public enum Change
    {
        Shrunk,
        Recentred,
        SwitchedOff,
        UntouchedLayer,
        ParentMoved,
        ZoneMoved,
    }

    /// <summary>
    /// Code changes a collider that stands still inside a zone so that it no longer overlaps it, then changes
    /// it back: the first change ends the overlap and the second starts a new one, however it was made.
    /// </summary>
    [Theory]
    [InlineData(Change.Shrunk)]
    [InlineData(Change.Recentred)]
    [InlineData(Change.SwitchedOff)]
    [InlineData(Change.UntouchedLayer)]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.ZoneMoved)]
    public void A_still_collider_changed_by_code_leaves_and_enters_again(Change change)
    {
        // The ignored pair lets the visitor leave by layer alone: the zone is on Character, so
        // moving the visitor to ItemFallen ends the overlap without any change of place.
        const string json = """{ "layers": ["Default", "Character", "ItemFallen"], "ignore": [["ItemFallen", "Character"]] }""";
        using var scene = new PhysicsScene(json);
        // Zone x from 4 to 6; the visitor's box reaches 0.5 either side of x = 3.7 or, when wide, x = 4.3.
        var zone = scene.On<TriggerLog>(scene.Box("zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true, layer: "Character"));
        var parent = scene.Object("parent", Vector3.Zero);
        var visitor = scene.Box(Visitor.Name, new Vector3(3.7f, 1, 0), new Vector3(1.4f, 0.5f, 0.5f), parent: parent.Transform);
        // Held by code: two volumes of the level that never move never enter each other.
        visitor.Owner.AddBehaviour<RigidBody>().isKinematic = true;
        scene.Frames(3);
        // The visitor is built already overlapping: 1.4 wide about x = 3.7, it reaches 4.4, past
        // the zone's edge at 4. That first overlap counts as an entry too.
        Assert.Equal(1, zone.Count(Visitor.Name));

        Apply(change, visitor, parent, zone.Transform, away: true);
        scene.Frames(3);
        Apply(change, visitor, parent, zone.Transform, away: false);
        scene.Frames(3);
        // A departure that went unnoticed would leave the count at 1, since the return would look
        // like the same overlap going on.
        Assert.Equal(2, zone.Count(Visitor.Name));
    }

    /// <summary>
    /// With away set, applies a change that ends the overlap; without it, restores the value the
    /// test began with. Shrunk pulls the visitor's edge back to 3.95 and Recentred to 3.4, both
    /// short of the zone's edge at 4. ZoneMoved shifts the zone to z from 5 to 7, clear of the
    /// visitor near z = 0.
    /// </summary>
    private static void Apply(Change change, BoxCollider visitor, SceneObject parent, Transform zone, bool away)
    {
        switch (change)
        {
            case Change.Shrunk:
                visitor.size = away ? new Vector3(0.5f) : new Vector3(1.4f, 0.5f, 0.5f);
                break;
            case Change.Recentred:
                visitor.center = away ? new Vector3(-1, 0, 0) : Vector3.Zero;
                break;
            case Change.SwitchedOff:
                visitor.Enabled = !away;
                break;
            case Change.UntouchedLayer:
                visitor.Owner.Layer = PhysicsLayers.NameToLayer(away ? "ItemFallen" : "Default");
                break;
            case Change.ParentMoved:
                parent.Transform.Position = away ? new Vector3(-3, 0, 0) : Vector3.Zero;
                break;
            case Change.ZoneMoved:
                zone.Position = away ? new Vector3(5, 1, 6) : new Vector3(5, 1, 0);
                break;
        }
    }

    [Fact]
    public void A_zone_turned_in_place_by_code_covers_what_its_new_turn_covers()
    {
        using var scene = new PhysicsScene();
        // A bar 6 long along x; the ball waits 2.5 off it along z until the bar turns to point at it.
        var bar = scene.On<TriggerLog>(scene.Box("bar", new Vector3(0, 1, 0), new Vector3(6, 0.4f, 0.4f), trigger: true));
        var ball = scene.Ball("ball", new Vector3(0, 1, 2.5f), 0.3f);
        ball.Owner.AddBehaviour<RigidBody>().isKinematic = true;
        scene.Frames(3);
        Assert.Equal(0, bar.Count("ball"));

        // Turned across, the bar reaches z = 3 and covers the ball at 2.5; unturned, it reaches
        // just 0.2. Across, back and across again therefore makes two entries.
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        foreach (var turn in new[] { across, Quaternion.Identity, across })
        {
            bar.Transform.Rotation = turn;
            scene.Frames(3);
        }
        Assert.Equal(2, bar.Count("ball"));
        Assert.True(scene.World.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 10, PhysicsLayers.AllMask, out var hit, hitTriggers: true));
        // The ray starts at z = -5 and the turned bar ends at z = -3, giving 2. Had the query kept
        // the unturned bar, the distance would be 4.8.
        Assert.Equal(("bar", 2f), (hit.Collider.Owner.Name, MathF.Round(hit.Distance, 3)));
    }

    /// <summary>
    /// Removes the first collider to enter, by destroying it or by switching its object off. After
    /// that it does nothing, so a visitor switched on again later can stay.
    /// </summary>
    private sealed class Deactivator : Behaviour
    {
        public bool destroy;
        private bool _done;

        protected override void OnTriggerEnter(Collider other)
        {
            if (_done) return;
            _done = true;
            if (destroy) Runtime.Destroy(other.Owner);
            else other.Owner.SetActive(false);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_entry_whose_collider_is_destroyed_or_switched_off_earlier_in_the_step_is_not_told(bool destroy)
    {
        using var scene = new PhysicsScene();
        var first = scene.Box("first", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true);
        // The log is added ahead of the Deactivator on the same object, and first is made before
        // second, so the visitor is removed while second's entry is still to be told.
        var firstLog = scene.On<TriggerLog>(first);
        scene.On<Deactivator>(first).destroy = destroy;
        var second = scene.On<TriggerLog>(scene.Box("second", new Vector3(5, 1, 0), new Vector3(3, 3, 3), trigger: true));
        var visitor = scene.Ball("visitor", new Vector3(0, 1, 0), 0.3f);
        scene.Frames(3);

        // One jump puts the visitor inside both zones at once, so both entries arise in the same
        // step.
        visitor.Transform.Position = new Vector3(5, 1, 0);
        // Ten frames leave time for a late call to second to show up.
        scene.Frames(10);
        Assert.Equal(1, firstLog.Count("visitor"));
        Assert.Equal(0, second.Count("visitor"));

        // A destroyed visitor cannot come back, so the return is tried just for the one switched
        // off.
        if (!destroy)
        {
            // Switched on again inside both: a new start of overlap for each.
            visitor.Owner.SetActive(true);
            scene.Frames(3);
            Assert.Equal(2, firstLog.Count("visitor"));
            Assert.Equal(1, second.Count("visitor"));
        }
    }

    /// <summary>
    /// Destroys the object it sits on from inside the hook, and counts its calls to show whether a
    /// later entry still reaches it.
    /// </summary>
    private sealed class SelfDestroyer : Behaviour
    {
        public int calls;

        protected override void OnTriggerEnter(Collider other)
        {
            calls++;
            Runtime.Destroy(Owner);
        }
    }

    [Fact]
    public void Destroying_its_own_object_inside_the_hook_skips_no_sibling_and_calls_none_twice()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true);
        // The destroyer sits between two logs, so before shows what was told ahead of the
        // destruction and after shows whether the rest of that entry's hooks still run.
        var before = scene.On<TriggerLog>(zone);
        var destroyer = scene.On<SelfDestroyer>(zone);
        var after = scene.On<TriggerLog>(zone);
        var a = scene.Ball("a", new Vector3(0, 1, 0), 0.3f);
        var b = scene.Ball("b", new Vector3(0, 1, 2), 0.3f);
        scene.Frames(3);

        // Both enter in the same step; the zone's object is gone after the first entry's hooks.
        a.Transform.Position = new Vector3(5, 1, 0);
        b.Transform.Position = new Vector3(5, 1, 0.5f);
        scene.Frames(10);

        Assert.Equal(1, destroyer.calls);
        Assert.Equal(["a"], before.Entries.Select(e => e.Other));
        // The log behind the destroyer still hears of a, while b, entering in the same step,
        // reaches neither log because its zone is destroyed by then.
        Assert.Equal(["a"], after.Entries.Select(e => e.Other));
        Assert.True(zone.Owner.IsDestroyed);
    }
}
