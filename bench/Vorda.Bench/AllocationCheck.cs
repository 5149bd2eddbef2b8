using System.Globalization;
using Vorda.Engine.Hosting;

namespace Vorda.Bench;

/// <summary>
/// A quick look, without the benchmark harness, at the managed bytes each steady-state frame
/// allocates on the main thread. Every line should read 0.
/// </summary>
public static class AllocationCheck
{
    public static int Run(int frames)
    {
        (string Name, Action Build)[] worlds =
        [
            ("empty frame", static () => { }),
            ("1,000 components", static () => Scenarios.Components(Scenarios.Count)),
            ("1,000 tweens", static () => Scenarios.Tweens(Scenarios.Count)),
            ("1,000 routines", static () => Scenarios.Routines(Scenarios.Count)),
            ("200 widgets + 100 tweens", Scenarios.Widgets),
        ];
        var failures = 0;
        Console.WriteLine($"Managed bytes per headless frame, over {frames} frames after 1 s of warm-up:");
        foreach (var (name, build) in worlds)
        {
            using var host = new HeadlessHost();
            build();
            host.RunFor(1);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) host.Step(HeadlessHost.DefaultFrame);
            var perFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            if (perFrame > 0) failures++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-26} {perFrame,10:0.##} B/frame"));
        }
        return failures == 0 ? 0 : 1;
    }
}
