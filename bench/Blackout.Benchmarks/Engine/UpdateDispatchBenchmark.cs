using BenchmarkDotNet.Attributes;
using Blackout.Engine;

namespace Blackout.Benchmarks.Engine;

/// <summary>
/// Cost per component of one frame's Update dispatch, against a plain loop of virtual calls over
/// the same number of objects: the ratio is what the engine's bookkeeping adds to a call.
/// </summary>
[MemoryDiagnoser]
public class UpdateDispatchBenchmark
{
    private const int Count = 10_000;

    private EngineRuntime _runtime = null!;
    private Ticker[] _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = EngineRuntime.Create();
        for (var i = 0; i < Count; i++) new GameObject("c" + i).AddComponent<Counter>();
        // The first frame runs Start; measure steady frames only.
        _runtime.Step(1f / 60f);
        _plain = new Ticker[Count];
        for (var i = 0; i < Count; i++) _plain[i] = new CountingTicker();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public void VirtualCallLoop()
    {
        var items = _plain;
        for (var i = 0; i < items.Length; i++) items[i].Tick();
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void EngineFrame() => _runtime.Step(1f / 60f);

    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected override void Start() { }
        protected override void Update() => Frames++;
    }

    private abstract class Ticker
    {
        public abstract void Tick();
    }

    private sealed class CountingTicker : Ticker
    {
        public int Frames;
        public override void Tick() => Frames++;
    }
}
