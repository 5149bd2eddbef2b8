using System.Globalization;

namespace Vorda.App.Tests;

/// <summary>
/// How often the real program puts a frame on screen, counted by a small preloaded library that
/// logs the time of every frame put on screen (swapcount.c, built here with the C compiler). An idle loop
/// that nobody touches (a monster at rest in the review popup) is drawn at half the rate it is
/// drawn at while the pointer moves over it, and calms down again once the pointer stops. Rates
/// are compared with each other, never with a clock's figure, so a loaded machine moves both alike.
/// </summary>
[Collection("desktop")]
public sealed class FrameRateWindowTests(DesktopSession desktop) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-rate-").FullName;

    private string SwapLog => Path.Combine(_folder, "swaps.txt");

    [DesktopFact(Needs = "gcc")]
    public async Task An_idle_monster_is_drawn_at_half_rate_until_the_pointer_moves_and_again_once_it_stops()
    {
        var shim = BuildShim();
        using var app = desktop.StartApp(new Dictionary<string, string> { ["LD_PRELOAD"] = shim, ["SWAPLOG"] = SwapLog },
            "--window", "540x960", "--data-dir", Path.Combine(_folder, "data"), "--set", "dev.popup=review", "--quit-after", "60");
        var window = desktop.WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Preview: the review popup is open."), 20), desktop.Printed());
        // The popup's opening and the first-run tutorial's fade behind it come to rest first.
        await DesktopSession.PauseAsync(3500);

        var calm = await Span(() => DesktopSession.PauseAsync(2000));
        // The pointer wanders over the panel beside the model without pressing anything.
        var moving = await Span(async () =>
        {
            for (var i = 0; i < 50; i++)
            {
                desktop.XDo("mousemove", "--window", window, (150 + i % 2 * 240).ToString(CultureInfo.InvariantCulture), "300");
                await DesktopSession.PauseAsync(40);
            }
        }, leadMs: 400);
        await DesktopSession.PauseAsync(600);
        var calmAgain = await Span(() => DesktopSession.PauseAsync(2000));
        desktop.End(app);

        var swaps = Swaps();
        var (calmRate, activeRate, againRate) = (Rate(swaps, calm), Rate(swaps, moving), Rate(swaps, calmAgain));
        var figures = $"frames a second: at rest {calmRate:0.0}, pointer moving {activeRate:0.0}, at rest again {againRate:0.0} ({swaps.Count} swaps)";
        Assert.True(activeRate > 0 && calmRate <= 0.7 * activeRate, figures);
        Assert.True(againRate <= 0.7 * activeRate, figures);
        // Half, not nothing: the loop keeps playing on screen while it is calm.
        Assert.True(calmRate >= 0.3 * activeRate && againRate >= 0.3 * activeRate, figures);
    }

    /// <summary>
    /// The swaps logged while <paramref name="during"/> runs, from the last one logged when it
    /// starts (after <paramref name="leadMs"/> of it, so a change of rate has taken hold) to the
    /// last one logged when it ends. The log is written a fifth of a second at a time, so both
    /// ends fall a little early, never outside what was going on.
    /// </summary>
    private async Task<(long From, long To)> Span(Func<Task> during, int leadMs = 0)
    {
        var run = during();
        if (leadMs > 0) await DesktopSession.PauseAsync(leadMs);
        var from = LastSwap();
        await run;
        return (from, LastSwap());
    }

    private static double Rate(List<long> swaps, (long From, long To) span)
    {
        var inside = swaps.Where(t => t > span.From && t <= span.To).ToList();
        return inside.Count < 2 ? 0 : (inside.Count - 1) / ((inside[^1] - inside[0]) / 1e9);
    }

    private long LastSwap()
    {
        var swaps = Swaps();
        Assert.True(swaps.Count > 0, $"no swaps logged in {SwapLog}:\n{desktop.Printed()}");
        return swaps[^1];
    }

    /// <summary>The swap times logged so far (monotonic nanoseconds), whole lines only.</summary>
    private List<long> Swaps()
    {
        if (!File.Exists(SwapLog)) return [];
        using var stream = new FileStream(SwapLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var text = new StreamReader(stream).ReadToEnd();
        var whole = text[..(text.LastIndexOf('\n') + 1)];
        return [.. whole.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => long.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture))];
    }

    private string BuildShim()
    {
        var output = Path.Combine(_folder, "swapcount.so");
        var (exit, printed) = desktop.RunTool("gcc", "-shared", "-fPIC", "-O2", "-o", output, Path.Combine(AppContext.BaseDirectory, "swapcount.c"), "-ldl");
        Assert.True(exit == 0 && File.Exists(output), $"the swap counter did not build (apt-get install gcc libc6-dev): {printed}");
        return output;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
