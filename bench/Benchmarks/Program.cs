/*
 * Runs the alternating rounds (40 by default) for --alternate, otherwise BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;
using Benchmarks;

if (args.Length > 0 && args[0] == "--alternate")
{
    AlternatingPhysics.Run(args.Length > 1 ? int.Parse(args[1]) : 40);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
