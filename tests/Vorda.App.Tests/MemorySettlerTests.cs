namespace Vorda.App.Tests;

/// <summary>Memory is given back once after a burst of loading, and never while loading goes on or on a steady screen.</summary>
public sealed class MemorySettlerTests
{
    private const long MiB = 1 << 20;

    /// <summary>Allocation counts seen at one-second looks, and how many settlings they should bring.</summary>
    public static TheoryData<long[], int> Runs => new()
    {
        // Loading 20 MiB over three seconds, then quiet: one settling, after the first quiet second.
        { [0, 8 * MiB, 16 * MiB, 20 * MiB, 20 * MiB, 20 * MiB, 20 * MiB], 1 },
        // Still loading at every look: the pause would land in the middle of it.
        { [0, 5 * MiB, 10 * MiB, 15 * MiB, 20 * MiB], 0 },
        // A steady screen with a trickle that never adds up to a burst.
        { [0, 100 << 10, 200 << 10, 300 << 10, 400 << 10, 500 << 10], 0 },
        // Loading, then a stream of camera pictures that never stops allocating a little: once, and not again.
        { [0, 12 * MiB, 24 * MiB, 24 * MiB + 600_000, 24 * MiB + 1_200_000, 24 * MiB + 1_800_000, 24 * MiB + 2_400_000, 24 * MiB + 3_000_000, 24 * MiB + 3_600_000, 24 * MiB + 4_200_000], 1 },
        // Half a megabyte a second for a long time adds up, but is no load.
        { [0, 512 << 10, 1 * MiB, 3 * MiB / 2, 2 * MiB, 5 * MiB / 2, 3 * MiB, 7 * MiB / 2, 4 * MiB, 9 * MiB / 2, 5 * MiB], 0 },
        // A small load: busy for a second, but too little to be worth a pause.
        { [0, 3 * MiB, 3 * MiB, 3 * MiB], 0 },
        // Two loads with a quiet spell after each: one settling each.
        { [0, 10 * MiB, 10 * MiB, 10 * MiB, 30 * MiB, 30 * MiB, 30 * MiB], 2 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Settles_once_per_burst_of_loading_once_it_is_over(long[] looks, int expected)
    {
        var i = 0;
        var settled = 0;
        var settler = new MemorySettler(() => looks[Math.Min(i, looks.Length - 1)], () => settled++);
        for (i = 0; i < looks.Length; i++)
        {
            // Frames between the looks do not look again.
            settler.AfterFrame(i * MemorySettler.CheckSeconds);
            settler.AfterFrame((i + 0.5) * MemorySettler.CheckSeconds);
        }
        Assert.Equal(expected, settled);
        Assert.Equal(expected, settler.Settled);
    }
}
