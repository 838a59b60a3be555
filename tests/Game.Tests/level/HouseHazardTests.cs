/*
 * Loads each shipped house, runs one frame and gathers the points that must be fair: the spawns of
 * the thieves and the drop areas. Each point is then held against the sampled walk of every keeper
 * and against the box of every laser. Patrol supplies the walk as a cloud of points, and Flat
 * drops the height so that distances are measured on the floor. Breaches are collected and
 * asserted together, so one run can report several.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>Every shipped house is fair about its hazards: nobody starts or unloads where a keeper walks, looks or a beam runs.</summary>
public class HouseHazardTests
{
    public static TheoryData<string> Houses => new() { "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10" };

    [Theory]
    [MemberData(nameof(Houses))]
    public void Spawns_and_drop_areas_lie_outside_every_patrol_gaze_and_beam(string scene)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.LoadSceneNow(scene);
        runtime.Frame(1f / 60f);
        var spots = new List<(string What, Vector3 At)>();
        foreach (var thief in runtime.FindAll<PlayerController>()) spots.Add(($"spawn of {thief.Owner.Name}", thief.Transform.Position));
        foreach (var drop in runtime.FindAll<DropAreaController>()) spots.Add(($"drop area {drop.colorType}", drop.Transform.Position));
        var failures = new List<string>();

        foreach (var keeper in runtime.FindAll<KeeperController>())
        {
            var view = keeper.GetBehaviour<FieldOfView>();
            // Angle times resolution is rounded half to even: a product of 0.5 gives 0 and fails,
            // 0.6 gives 1 and passes.
            if (view is not null && MathF.Round(view.viewAngle * view.meshResolution, MidpointRounding.ToEven) < 1)
            {
                failures.Add($"{keeper.Owner.Name}: the view cone has no ray step");
            }
            var patrol = Patrol(keeper);
            foreach (var (what, at) in spots)
            {
                foreach (var point in patrol)
                {
                    float distance = Flat(at - point).Length();
                    if (distance < 2f) { failures.Add($"{what} at {at} lies in the walk of {keeper.Owner.Name}"); break; }
                    // A point beyond the view radius plus half a unit of margin is passed over.
                    // Within it the gaze direction is not consulted, so a point behind the
                    // keeper's back counts too.
                    if (view is null || distance > view.viewRadius + 0.5f) continue;
                    var eye = point with { Y = keeper.Transform.Position.Y };
                    var toSpot = at - eye;
                    if (!runtime.Physics.Raycast(eye, toSpot, toSpot.Length(), view.obstacleMask))
                    {
                        failures.Add($"{what} at {at} can be seen by {keeper.Owner.Name} from {point}");
                        break;
                    }
                }
            }
        }
        foreach (var laser in runtime.FindAll<LaserChildController>())
        {
            var box = laser.GetBehaviour<BoxCollider>()!;
            foreach (var (what, at) in spots)
            {
                // In the beam's own space, what sticks out past the half size is the gap to the
                // box: half size 1 and local x 2 leave 1, which is under 1.5 and fails. Height is
                // left out.
                var local = laser.Transform.InverseTransformPoint(at) - box.center;
                var outside = Vector3.Max(Vector3.Abs(local) - box.size / 2f, Vector3.Zero);
                if (new Vector2(outside.X, outside.Z).Length() < 1.5f) failures.Add($"{what} at {at} lies by the beam {laser.Owner.Transform.Parent?.Owner.Name}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Points every quarter unit along the keeper's walk: from where he stands through the waypoints of his group.</summary>
    private static List<Vector3> Patrol(KeeperController keeper)
    {
        var stops = new List<Vector3> { keeper.Transform.Position, keeper.firstTarget.Position };
        var waypoints = new List<ChangeDirection>();
        keeper.Transform.Parent?.Owner.GetBehavioursInChildren(waypoints);
        foreach (var w in waypoints) stops.Add(w.Transform.Position);
        var points = new List<Vector3>();
        // Pairs every stop with each later one, so the order of the waypoints does not matter.
        for (int i = 0; i < stops.Count; i++)
        {
            for (int j = i + 1; j < stops.Count; j++)
            {
                // At least one step keeps k / n from dividing by zero when two stops coincide.
                // Truncation makes 0.9 units three steps of 0.3.
                int n = Math.Max(1, (int)(Vector3.Distance(stops[i], stops[j]) / 0.25f));
                for (int k = 0; k <= n; k++) points.Add(Vector3.Lerp(stops[i], stops[j], k / (float)n));
            }
        }
        return points;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
