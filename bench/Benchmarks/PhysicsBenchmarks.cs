/*
 * Builds an engine runtime and a bare Jitter2 world from one seeded block layout, then steps both
 * over the same kind of motion. Setup fills the worlds, places the movers, draws the rays and
 * settles the boxes, so it must run before the other methods, with Triggers and FitBareTable
 * already set. EngineStep, BareStep and TenMoverMoves advance one shared step counter, from which
 * MoverAt computes the circle positions. The bare world marks triggers in each body's Tag, which
 * TriggerFilter reads to drop their pairs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Benchmarks;

/// <summary>
/// One physics step of a furnished 40 by 40 m house: 500 static boxes (floor tiles, wall pieces, furniture),
/// 50 dynamic boxes, 10 character movers walking circles and N trigger volumes, through the engine and
/// through a bare Jitter2 world holding the same bodies (movers placed by position in both). Also the ten
/// movers' Move calls, and 1,000 masked ray casts of length 10. Allocated bytes per operation should be 0.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Dt = 0.02f;
    private const int Movers = 10;

    private Runtime _runtime = null!;
    private readonly List<CharacterController> _movers = new();
    private World _bare = null!;
    private readonly List<JBody> _bareMovers = new();
    private Vector3[] _rayOrigins = null!;
    private Vector3[] _rayDirections = null!;
    private int _mask;
    private int _step;

    [Params(200, 2_000)]
    public int Triggers { get; set; }

    /// <summary>Cuts the bare world's pair table as the engine does its own, to show what the rest of the step costs.</summary>
    public bool FitBareTable { get; set; }

    /// <summary>
    /// Stays null unless FitBareTable was set when Setup ran; BareStep then skips the fit.
    /// </summary>
    private PairTableFit? _bareFit;

    [GlobalSetup]
    public void Setup()
    {
        var layout = HouseLayout.Make(Triggers);
        _runtime = new Runtime(new RuntimeOptions { Content = new ContentStore(Path.GetTempPath()), Seed = 1 });
        // The substep count comes from the engine's own setting, so a change there reaches both
        // worlds.
        _bare = new World { SubstepCount = PhysicsWorld.SubstepCount, SolveMode = SolveMode.Deterministic, BroadPhaseFilter = new TriggerFilter() };
        if (FitBareTable) _bareFit = new PairTableFit(_bare.DynamicTree);
        foreach (var block in layout.Blocks)
        {
            var obj = _runtime.CreateObject("block");
            obj.Transform.Position = block.Position;
            obj.Transform.Rotation = block.Rotation;
            var box = obj.AddBehaviour<BoxCollider>();
            box.size = block.Size;
            box.isTrigger = block.Kind == BlockKind.Trigger;
            if (block.Kind == BlockKind.Dynamic)
            {
                var rb = obj.AddBehaviour<Engine.RigidBody>();
                rb.mass = 2;
                rb.drag = 5;
                rb.constraints = RigidBodyConstraints.FreezeRotation;
            }

            var body = _bare.CreateRigidBody();
            body.AddShape(new BoxShape(block.Size));
            body.Position = block.Position;
            body.Orientation = block.Rotation;
            // A boxed bool, true for a trigger. It must be set on every body, because
            // TriggerFilter rejects a null Tag as it does a true one.
            body.Tag = block.Kind == BlockKind.Trigger;
            if (block.Kind == BlockKind.Dynamic)
            {
                body.SetMassInertia(2);
                // The drag of 5 above as a fraction lost per step: 1 - 1 / (1 + 5 × 0.02) =
                // 0.0909. The 5 is repeated by hand, so change it together with rb.drag.
                body.Damping = (1f - 1f / (1f + 5f * Dt), 0.05f);
                body.AllowedMotion = MotionAxes.Linear;
            }
            else
            {
                // Triggers land here as well as static blocks; in this world only the Tag tells
                // them apart.
                body.MotionType = MotionType.Static;
            }
        }
        for (int i = 0; i < Movers; i++)
        {
            var obj = _runtime.CreateObject("mover" + i);
            obj.Layer = 0; // the one layer of a content folder without physics.json: everything touches it
            obj.Transform.Position = MoverAt(i, 0);
            var mover = obj.AddBehaviour<CharacterController>();
            mover.radius = 0.4f;
            mover.height = 1.8f;
            mover.center = new Vector3(0, 0.92f, 0);
            _movers.Add(mover);

            var body = _bare.CreateRigidBody();
            // The same capsule as the mover's: a height of 1.8 less two radii of 0.4 leaves a
            // straight part of 1.0.
            body.AddShape(new CapsuleShape(0.4f, 1.0f));
            body.MotionType = MotionType.Kinematic;
            // A body's position is the capsule's centre, while MoverAt gives the feet. At 0.92 the
            // lower end hangs 0.02 above the floor (0.92 - 0.9).
            body.Position = MoverAt(i, 0) + new Vector3(0, 0.92f, 0);
            body.Tag = false;
            _bareMovers.Add(body);
        }
        _runtime.Frame(Dt);
        var random = new Random(7);
        _rayOrigins = new Vector3[1000];
        _rayDirections = new Vector3[1000];
        for (int i = 0; i < 1000; i++)
        {
            // Origins lie within 19 m of the middle and 0.5 to 1.5 m up; the directions are level
            // and of unit length. The fixed seed repeats the same rays in each run.
            _rayOrigins[i] = new Vector3(random.NextSingle() * 38 - 19, 0.5f + random.NextSingle(), random.NextSingle() * 38 - 19);
            float a = random.NextSingle() * MathF.Tau;
            _rayDirections[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        _mask = _runtime.LayerNames.GetMask(LayerNames.Fallback);
        // Let the dropped boxes settle as they would in a level, in both worlds.
        for (int i = 0; i < 300; i++)
        {
            EngineStep();
            BareStep();
        }
    }

    /// <summary>Each mover walks a circle of radius 1.5 around its own spot at about 3 m/s.</summary>
    private static Vector3 MoverAt(int mover, int step)
    {
        var spot = new Vector3(-16 + mover * 3.5f, 0, mover % 2 == 0 ? -6 : 6);
        // 2 radians a second on a radius of 1.5 gives the 3 m/s; adding the mover's index staggers
        // their phases.
        float a = step * Dt * 2f + mover;
        return spot + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 1.5f;
    }

    [Benchmark]
    public void EngineStep()
    {
        _step++;
        // Setting positions directly keeps the cost of Move out of this figure; TenMoverMoves
        // measures that.
        for (int i = 0; i < _movers.Count; i++) _movers[i].Transform.Position = MoverAt(i, _step);
        _runtime.Physics.Step(Dt);
    }

    [Benchmark(Baseline = true)]
    public void BareStep()
    {
        _step++;
        for (int i = 0; i < _bareMovers.Count; i++) _bareMovers[i].Position = MoverAt(i, _step) + new Vector3(0, 0.92f, 0);
        // Runs ahead of the step and inside the timed method, so the cost of fitting counts
        // towards the bare step.
        _bareFit?.Fit();
        _bare.Step(Dt, multiThread: false);
    }

    [Benchmark]
    public void TenMoverMoves()
    {
        _step++;
        for (int i = 0; i < _movers.Count; i++)
        {
            var target = MoverAt(i, _step);
            var feet = _movers[i].Transform.Position;
            // The move is taken from where the mover really stands, so one held up by an obstacle
            // heads for the circle again on the next call. The small downward part presses it
            // towards the floor.
            _movers[i].Move(new Vector3(target.X - feet.X, -0.02f, target.Z - feet.Z));
        }
    }

    [Benchmark]
    public int ThousandRayCasts()
    {
        int hits = 0;
        for (int i = 0; i < _rayOrigins.Length; i++)
        {
            if (_runtime.Physics.Raycast(_rayOrigins[i], _rayDirections[i], 10f, _mask, out _)) hits++;
        }
        // Returning the count keeps the casts from being optimised away as unused.
        return hits;
    }

    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// A pair passes only if both are body shapes whose Tag is false: mover against wall
        /// passes, mover against trigger does not.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.Tag is false && sb.RigidBody.Tag is false;
    }

    private enum BlockKind
    {
        Static,
        Dynamic,
        Trigger,
    }

    private readonly record struct Block(BlockKind Kind, Vector3 Position, Quaternion Rotation, Vector3 Size);

    private sealed class HouseLayout
    {
        public readonly List<Block> Blocks = new();

        /// <summary>
        /// Triggers are drawn last from the seeded generator, so the 550 blocks before them are
        /// identical for 200 and 2,000 triggers. Adding a draw earlier shifts everything after it.
        /// </summary>
        public static HouseLayout Make(int triggers)
        {
            var house = new HouseLayout();
            var random = new Random(3);
            float R(float min, float max) => min + random.NextSingle() * (max - min);
            for (int x = 0; x < 10; x++)
            {
                for (int z = 0; z < 10; z++)
                {
                    // Centres run from -18 to 18 in steps of 4, covering -20 to 20 without gaps,
                    // with the top face at height 0.
                    house.Blocks.Add(new(BlockKind.Static, new Vector3(-18 + x * 4, -0.1f, -18 + z * 4), Quaternion.Identity, new Vector3(4, 0.2f, 4)));
                }
            }
            for (int i = 0; i < 300; i++)
            {
                // Wall pieces on a 4 m grid of lines, alternately along x and z.
                bool alongX = i % 2 == 0;
                float line = -20 + 4 * (i / 2 % 11);
                // Each run of 22 pieces puts one on each of the 11 lines in both directions, then
                // moves 2 m along. The last, i = 299, has line -20 + 4 × 6 = 4 and along -19 + 2 ×
                // 13 = 7.
                float along = -19 + 2 * (i / 22 % 20);
                var pos = alongX ? new Vector3(along, 1.25f, line) : new Vector3(line, 1.25f, along);
                house.Blocks.Add(new(BlockKind.Static, pos, alongX ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(2, 2.5f, 0.2f)));
            }
            for (int i = 0; i < 100; i++)
            {
                house.Blocks.Add(new(BlockKind.Static, new Vector3(R(-19, 19), 0.4f, R(-19, 19)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, R(0, 3)), new Vector3(1, 0.8f, 1)));
            }
            for (int i = 0; i < 50; i++)
            {
                // Starts 1 to 3 m up, so the boxes fall during the settling steps in Setup.
                house.Blocks.Add(new(BlockKind.Dynamic, new Vector3(R(-19, 19), R(1, 3), R(-19, 19)), Quaternion.Identity, new Vector3(0.5f)));
            }
            for (int i = 0; i < triggers; i++)
            {
                house.Blocks.Add(new(BlockKind.Trigger, new Vector3(R(-19, 19), 0.5f, R(-19, 19)), Quaternion.Identity, new Vector3(1)));
            }
            return house;
        }
    }
}
