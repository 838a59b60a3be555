/*
 * Extension methods that assemble hazards from bare scene objects, so tests can choose sizes,
 * layers and speeds without prefabs. Each sets the tag, layer, colliders and fields that the
 * behaviours rely on and returns the part a test works with. A keeper comes first and AddViewCone
 * is then called on him; all of it should be done before the frames under test. Catches and Yaw
 * read results back.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>Keepers, waypoints, view cones and lasers built in code for a <see cref="TestLevel"/>.</summary>
internal static class Hazards
{
    public static Transform Point(this TestLevel level, string name, Vector3 position, Transform? parent = null)
    {
        var o = level.Runtime.CreateObject(name, parent);
        o.Transform.Position = position;
        return o.Transform;
    }

    /// <summary>A keeper facing <paramref name="yaw"/> degrees, with his collider and a catch volume of <paramref name="catchRadius"/>.</summary>
    public static KeeperController MakeKeeper(this TestLevel level, Vector3 position, float yaw, Transform firstTarget,
        Transform? parent = null, float speed = 2f, float catchRadius = 0.5f)
    {
        var o = level.Runtime.CreateObject("Keeper", parent);
        // Waypoints tell a keeper by this tag.
        o.Tag = "Keeper";
        o.Layer = PhysicsLayers.NameToLayer("Keeper");
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var body = o.AddBehaviour<CapsuleCollider>();
        // A solid collider would be baked into the walkable grid, and the keeper would block paths
        // where he stood.
        body.isTrigger = true;
        body.radius = 0.3f;
        body.height = 1.8f;
        // Spans -0.1 to 1.7 around his origin, so a keeper placed at y = 0.1 has his foot on the
        // floor at 0.
        body.center = new Vector3(0, 0.8f, 0);
        // A child of the keeper, so the volume moves with him while keeping a layer and collider
        // of its own.
        var catcher = level.Runtime.CreateObject("CatchVolume", o.Transform);
        catcher.Layer = PhysicsLayers.NameToLayer("Trigger");
        var volume = catcher.AddBehaviour<CapsuleCollider>();
        volume.isTrigger = true;
        volume.radius = catchRadius;
        volume.height = 1.6f;
        volume.center = new Vector3(0, 0.7f, 0);
        catcher.AddBehaviour<KeeperChildController>();
        var keeper = o.AddBehaviour<KeeperController>();
        keeper.speed = speed;
        keeper.firstTarget = firstTarget;
        return keeper;
    }

    public static ChangeDirection MakeWaypoint(this TestLevel level, Transform parent, Vector3 position, Transform otherTarget)
    {
        var o = level.Runtime.CreateObject("Waypoint", parent);
        o.Layer = PhysicsLayers.NameToLayer("Trigger");
        o.Transform.Position = position;
        // A trigger box 0.3 wide on every side: the keeper walks into it instead of being stopped
        // by it.
        var box = o.AddBehaviour<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.3f);
        var waypoint = o.AddBehaviour<ChangeDirection>();
        waypoint.otherTarget = otherTarget;
        return waypoint;
    }

    /// <summary>A view cone on <paramref name="keeper"/> that sees characters and is blocked by walls.</summary>
    public static FieldOfView AddViewCone(this TestLevel level, KeeperController keeper, float radius = 5f, float angle = 60f,
        float resolution = 0.5f, int edgeIterations = 4, float edgeThreshold = 0.5f)
    {
        // The mesh hangs on a child of the keeper, and its vertices are in his space, so the fan
        // turns with him. The FieldOfView itself sits on the keeper, whose position and facing it
        // looks from.
        var holder = level.Runtime.CreateObject("ViewMesh", keeper.Transform);
        var filter = holder.AddBehaviour<MeshFilter>();
        holder.AddBehaviour<MeshRenderer>().color = new Color(1, 0.9f, 0.4f, 0.35f);
        var fov = keeper.Owner.AddBehaviour<FieldOfView>();
        fov.viewRadius = radius;
        fov.viewAngle = angle;
        // Steps per degree, not a total: 60° at 0.5 gives 30 steps.
        fov.meshResolution = resolution;
        fov.edgeResolveIterations = edgeIterations;
        // The gap in distance between two neighbouring hits above which they count as lying on
        // different obstacles.
        fov.edgeDstThreshold = edgeThreshold;
        fov.targetMask = LayerMask.Of("Character");
        // Layers left out here, such as Item, do not hide anyone.
        fov.obstacleMask = LayerMask.Of("Wall", "Door", "Obstacle");
        fov.viewMeshFilter = filter;
        return fov;
    }

    /// <summary>
    /// The position is the middle of the box, so a wall 2 high needs y = 1 to stand on the floor.
    /// </summary>
    public static SceneObject MakeWall(this TestLevel level, Vector3 position, Vector3 size)
    {
        var o = level.Runtime.CreateObject("Wall");
        o.Layer = PhysicsLayers.NameToLayer("Wall");
        o.Transform.Position = position;
        o.AddBehaviour<BoxCollider>().size = size;
        return o;
    }

    /// <summary>A laser's catch volume along x, <paramref name="length"/> long, centred on <paramref name="position"/>.</summary>
    public static LaserChildController MakeLaser(this TestLevel level, Vector3 position, float length)
    {
        var o = level.Runtime.CreateObject("Laser");
        o.Layer = PhysicsLayers.NameToLayer("Trigger");
        o.Transform.Position = position;
        var box = o.AddBehaviour<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(length, 1.1f, 0.2f);
        // Reaches from y = 0.05 to 1.15 above the object's origin.
        box.center = new Vector3(0, 0.6f, 0);
        // The box is only a trigger, so this obstacle is what tells navigation about the beam.
        o.AddBehaviour<NavMeshObstacle>();
        return o.AddBehaviour<LaserChildController>();
    }

    /// <summary>Every catch of <paramref name="thief"/> that counted, with what made it.</summary>
    public static List<CatchSource?> Catches(this PlayerController thief)
    {
        var list = new List<CatchSource?>();
        // The list is live: it keeps growing after it is returned. Call this before the action
        // under test, because earlier catches are not recorded.
        thief.Caught += (_, by) => list.Add(by);
        return list;
    }

    public static float Yaw(this KeeperController keeper) => EulerMath.Wrap(keeper.Transform.EulerAngles.Y);
}
