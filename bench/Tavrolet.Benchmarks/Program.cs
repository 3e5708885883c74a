/*
 * Runs the allocation probe when the first argument is --alloc-probe, and otherwise hands the
 * arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Tavrolet.Benchmarks;

if (args.Length > 0 && args[0] == "--alloc-probe")
{
    AllocationProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 900 * 600);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameStepBenchmarks).Assembly).Run(args);
