using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// An upright capsule moved by code through <see cref="Move"/>: it stops at solid colliders on the layers its
/// own layer touches and slides along them, climbs steps up to <see cref="stepOffset"/> high, and keeps a gap of
/// <see cref="skinWidth"/> from what it touches. The capsule turns with nothing; its centre is
/// <see cref="Collider.center"/> in the object's space. It enters triggers like any collider, at the next
/// physics step. Dynamic bodies in its way are pushed along rather than driven through (a free door leaf
/// swings open, a crate slides until a wall stops it).
/// </summary>
public sealed class CharacterController : Collider
{
    public float radius = 0.5f;

    /// <summary>Full height, caps included.</summary>
    public float height = 2f;

    /// <summary>Highest ledge climbed while walking.</summary>
    public float stepOffset = 0.3f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth = 0.01f;

    /// <summary>Steepest slope, in degrees, that counts as ground.</summary>
    public float slopeLimit = 45f;

    /// <summary>Give dynamic bodies in the way the mover's speed, so they move aside.</summary>
    public bool pushBodies = true;

    private const int MaxSlides = 5;
    private readonly List<ColliderSlot> _near = new();
    private float _radius;
    private float _halfLength;
    private float _skin;
    private int _mask;
    private float _groundY;
    private float _pushDt;
    private CollisionFlags _flags;

    /// <summary>True when the last <see cref="Move"/> ended standing on ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Units per second of the last move: its displacement over the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    internal override Vector4 ShapeParameters => new(radius, height, 0f, 0f);

    /// <summary>The capsule's centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    internal (float Radius, float HalfLength) Dimensions(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float r = Positive(radius * MathF.Max(s.X, s.Z));
        float h = MathF.Max(height * s.Y, 2f * r);
        return (r, (h - 2f * r) / 2f);
    }

    internal override RigidBodyShape CreateShape(ColliderSlot slot, Vector3 scale)
    {
        var (r, half) = Dimensions(scale);
        return half > 1e-4f ? new ColliderCapsuleShape(slot, r, 2f * half) : new ColliderSphereShape(slot, r);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, half) = Dimensions(scale);
        return MathF.PI * r * r * (2f * half + 4f / 3f * r);
    }

    internal override DebugShape DebugShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale, Color color)
    {
        var (r, half) = Dimensions(scale);
        var up = new Vector3(0f, half, 0f);
        return new(DebugShapeKind.Capsule, Matrix4x4.CreateTranslation(worldCenter), worldCenter - up, worldCenter + up, r, color);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, this frame's displacement) as far as solid colliders allow,
    /// sliding along what it meets, and updates <see cref="IsGrounded"/>, <see cref="Velocity"/> and
    /// <see cref="CollisionFlags"/>. The transform moves at once; the simulation sees the new place at the next step.
    /// A switched-off mover does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(motion.X + motion.Y + motion.Z)) return CollisionFlags.None;
        var world = Runtime.Physics;
        var t = Transform;
        (_radius, _halfLength) = Dimensions(t.LossyScale);
        _skin = MathF.Max(skinWidth, 1e-4f);
        _mask = world.Layers.CollisionMask(Owner.Layer);
        _groundY = MathF.Cos(Math.Clamp(slopeLimit, 0f, 89.9f) * MathF.PI / 180f);
        _pushDt = Time.DeltaTime;
        _flags = CollisionFlags.None;
        bool wasGrounded = IsGrounded;

        var start = t.TransformPoint(center);
        var pos = Depenetrate(world, start);
        float vertical = motion.Y;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (vertical > 0f) pos = Slide(world, pos, new Vector3(0f, vertical, 0f), out _);
        if (horizontal.LengthSquared() > 1e-12f)
        {
            var flat = Slide(world, pos, horizontal, out bool blocked);
            if (blocked && stepOffset > 0f && (wasGrounded || vertical <= 0f) && TryStep(world, pos, horizontal, flat, out var stepped))
            {
                flat = stepped;
                _flags |= CollisionFlags.Below;
            }
            pos = flat;
        }
        if (vertical < 0f) pos = Slide(world, pos, new Vector3(0f, vertical, 0f), out _);
        if ((_flags & CollisionFlags.Below) == 0 && OnGround(world, pos)) _flags |= CollisionFlags.Below;

        t.Position += pos - start;
        Velocity = _pushDt > 0f ? (pos - start) / _pushDt : Vector3.Zero;
        IsGrounded = (_flags & CollisionFlags.Below) != 0;
        CollisionFlags = _flags;
        return _flags;
    }

    /// <summary>Collide and slide: moves along <paramref name="move"/>, dropping the part that runs into each surface met.</summary>
    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 move, out bool blockedBySide)
    {
        blockedBySide = false;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = move.Length();
            if (len < 1e-6f) break;
            if (!world.SweepCapsule(_radius, _halfLength, pos, move, _mask, Slot, out var hit, out var normal, out float fraction))
            {
                pos += move;
                break;
            }
            if (fraction <= 0f || normal.LengthSquared() < 0.5f)
            {
                // Touching at the start: the sweep gives no normal, so take it from the contact and step off.
                if (hit is null || !Contact(hit, pos, out normal, out _)) break;
                pos += normal * _skin;
                float back = Vector3.Dot(move, normal);
                if (back < 0f) move -= back * normal;
                continue;
            }
            float cos = MathF.Max(-Vector3.Dot(move, normal) / len, 1e-3f);
            float safe = MathF.Max(0f, fraction * len - _skin / cos);
            Push(hit!, normal, move);
            pos += move * (safe / len);
            move -= move * (safe / len);
            if (normal.Y >= _groundY) _flags |= CollisionFlags.Below;
            else if (normal.Y <= -_groundY) _flags |= CollisionFlags.Above;
            else
            {
                _flags |= CollisionFlags.Sides;
                blockedBySide = true;
            }
            float into = Vector3.Dot(move, normal);
            if (into < 0f) move -= into * normal;
        }
        return pos;
    }

    /// <summary>Tries the same walk lifted by the step height and set down again; keeps it if it got farther onto ground.</summary>
    private bool TryStep(PhysicsWorld world, Vector3 pos, Vector3 horizontal, Vector3 flat, out Vector3 result)
    {
        result = flat;
        var saved = _flags;
        var raised = Slide(world, pos, new Vector3(0f, stepOffset, 0f), out _);
        float lifted = raised.Y - pos.Y;
        if (lifted <= _skin)
        {
            _flags = saved;
            return false;
        }
        var across = Slide(world, raised, horizontal, out _);
        var drop = new Vector3(0f, -(lifted + _skin), 0f);
        _flags = saved;
        if (!world.SweepCapsule(_radius, _halfLength, across, drop, _mask, Slot, out _, out var normal, out float fraction)
            || fraction <= 0f || normal.Y < _groundY)
        {
            return false;
        }
        float len = drop.Length();
        var landed = across + drop * (MathF.Max(0f, fraction * len - _skin / MathF.Max(normal.Y, 1e-3f)) / len);
        static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
        if (Flat(landed - pos) <= Flat(flat - pos) + 1e-4f) return false;
        result = landed;
        return true;
    }

    private bool OnGround(PhysicsWorld world, Vector3 pos) =>
        world.SweepCapsule(_radius, _halfLength, pos, new Vector3(0f, -2f * _skin, 0f), _mask, Slot, out var hit, out var normal, out float fraction)
        && (fraction > 0f && normal.LengthSquared() > 0.5f ? normal.Y >= _groundY : hit is not null && Contact(hit, pos, out var n, out _) && n.Y >= _groundY);

    /// <summary>Steps out of anything the capsule already overlaps (something moved into it), to one skin away.</summary>
    private Vector3 Depenetrate(PhysicsWorld world, Vector3 pos)
    {
        var reach = new Vector3(_radius + _skin, _halfLength + _radius + _skin, _radius + _skin);
        world.SolidsNear(pos - reach, pos + reach, _mask, Slot, _near);
        var around = new JBoundingBox(pos - reach, pos + reach);
        foreach (var s in _near)
        {
            // The tree's boxes are padded: the exact test runs only where the shape's own box meets the capsule's.
            if (s.Shape is not { } shape || JBoundingBox.Disjoint(shape.WorldBoundingBox, around)) continue;
            // The exact test iterates and costs as much as the rest of the move; a box plainly farther than the
            // skin would give a depth it then ignores.
            if (shape is BoxShape box && BoxGapAtLeast(box, pos) > _skin + ClearGap) continue;
            if (Contact(s, pos, out var normal, out float penetration) && penetration > -_skin) pos += (penetration + _skin) * normal;
        }
        _near.Clear();
        return pos;
    }

    /// <summary>How far beyond the skin a box must plainly lie for the exact test to be skipped: far above that test's own error.</summary>
    private const double ClearGap = 5e-3;

    /// <summary>
    /// A lower bound of the distance between the capsule centred at <paramref name="pos"/> and the box, exact when
    /// the box is turned only about the vertical. In the box's frame, the capsule's axis and the box are apart along
    /// each of the box's axes by at least the gap between their extents there; those gaps are the legs of the
    /// shortest line between them. Worked in doubles, so rounding stays far below <see cref="ClearGap"/>.
    /// </summary>
    private double BoxGapAtLeast(BoxShape box, Vector3 pos)
    {
        var body = box.RigidBody;
        JQuaternion q = body.Orientation;
        JVector c = body.Position, size = box.Size;
        double qx = -q.X, qy = -q.Y, qz = -q.Z, qw = q.W;
        double px = pos.X - c.X, py = pos.Y - c.Y, pz = pos.Z - c.Z;
        // The capsule's centre and its axis's half (0, halfLength, 0), turned into the box's frame: v + 2w(u x v) + 2u x (u x v).
        Rotate(qx, qy, qz, qw, px, py, pz, out double mx, out double my, out double mz);
        Rotate(qx, qy, qz, qw, 0, _halfLength, 0, out double ax, out double ay, out double az);
        double gap2 = 0;
        AddGap(ref gap2, mx, Math.Abs(ax), size.X * 0.5);
        AddGap(ref gap2, my, Math.Abs(ay), size.Y * 0.5);
        AddGap(ref gap2, mz, Math.Abs(az), size.Z * 0.5);
        return Math.Sqrt(gap2) - _radius;

        static void AddGap(ref double sum, double centre, double half, double extent)
        {
            double gap = Math.Abs(centre) - half - extent;
            if (gap > 0) sum += gap * gap;
        }

        static void Rotate(double ux, double uy, double uz, double w, double vx, double vy, double vz, out double rx, out double ry, out double rz)
        {
            double cx = uy * vz - uz * vy, cy = uz * vx - ux * vz, cz = ux * vy - uy * vx;
            double ccx = uy * cz - uz * cy, ccy = uz * cx - ux * cz, ccz = ux * cy - uy * cx;
            rx = vx + 2 * (w * cx + ccx);
            ry = vy + 2 * (w * cy + ccy);
            rz = vz + 2 * (w * cz + ccz);
        }
    }

    /// <summary>Normal from the obstacle toward the capsule at <paramref name="pos"/>; penetration above 0 is overlap.</summary>
    private bool Contact(ColliderSlot s, Vector3 pos, out Vector3 normal, out float penetration)
    {
        normal = default;
        penetration = 0f;
        if (s.Shape is not { RigidBody: { } body } shape) return false;
        var query = SupportPrimitives.CreateCapsule(_radius, _halfLength);
        JQuaternion sq = body.Orientation, q = JQuaternion.Identity;
        JVector sp = body.Position, p = pos;
        if (!NarrowPhase.Collision(shape, query, sq, q, sp, p, out _, out _, out var n, out penetration)) return false;
        normal = n;
        return normal.LengthSquared() > 0.5f;
    }

    /// <summary>Hands the mover's speed into a dynamic body over to it, so it moves away and its own contacts stop it.</summary>
    private void Push(ColliderSlot hit, Vector3 normal, Vector3 move)
    {
        if (!pushBodies || _pushDt <= 0f || hit.Attached is not { } host || !host.IsSimulated) return;
        var body = host.Body;
        if ((host.Owner.constraints & RigidBodyConstraints.FreezePosition) == RigidBodyConstraints.FreezePosition) return;
        float speed = -Vector3.Dot(move, normal) / _pushDt * 1.05f;
        if (speed <= 0f) return;
        Vector3 v = body.Velocity;
        float along = -Vector3.Dot(v, normal);
        if (along >= speed) return;
        body.Velocity = v - normal * (speed - along);
        body.SetActivationState(true);
    }
}
