using BenchmarkDotNet.Attributes;

namespace Tavrolet.Benchmarks;

/// <summary>One frame step of the whole game scene in steady play, beside an empty engine frame.</summary>
[MemoryDiagnoser]
public class FrameStepBenchmarks
{
    PlayScene _play = null!;
    EmptyScene _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _play = new PlayScene();
        _empty = new EmptyScene();
    }

    [Benchmark(Baseline = true)]
    public void EmptyEngineFrame() => _empty.Step();

    /// <summary>Includes the occasional pipe clone (a new object by nature), averaged over the frames.</summary>
    [Benchmark]
    public void GameFrameInSteadyPlay() => _play.Step();
}
