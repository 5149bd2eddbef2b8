using BenchmarkDotNet.Attributes;
using Vorda.Engine.Hosting;

namespace Vorda.Bench;

/// <summary>One headless frame of a world built in setup and already run for a second (steady state).</summary>
[MemoryDiagnoser]
public abstract class HeadlessFrameBenchmark
{
    private HeadlessHost _host = null!;

    protected abstract void Build();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Build();
        _host.RunFor(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(HeadlessHost.DefaultFrame);
}

public class EmptyFrame : HeadlessFrameBenchmark
{
    protected override void Build() { }
}

public class Components1000 : HeadlessFrameBenchmark
{
    protected override void Build() => Scenarios.Components(Scenarios.Count);
}

public class Tweens1000 : HeadlessFrameBenchmark
{
    protected override void Build() => Scenarios.Tweens(Scenarios.Count);
}

public class Routines1000 : HeadlessFrameBenchmark
{
    protected override void Build() => Scenarios.Routines(Scenarios.Count);
}

/// <summary>The widget scene of the window benchmark, drawn by the headless painter: the runtime's share of that frame.</summary>
public class Widgets200 : HeadlessFrameBenchmark
{
    protected override void Build() => Scenarios.Widgets();
}
