using System.Numerics;

namespace Engine;

/// <summary>
/// The walkable grid of the loaded scene, baked from its colliders the first time an agent asks after a
/// scene load. Only colliders that characters collide with count (so an item's own body, on a layer that
/// thieves pass through, blocks no path). Thin solid boxes whose top lies near y = 0 are floor; other solid
/// colliders between the floor and head height that do not move by physics (static, or kinematic bodies such
/// as locked door leaves) are obstacles. An obstacle whose body starts to move by physics (a door that
/// opens) leaves the grid. Volumes marked by a <see cref="NavMeshObstacle"/> are obstacles too, triggers included.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>Tops of floors lie at most this high; obstacles reach above it.</summary>
    public const float FloorTop = 0.25f;

    /// <summary>Colliders that start above this height are overhead and block nothing.</summary>
    public const float HeadHeight = 1.6f;

    private readonly Runtime _runtime;
    private readonly List<(Collider Collider, int Id)> _movable = new();
    private NavGrid? _grid;
    private NavPathfinder? _pathfinder;
    // The last grid's pathfinder, whose grown storage the next one takes over.
    private NavPathfinder? _retired;

    internal NavigationWorld(Runtime runtime)
    {
        _runtime = runtime;
        runtime.SceneLoaded += _ => Invalidate();
        runtime.Debug.AddSource(DrawGrid);
    }

    /// <summary>Radius every agent is kept from obstacles by.</summary>
    public float AgentRadius { get; set; } = 0.35f;

    public float CellSize { get; set; } = 0.25f;

    /// <summary>The grid, baked on first use after each scene load; null when the scene has no floor.</summary>
    public NavGrid? Grid
    {
        get
        {
            EnsureBaked();
            return _grid;
        }
    }

    /// <summary>Forgets the grid; the next query bakes it again from the scene's colliders.</summary>
    public void Invalidate()
    {
        _grid = null;
        _retired = _pathfinder ?? _retired;
        _pathfinder = null;
        _movable.Clear();
    }

    /// <summary>How far a destination inside an obstacle's margin (a picture on a wall) is moved to the open floor.</summary>
    public const float DestinationSnap = 1.3f;

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="destination"/> into <paramref name="path"/>.
    /// A destination just inside an obstacle's margin is moved to the nearest walkable point first, so an
    /// item against a wall can still be reached completely; one farther in stays unreachable.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 destination, NavPath path)
    {
        EnsureBaked();
        ReleaseMovedObstacles();
        if (_pathfinder is null)
        {
            // No floor to bake: the way is open in a straight line.
            path.Clear();
            path.Add(start);
            path.Add(destination);
            path.Finish(NavPathStatus.Complete);
            return path.Status;
        }
        var grid = _pathfinder.Grid;
        if (!grid.IsWalkable(destination) && grid.TryFindNearestWalkable(destination, DestinationSnap, out var open))
        {
            destination = new Vector3(open.X, destination.Y, open.Z);
        }
        return _pathfinder.FindPath(start, destination, path);
    }

    private void EnsureBaked()
    {
        if (_grid is not null) return;
        var colliders = _runtime.FindAll<Collider>();
        var floors = new List<NavFloor>();
        var fixedObstacles = new List<NavObstacle>();
        var movable = new List<(Collider, NavObstacle)>();
        var layers = _runtime.Physics.Layers;
        // What no walker can bump into (on a layer that touches none of theirs) blocks nobody.
        int walkers = 0;
        foreach (var c in colliders)
        {
            if (IsWalker(c.Owner)) walkers |= 1 << (c.Owner.Layer & 31);
        }
        foreach (var c in colliders)
        {
            if (!c.Enabled || IsWalker(c.Owner)) continue;
            var carver = c.Owner.GetBehaviour<NavMeshObstacle>();
            bool carves = carver is { carve: true, Enabled: true };
            if (c.isTrigger && !carves) continue;
            if (!carves && walkers != 0 && (layers.CollisionMask(c.Owner.Layer) & walkers) == 0) continue;
            if (!TryFootprint(c, out var footprint, out float bottom, out float top)) continue;
            if (carves && carver!.margin > 0f) footprint = Grown(footprint, carver.margin);
            var body = c.AttachedRigidBody;
            if (body is not null && !body.isKinematic) continue;
            if (!carves && top <= FloorTop && footprint.Shape == NavObstacleShape.Box)
            {
                var (min, max) = footprint.Bounds(0f);
                floors.Add(new NavFloor(min, max));
                continue;
            }
            if (bottom > HeadHeight || top <= FloorTop) continue;
            if (body is null) fixedObstacles.Add(footprint);
            else movable.Add((c, footprint));
        }
        if (floors.Count == 0) return;
        _grid = NavGrid.Bake(new NavBakeSettings(CellSize, AgentRadius), floors, fixedObstacles);
        foreach (var (c, footprint) in movable) _movable.Add((c, _grid.AddObstacle(footprint)));
        _pathfinder = new NavPathfinder(_grid, _retired);
        _retired = null;
    }

    private void ReleaseMovedObstacles()
    {
        if (_grid is null) return;
        for (int i = _movable.Count - 1; i >= 0; i--)
        {
            var (c, id) = _movable[i];
            var body = c.AttachedRigidBody;
            bool stillFixed = !c.Owner.IsDestroyed && c.Enabled && c.Owner.ActiveInHierarchy && body is not null && body.isKinematic;
            if (stillFixed) continue;
            _grid.RemoveObstacle(id);
            _movable.RemoveAt(i);
        }
    }

    private static NavObstacle Grown(NavObstacle footprint, float margin) =>
        footprint.Shape == NavObstacleShape.Circle
            ? NavObstacle.Circle(footprint.Centre, footprint.Radius + margin)
            : NavObstacle.Box(footprint.Centre, footprint.HalfExtents + new Vector2(margin), footprint.Yaw);

    private static bool IsWalker(SceneObject o) =>
        o.GetBehaviour<CharacterController>() is not null || o.GetBehaviour<NavAgent>() is not null;

    /// <summary>The floor shadow of a collider and its height range in the world.</summary>
    internal static bool TryFootprint(Collider c, out NavObstacle footprint, out float bottom, out float top)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var centre = t.TransformPoint(c.center);
        float yaw = t.EulerAngles.Y * EulerMath.Deg2Rad;
        switch (c)
        {
            case BoxCollider box:
                var half = box.size * scale / 2f;
                half = new Vector3(MathF.Abs(half.X), MathF.Abs(half.Y), MathF.Abs(half.Z));
                // A box tipped over (pitch or roll) is measured by its world bounds instead.
                var up = t.Up;
                if (MathF.Abs(up.Y) < 0.999f)
                {
                    var right = t.Right * half.X;
                    var upv = up * half.Y;
                    var fwd = t.Forward * half.Z;
                    var ext = new Vector3(
                        MathF.Abs(right.X) + MathF.Abs(upv.X) + MathF.Abs(fwd.X),
                        MathF.Abs(right.Y) + MathF.Abs(upv.Y) + MathF.Abs(fwd.Y),
                        MathF.Abs(right.Z) + MathF.Abs(upv.Z) + MathF.Abs(fwd.Z));
                    footprint = NavObstacle.Box(new Vector2(centre.X, centre.Z), new Vector2(ext.X, ext.Z));
                    bottom = centre.Y - ext.Y;
                    top = centre.Y + ext.Y;
                    return true;
                }
                footprint = NavObstacle.Box(new Vector2(centre.X, centre.Z), new Vector2(half.X, half.Z), yaw);
                bottom = centre.Y - half.Y;
                top = centre.Y + half.Y;
                return true;
            case SphereCollider sphere:
                float r = sphere.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                footprint = NavObstacle.Circle(new Vector2(centre.X, centre.Z), r);
                bottom = centre.Y - r;
                top = centre.Y + r;
                return true;
            case CapsuleCollider capsule:
                float cr = capsule.radius * MathF.Max(scale.X, scale.Z);
                float ch = MathF.Max(capsule.height * scale.Y, 2f * cr) / 2f;
                footprint = NavObstacle.Circle(new Vector2(centre.X, centre.Z), cr);
                bottom = centre.Y - ch;
                top = centre.Y + ch;
                return true;
            default:
                footprint = default;
                bottom = top = 0f;
                return false;
        }
    }

    private void DrawGrid(List<DebugShape> into)
    {
        var grid = _grid;
        if (grid is null) return;
        var blocked = new Color(1f, 0.3f, 0.3f, 0.35f);
        for (int z = 0; z < grid.Height; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                if (grid.IsWalkable(x, z)) continue;
                into.Add(new DebugShape(DebugShapeKind.FloorCell, default, grid.CellToWorld(x, z, 0.02f), default, grid.CellSize, blocked));
            }
        }
    }
}
