using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Tests.Physics;

/// <summary>
/// The closed-form overlap answers must be the general test's answers wherever they give one: a difference
/// would change which triggers a thief enters. Random pairs of shapes are placed around each other, many of
/// them touching or nearly touching, in the poses the game makes (upright movers, boxes turned about the
/// vertical) and in arbitrary ones.
/// </summary>
public class QuickOverlapTests
{
    public enum Kind
    {
        BoxBox,
        BoxCapsule,
        BoxSphere,
        CapsuleCapsule,
        CapsuleSphere,
        SphereSphere,
    }

    public enum Turn
    {
        None,
        AboutVertical,
        Any,
    }

    public static TheoryData<Kind, Turn> Cases()
    {
        var data = new TheoryData<Kind, Turn>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            foreach (var turn in Enum.GetValues<Turn>()) data.Add(kind, turn);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Agrees_with_the_general_test_wherever_it_answers(Kind kind, Turn turn)
    {
        var world = new World();
        var random = new Random(1000 * (int)kind + (int)turn);
        int apart = 0, overlapping = 0;
        for (int i = 0; i < 3000; i++)
        {
            var (shapeA, shapeB) = Shapes(kind, random);
            var a = Place(world, shapeA, Rotation(random, turn), Vector3.Zero);
            var turnB = Rotation(random, turn);
            // Half the pairs start from a touching placement along a random direction, give or take a little.
            var offset = i % 2 == 0 ? TouchingOffset(a, shapeB, turnB, random) : RandomVector(random) * 1.5f;
            var b = Place(world, shapeB, turnB, offset);
            var verdict = QuickOverlap.Classify(shapeA, shapeB);
            JQuaternion qa = a.Orientation, qb = b.Orientation;
            JVector pa = a.Position, pb = b.Position;
            bool truth = NarrowPhase.Overlap(shapeA, shapeB, qa, qb, pa, pb);
            world.Remove(a);
            world.Remove(b);
            if (verdict == QuickOverlap.Verdict.Unsure) continue;
            Assert.True(truth == (verdict == QuickOverlap.Verdict.Overlapping),
                $"pair {i}: closed form says {verdict}, the general test {(truth ? "overlapping" : "apart")}");
            if (truth) overlapping++;
            else apart++;
        }
        // Both answers come up, so the closed form is really taking pairs off the general test; a capsule tilted
        // against a box is left to the general test.
        if (kind == Kind.BoxCapsule && turn == Turn.Any) return;
        Assert.True(apart > 100 && overlapping > 100, $"apart {apart}, overlapping {overlapping}");
    }

    private static (RigidBodyShape, RigidBodyShape) Shapes(Kind kind, Random r)
    {
        RigidBodyShape Box() => new BoxShape(Size(r), Size(r), Size(r));
        RigidBodyShape Capsule() => new CapsuleShape(0.1f + r.NextSingle() * 0.5f, r.NextSingle() * 1.5f);
        RigidBodyShape Sphere() => new SphereShape(0.1f + r.NextSingle() * 0.6f);
        return kind switch
        {
            Kind.BoxBox => (Box(), Box()),
            Kind.BoxCapsule => (Box(), Capsule()),
            Kind.BoxSphere => (Sphere(), Box()),
            Kind.CapsuleCapsule => (Capsule(), Capsule()),
            Kind.CapsuleSphere => (Capsule(), Sphere()),
            _ => (Sphere(), Sphere()),
        };
    }

    private static float Size(Random r) => 0.2f + r.NextSingle() * 1.8f;

    private static JBody Place(World world, RigidBodyShape shape, Quaternion turn, Vector3 position)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.MotionType = MotionType.Static;
        body.Position = position;
        body.Orientation = turn;
        return body;
    }

    private static Quaternion Rotation(Random r, Turn turn) => turn switch
    {
        Turn.AboutVertical => Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.NextSingle() * MathF.Tau),
        Turn.Any => Quaternion.Normalize(new Quaternion(RandomVector(r), r.NextSingle() * 2 - 1)),
        _ => Quaternion.Identity,
    };

    /// <summary>An offset along a random direction at which the second shape just touches the first, give or take a centimetre.</summary>
    private static Vector3 TouchingOffset(JBody a, RigidBodyShape b, Quaternion turnB, Random r)
    {
        var direction = Vector3.Normalize(RandomVector(r) + new Vector3(1e-3f));
        JQuaternion qa = a.Orientation, qb = turnB;
        JVector pa = a.Position;
        float lo = 0f, hi = 6f;
        for (int k = 0; k < 30; k++)
        {
            float mid = (lo + hi) / 2;
            JVector pb = direction * mid;
            if (NarrowPhase.Overlap(a.Shapes[0], b, qa, qb, pa, pb)) lo = mid;
            else hi = mid;
        }
        float jitter = (r.NextSingle() * 2 - 1) * 0.01f;
        return direction * (lo + jitter);
    }

    private static Vector3 RandomVector(Random r) => new(r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1);
}
