using System.Diagnostics;
using System.Numerics;
using App;
using Engine;
using Engine.RaylibBackend;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Engine.Color;

namespace WindowBench;

/// <summary>
/// The game's window frame against a bare raylib loop, one after the other in one process and one window
/// size: the game plays a house with the autopilot, uncapped, and its frames in play are timed from
/// start to start; then each pass is timed on its own; then a plain raylib loop draws as many cubes as
/// the house has shapes, where the house's shapes stand, through the same camera, and is timed the same way.
/// Usage: WindowBench [--level N] [--warm FRAMES] [--frames FRAMES] [--passes FRAMES]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!RaylibHost.HasDisplay())
        {
            Console.Error.WriteLine("window bench: no display (run under xvfb-run)");
            return 1;
        }
        int level = Arg(args, "--level", 10), warm = Arg(args, "--warm", 300), frames = Arg(args, "--frames", 600), passes = Arg(args, "--passes", 240);
        var data = Path.Combine(Path.GetTempPath(), "hb-window-bench-" + Environment.ProcessId);
        var game = new GameRun(warm, frames, passes);
        try
        {
            // The strongest autopilot stays in play longest: the later houses catch a careless one.
            var options = new GameOptions { Level = level, Autoplay = true, AutoplayPower = 100, FpsCap = 0, Seed = 1, DataDir = data };
            App.Program.Run(options, game.AfterFrame);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        if (game.Shapes.Count == 0)
        {
            Console.Error.WriteLine("window bench: the level ended before the frames were measured");
            return 1;
        }
        var bare = BareLoop.Run(game.Shapes, game.Eye, game.WindowSize, warm: 120, frames);

        var g = Stats.Of(game.FrameMs);
        var b = Stats.Of(bare);
        Console.WriteLine($"Level{level}, {game.Shapes.Count} shapes, window {game.WindowSize.X}x{game.WindowSize.Y}, {frames} frames each, uncapped");
        Console.WriteLine($"game frame  {g}");
        Console.WriteLine($"bare loop   {b}");
        Console.WriteLine($"ratio of medians {g.Median / b.Median:F2}x   (target <= 1.5x; game p99 target <= 16.7 ms)");
        Console.WriteLine("game passes (ms, each waited for): " + string.Join("  ",
            Enum.GetNames<FramePassName>().Select((n, i) => $"{n} {game.PassMs[i]:F2}")));
        Console.WriteLine("game passes (processor ms, all threads):   " + string.Join("  ",
            Enum.GetNames<FramePassName>().Select((n, i) => $"{n} {game.PassCpuMs[i]:F2}")));
        Console.WriteLine($"shadows of what stands still drawn whole {game.ShadowRedraws} times, casters come to rest drawn over them {game.ShadowAdditions} times, mended where casters at rest moved on {game.ShadowMends} times, in {game.FramesSeen} frames");
        // What the slowest frames had to do for the sun: a whole redraw there sets the p99.
        var slowest = Enumerable.Range(0, game.FrameMs.Count).OrderByDescending(i => game.FrameMs[i]).Take(Math.Max(1, game.FrameMs.Count / 100)).ToArray();
        Console.WriteLine($"slowest 1% ({slowest.Length} frames): {slowest.Count(i => game.SunWork[i].Redrawn)} drew those shadows whole, "
            + $"{slowest.Count(i => game.SunWork[i].Mended)} mended them, {slowest.Count(i => game.SunWork[i].Added)} drew casters over them");
        Console.WriteLine($"per frame: {game.Draws / (double)game.FrameMs.Count:F0} draws; the camera's pass sent {game.WorldTriangles / (double)game.FrameMs.Count:F0} triangles of the baked level and the shapes");
        return 0;
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    /// <summary>Names of the host's timed passes, in its order.</summary>
    private enum FramePassName
    {
        Gather,
        Shadow,
        World,
        Labels,
        Interface,
        Present,
    }

    /// <summary>Watches the game's frames from the host's loop.</summary>
    private sealed class GameRun(int warm, int frames, int passes)
    {
        private readonly List<MeshRenderer> _renderers = new();
        private int _inPlay;
        private bool _wasInPlay;
        private long _last;

        public List<double> FrameMs { get; } = new();
        /// <summary>Per timed frame: whether the sun's map of what stands still was drawn whole, mended or added to.</summary>
        public List<(bool Redrawn, bool Mended, bool Added)> SunWork { get; } = new();
        private int _redraws, _mends, _additions;
        public float[] PassMs { get; } = new float[6];
        public float[] PassCpuMs { get; } = new float[6];
        public int ShadowRedraws { get; private set; }
        public int ShadowAdditions { get; private set; }
        public int ShadowMends { get; private set; }
        public int FramesSeen { get; private set; }
        public long Draws { get; private set; }
        public long WorldTriangles { get; private set; }
        public List<(Matrix4x4 Model, EngineColor Color)> Shapes { get; } = new();
        public (Vector3 Position, Vector3 Forward, Vector3 Up, float Fov) Eye { get; private set; }
        public (int X, int Y) WindowSize { get; private set; }

        public bool AfterFrame(RaylibHost host, Runtime runtime)
        {
            long now = Stopwatch.GetTimestamp();
            bool inPlay = DataState.GameState == GameState.IN_GAME && runtime.SceneName.StartsWith("Level", StringComparison.Ordinal);
            bool continues = inPlay && _wasInPlay;
            _wasInPlay = inPlay;
            if (!inPlay) return true;
            // Frames in play are counted across levels: a house may be lost and played again.
            _inPlay++;
            FramesSeen++;
            if (continues && _inPlay > warm && _inPlay <= warm + frames)
            {
                FrameMs.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
                var scene = host.Scene;
                SunWork.Add((scene.StaticShadowRedraws > _redraws, scene.StaticShadowMends > _mends, scene.StaticShadowAdditions > _additions));
                Draws += scene.DrawCalls;
                WorldTriangles += scene.WorldTriangles;
            }
            _redraws = host.Scene.StaticShadowRedraws;
            _mends = host.Scene.StaticShadowMends;
            _additions = host.Scene.StaticShadowAdditions;
            host.MeasurePasses = _inPlay > warm + frames;
            _last = Stopwatch.GetTimestamp();
            if (_inPlay < warm + frames + passes) return true;
            host.PassMilliseconds.CopyTo(PassMs);
            host.PassCpuMilliseconds.CopyTo(PassCpuMs);
            ShadowRedraws = host.Scene.StaticShadowRedraws;
            ShadowAdditions = host.Scene.StaticShadowAdditions;
            ShadowMends = host.Scene.StaticShadowMends;
            Snapshot(runtime);
            return false;
        }

        private void Snapshot(Runtime runtime)
        {
            runtime.FindAll(_renderers);
            foreach (var r in _renderers)
            {
                if (r.Enabled && r.Owner.ActiveInHierarchy && r.color.A > 0f) Shapes.Add((r.ModelMatrix, r.color));
            }
            var camera = runtime.MainCamera()!;
            Eye = (camera.Transform.Position, camera.Transform.Forward, camera.Transform.Up, camera.fieldOfView);
            WindowSize = (GetScreenWidth(), GetScreenHeight());
        }
    }

    /// <summary>raylib as it comes: a window, a camera, a cube per shape through the default batch.</summary>
    private static class BareLoop
    {
        public static List<double> Run(List<(Matrix4x4 Model, EngineColor Color)> shapes,
            (Vector3 Position, Vector3 Forward, Vector3 Up, float Fov) eye, (int X, int Y) size, int warm, int frames)
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            // The game's window just closed: held open, a connection keeps the X server from resetting under raylib's.
            if (!DisplayProbe.WaitForDisplay(out var held)) throw new InvalidOperationException("the display takes no window for the bare loop");
            using (held) InitWindow(size.X, size.Y, "bare raylib loop");
            SetTargetFPS(0);
            var camera = new Camera3D(RaylibSpace.ToRaylib(eye.Position), RaylibSpace.ToRaylib(eye.Position + eye.Forward),
                RaylibSpace.ToRaylib(eye.Up), eye.Fov, CameraProjection.Perspective);
            var models = shapes.Select(s => RaylibSpace.ModelToRaylib(s.Model)).ToArray();
            var colors = shapes.Select(s => RaylibSpace.ToRaylib(s.Color with { A = 1f })).ToArray();
            var times = new List<double>(frames);
            long last = 0;
            for (int f = 0; f < warm + frames && !WindowShouldClose(); f++)
            {
                BeginDrawing();
                ClearBackground(new Raylib_cs.Color(120, 110, 160, 255));
                BeginMode3D(camera);
                for (int i = 0; i < models.Length; i++)
                {
                    Rlgl.PushMatrix();
                    Rlgl.MultMatrixf(models[i]);
                    DrawCube(Vector3.Zero, 1f, 1f, 1f, colors[i]);
                    Rlgl.PopMatrix();
                }
                EndMode3D();
                EndDrawing();
                long now = Stopwatch.GetTimestamp();
                if (f > warm) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
            }
            CloseWindow();
            return times;
        }
    }

    private readonly record struct Stats(double Median, double P95, double P99, double Max)
    {
        public static Stats Of(List<double> samples)
        {
            var s = samples.Order().ToArray();
            double At(double q) => s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
            return new Stats(At(0.5), At(0.95), At(0.99), s[^1]);
        }

        public override string ToString() => $"median {Median:F2} ms  p95 {P95:F2}  p99 {P99:F2}  max {Max:F2}";
    }
}
