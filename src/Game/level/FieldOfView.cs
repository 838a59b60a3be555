using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A keeper's view cone: every 0.2 s it catches the thieves it sees in front within <see cref="viewRadius"/>
/// and half of <see cref="viewAngle"/> to each side, unless an obstacle hides them; every drawn frame it
/// rebuilds the fan that shows what the keeper sees, cut short by obstacles and sharpened at their corners.
/// </summary>
public class FieldOfView : Behaviour
{
    public float viewRadius;
    public float viewAngle;
    public LayerMask targetMask;
    public LayerMask obstacleMask;
    [NotSceneField] public List<Transform> visibleTargets = new();
    public float meshResolution;
    public int edgeResolveIterations;
    public float edgeDstThreshold;
    [Required] public MeshFilter viewMeshFilter = null!;
    [NotSceneField] public RuntimeMesh viewMesh = null!;

    private const float Deg2Rad = 0.0174532924f;
    private readonly List<Collider> _found = new();
    private readonly List<Vector3> _viewPoints = new();
    private readonly List<Vector3> _vertices = new();
    private readonly List<int> _triangles = new();
    private KeeperController? _keeper;

    protected override void OnBegin()
    {
        _keeper = GetBehaviour<KeeperController>();
        viewMesh = new RuntimeMesh("View Mesh");
        viewMeshFilter.mesh = viewMesh;
        StartRoutine(FindTargetsWithDelay(0.2f));
    }

    // Catching needs no mesh: where nothing is drawn the fan is not rebuilt.
    protected override void OnLateUpdate()
    {
        if (!Runtime.Unseen) DrawFieldOfView();
    }

    public IEnumerator FindTargetsWithDelay(float delay)
    {
        var wait = Wait.Seconds(delay);
        while (true)
        {
            yield return wait;
            FindVisibleTargets();
        }
    }

    public void FindVisibleTargets()
    {
        visibleTargets.Clear();
        var origin = Transform.Position;
        var forward = Transform.Forward;
        Runtime.Physics.OverlapSphere(origin, viewRadius, targetMask, _found);
        foreach (var collider in _found)
        {
            var target = collider.Transform;
            var direction = Vector3.Normalize(target.Position - origin);
            // Strictly inside the half angle, measured in 3D; a thief on the keeper's own spot has no direction.
            if (!(AngleBetween(forward, direction) < viewAngle * 0.5f)) continue;
            float distance = Vector3.Distance(origin, target.Position);
            if (Runtime.Physics.Raycast(origin, direction, distance, obstacleMask)) continue;
            var thief = target.Owner.GetBehaviour<PlayerController>();
            if (thief is null) return;
            _keeper?.OnCaughtByKeeper(thief, CatchSource.ViewCone);
        }
    }

    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Transform.EulerAngles.Y;
        float r = angleInDegrees * Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    public ViewCastInfo ViewCast(float globalAngle)
    {
        var direction = DirFromAngle(globalAngle, true);
        var origin = Transform.Position;
        if (Runtime.Physics.Raycast(origin, direction, viewRadius, obstacleMask, out var hit))
        {
            return new ViewCastInfo(true, hit.Point, hit.Distance, globalAngle);
        }
        return new ViewCastInfo(false, origin + direction * viewRadius, viewRadius, globalAngle);
    }

    public EdgeInfo FindEdge(ViewCastInfo minViewCast, ViewCastInfo maxViewCast)
    {
        float minAngle = minViewCast.angle;
        float maxAngle = maxViewCast.angle;
        var minPoint = Vector3.Zero;
        var maxPoint = Vector3.Zero;
        for (int i = 0; i < edgeResolveIterations; i++)
        {
            float angle = (minAngle + maxAngle) * 0.5f;
            var newViewCast = ViewCast(angle);
            bool edgeDstThresholdExceeded = MathF.Abs(minViewCast.dst - newViewCast.dst) > edgeDstThreshold;
            if (newViewCast.hit == minViewCast.hit && !edgeDstThresholdExceeded)
            {
                minAngle = angle;
                minPoint = newViewCast.point;
            }
            else
            {
                maxAngle = angle;
                maxPoint = newViewCast.point;
            }
        }
        return new EdgeInfo(minPoint, maxPoint);
    }

    public void DrawFieldOfView()
    {
        int stepCount = (int)MathF.Round(viewAngle * meshResolution, MidpointRounding.ToEven);
        _viewPoints.Clear();
        // No step means no ray angle at all (the step size would divide by zero): nothing to draw.
        if (stepCount > 0)
        {
            float stepAngleSize = viewAngle / stepCount;
            float yaw = Transform.EulerAngles.Y;
            var oldViewCast = default(ViewCastInfo);
            for (int i = 0; i <= stepCount; i++)
            {
                float angle = yaw - viewAngle * 0.5f + stepAngleSize * i;
                var newViewCast = ViewCast(angle);
                if (i > 0)
                {
                    bool edgeDstThresholdExceeded = MathF.Abs(oldViewCast.dst - newViewCast.dst) > edgeDstThreshold;
                    if (oldViewCast.hit != newViewCast.hit || (oldViewCast.hit && newViewCast.hit && edgeDstThresholdExceeded))
                    {
                        var edge = FindEdge(oldViewCast, newViewCast);
                        if (edge.pointA != Vector3.Zero) _viewPoints.Add(edge.pointA);
                        if (edge.pointB != Vector3.Zero) _viewPoints.Add(edge.pointB);
                    }
                }
                _viewPoints.Add(newViewCast.point);
                oldViewCast = newViewCast;
            }
        }
        BuildMesh();
    }

    /// <summary>A fan from the keeper over the outline points; fewer than two points make no triangle, so no mesh.</summary>
    private void BuildMesh()
    {
        viewMesh.Clear();
        int n = _viewPoints.Count;
        if (n < 2) return;
        _vertices.Clear();
        _triangles.Clear();
        _vertices.Add(Vector3.Zero);
        for (int k = 0; k < n; k++) _vertices.Add(Transform.InverseTransformPoint(_viewPoints[k]));
        for (int k = 0; k < n - 1; k++)
        {
            _triangles.Add(0);
            _triangles.Add(k + 1);
            _triangles.Add(k + 2);
        }
        viewMesh.SetVertices(_vertices);
        viewMesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triangles));
        viewMesh.RecalculateNormals();
    }

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (!(denominator > 1e-15f)) return float.NaN;
        float cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) / Deg2Rad;
    }

    /// <summary>One view ray: whether it met an obstacle, where it ends, how long it is, its world yaw in degrees.</summary>
    public readonly record struct ViewCastInfo(bool hit, Vector3 point, float dst, float angle);

    /// <summary>The last points on either side of an obstacle's edge found by the bisection; zero where a side never moved.</summary>
    public readonly record struct EdgeInfo(Vector3 pointA, Vector3 pointB);
}
