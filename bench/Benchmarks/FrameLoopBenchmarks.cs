using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// The bare frame loop: N objects, each with a behaviour that works every frame. Reports time and bytes
/// allocated per frame; the engine itself should allocate nothing in steady state.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private Runtime _runtime = null!;
    private HeadlessHost _host = null!;

    [Params(1_000, 10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Content = new ContentStore(Path.GetTempPath()), Seed = 1 });
        _host = new HeadlessHost(_runtime);
        for (int i = 0; i < Objects; i++)
        {
            var parent = i % 10 == 0 ? null : _runtime.Roots[^1].Transform;
            _runtime.CreateObject("o" + i, parent).AddBehaviour<Spinner>();
        }
        _host.Run(10);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void OnUpdate() => _angle += Time.DeltaTime;

        protected override void OnFixedUpdate() => _angle -= Time.DeltaTime * 0.5f;
    }
}
