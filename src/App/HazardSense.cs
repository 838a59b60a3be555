using System.Numerics;
using Engine;

namespace App;

/// <summary>
/// What the autopilot knows of the dangers of the house it plays: where each keeper stands, walks and looks.
/// Its care, from the autopilot's power, sets how wide a berth it gives them; below 30 it pays no heed to
/// view cones at all. Lasers need no sense here: the walkable grid it plans on already walks round them.
/// </summary>
public sealed class HazardSense
{
    /// <summary>Below this power the autopilot does not watch for view cones.</summary>
    public const int ConeHeedPower = 30;

    /// <summary>The care beyond which the margins round keepers and their gaze grow no wider.</summary>
    private const float MaxBerthCare = 0.5f;

    private const float ThiefRadius = 0.35f;
    private readonly List<KeeperController> _keepers = new();
    private readonly List<FieldOfView?> _views = new();
    private readonly List<float> _reach = new();
    private readonly List<KeeperChildController> _catchers = new();
    private Runtime? _runtime;
    private bool _stale = true;

    public HazardSense(int power)
    {
        Power = power;
        float care = Math.Clamp(power / 100f, 0f, 1f);
        // The berth grows with care up to a middling pilot's; a sharper one judges the keepers' reach no
        // wider, or it would stand frozen at every doorway a keeper can see across.
        float berth = MathF.Min(care, MaxBerthCare);
        KeeperMargin = 0.2f + 1.6f * berth;
        ConeDistanceMargin = 0.3f + 1.7f * berth;
        ConeAngleMargin = 5f + 25f * berth;
        LookAheadSeconds = 0.1f + 0.5f * berth;
        HeedsCones = power >= ConeHeedPower;
    }

    public int Power { get; }
    public float KeeperMargin { get; }
    public float ConeDistanceMargin { get; }
    public float ConeAngleMargin { get; }

    /// <summary>How far ahead in time the keepers' walk is foreseen.</summary>
    public float LookAheadSeconds { get; }

    public bool HeedsCones { get; }

    /// <summary>True when the level has a keeper at all.</summary>
    public bool Any => _keepers.Count > 0;

    /// <summary>Takes stock of the keepers once per scene load (a house played again is a fresh load).</summary>
    public void Refresh(Runtime runtime)
    {
        if (_runtime != runtime)
        {
            _runtime = runtime;
            runtime.SceneLoaded += _ => _stale = true;
            _stale = true;
        }
        if (!_stale) return;
        _stale = false;
        _keepers.Clear();
        _views.Clear();
        _reach.Clear();
        runtime.FindAll(_keepers);
        foreach (var keeper in _keepers)
        {
            _views.Add(keeper.GetBehaviour<FieldOfView>());
            _catchers.Clear();
            keeper.Owner.GetBehavioursInChildren(_catchers);
            float reach = 0.6f;
            foreach (var catcher in _catchers)
            {
                if (catcher.GetBehaviour<CapsuleCollider>() is { } capsule) reach = MathF.Max(reach, capsule.radius * catcher.Transform.LossyScale.X);
                else if (catcher.GetBehaviour<SphereCollider>() is { } sphere) reach = MathF.Max(reach, sphere.radius * catcher.Transform.LossyScale.X);
            }
            _reach.Add(reach);
        }
    }

    /// <summary>The keeper whose catch or gaze threatens <paramref name="point"/> now or in a moment, if any.</summary>
    public KeeperController? Threat(Runtime runtime, Vector3 point)
    {
        for (int i = 0; i < _keepers.Count; i++)
        {
            var keeper = _keepers[i];
            if (keeper.Owner.IsDestroyRequested || !keeper.IsActiveAndEnabled) continue;
            var now = keeper.Transform.Position;
            var toEnd = Flat(keeper.EndTarget - now);
            float walk = MathF.Min(toEnd.Length(), keeper.speed * LookAheadSeconds);
            var soon = toEnd.LengthSquared() > 1e-6f ? now + Vector3.Normalize(toEnd) * walk : now;
            float touch = _reach[i] + ThiefRadius + KeeperMargin;
            if (Flat(point - now).Length() < touch || Flat(point - soon).Length() < touch) return keeper;
            if (!HeedsCones || _views[i] is not { } view) continue;
            // He faces where he looks now, and soon the way he walks. Near the end of his walk, or while he
            // turns about, his gaze sweeps all round him.
            var forward = keeper.Transform.Forward;
            bool turning = toEnd.Length() < keeper.speed * LookAheadSeconds + 1f
                || (toEnd.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(Flat(forward)), Vector3.Normalize(toEnd)) < 0.85f);
            if (Watched(runtime, view, now, forward, point, turning)
                || (toEnd.LengthSquared() > 1e-6f && Watched(runtime, view, soon, Vector3.Normalize(toEnd), point, false)))
            {
                return keeper;
            }
        }
        return null;
    }

    private bool Watched(Runtime runtime, FieldOfView view, Vector3 eye, Vector3 forward, Vector3 point, bool allRound)
    {
        var offset = Flat(point - eye);
        float distance = offset.Length();
        if (distance > view.viewRadius + ConeDistanceMargin) return false;
        if (distance < 1e-3f) return true;
        if (!allRound)
        {
            float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(Flat(forward)), offset / distance), -1f, 1f);
            float angle = MathF.Acos(cos) * 180f / MathF.PI;
            if (angle > view.viewAngle * 0.5f + ConeAngleMargin) return false;
        }
        var direction = new Vector3(offset.X, point.Y - eye.Y, offset.Z);
        return !runtime.Physics.Raycast(eye, direction, direction.Length(), view.obstacleMask);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
