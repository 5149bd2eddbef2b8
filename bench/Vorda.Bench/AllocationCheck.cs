/*
 * Builds each world in a headless host of its own, lets it settle for a second, then divides the
 * growth of the runtime's allocation counter by the number of frames stepped. A world that
 * allocates adds to a failure count, which decides the return value.
 */
using System.Globalization;
using Vorda.Engine.Hosting;

namespace Vorda.Bench;

/// <summary>
/// A quick look, without the benchmark harness, at the managed bytes each steady-state frame
/// allocates on the main thread. Every line should read 0.
/// </summary>
public static class AllocationCheck
{
    /// <summary>
    /// Needs a positive frame count, since it is the divisor; returns 0 when no world allocated and
    /// 1 otherwise.
    /// </summary>
    public static int Run(int frames)
    {
        (string Name, Action<HeadlessHost> Build, Func<HeadlessHostOptions?> Options)[] worlds =
        [
            ("empty frame", static _ => { }, static () => null),
            ("1,000 components", static _ => Scenarios.Components(Scenarios.Count), static () => null),
            ("1,000 tweens", static _ => Scenarios.Tweens(Scenarios.Count), static () => null),
            ("1,000 routines", static _ => Scenarios.Routines(Scenarios.Count), static () => null),
            ("200 widgets + 100 tweens", static _ => Scenarios.Widgets(), static () => null),
            ("the game's main scene", GameWorld.Boot, GameWorld.Options),
        ];
        var failures = 0;
        Console.WriteLine($"Managed bytes per headless frame, over {frames} frames after 1 s of warm-up:");
        foreach (var (name, build, options) in worlds)
        {
            using var host = new HeadlessHost(options());
            build(host);
            host.RunFor(1);
            // Read after building and warm-up so their allocations stay out. The counter spans the
            // whole process, so other threads' allocations during the loop count too.
            var before = GC.GetTotalAllocatedBytes(precise: true);
            for (var i = 0; i < frames; i++) host.Step(HeadlessHost.DefaultFrame);
            var perFrame = (double)(GC.GetTotalAllocatedBytes(precise: true) - before) / frames;
            // Tested unrounded: 24 bytes over 10,000 frames is 0.0024, which prints as 0 yet
            // counts as a failure.
            if (perFrame > 0) failures++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-26} {perFrame,10:0.##} B/frame"));
        }
        return failures == 0 ? 0 : 1;
    }
}
