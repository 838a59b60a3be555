using System.Diagnostics;

namespace Benchmarks;

/// <summary>
/// The engine's physics step against the bare Jitter2 world, and against a bare world whose pair table is cut
/// as the engine's, in short rounds taken in turn in one process, so that all three meet the same load on a
/// shared machine: the ratios of the medians hold steadier than runs measured one after the other.
/// Usage: Benchmarks --alternate [ROUNDS]
/// </summary>
public static class AlternatingPhysics
{
    private const int StepsPerRound = 300;

    public static void Run(int rounds)
    {
        var medians = new Dictionary<int, double>();
        foreach (int triggers in new[] { 200, 2_000 })
        {
            var bench = new PhysicsBenchmarks { Triggers = triggers };
            bench.Setup();
            var fitted = new PhysicsBenchmarks { Triggers = triggers, FitBareTable = true };
            fitted.Setup();
            // The worlds reach their steady state and the code its final compilation before timing.
            for (int i = 0; i < 3_000; i++)
            {
                bench.EngineStep();
                bench.BareStep();
                fitted.BareStep();
            }
            var engine = new List<double>();
            var bare = new List<double>();
            var bareFitted = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                engine.Add(Round(bench.EngineStep));
                bare.Add(Round(bench.BareStep));
                bareFitted.Add(Round(fitted.BareStep));
            }
            double e = Median(engine), b = Median(bare), f = Median(bareFitted);
            medians[triggers] = e;
            Console.WriteLine($"{triggers,5} triggers: engine step {e:F1} µs, bare world {b:F1} µs, {e / b:F2}x; bare world with its pair table cut as the engine's {f:F1} µs, {e / f:F2}x (medians of {rounds} rounds of {StepsPerRound} steps)");
        }
        Console.WriteLine($"ten times the triggers: the engine step costs {medians[2_000] / medians[200]:F2}x");
    }

    private static double Round(Action step)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < StepsPerRound; i++) step();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / StepsPerRound;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
