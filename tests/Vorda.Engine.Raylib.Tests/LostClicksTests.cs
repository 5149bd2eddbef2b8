/*
 * Replays short poll sequences through LostClicks, which weighs the presses and releases a watcher
 * counted against the button state the library showed. The expected array holds the indexes of the
 * polls that report a lost click. One poll reports at most one, so two clicks in poll 0 come out
 * at polls 0 and 1.
 */
namespace Vorda.Engine.Raylib.Tests;

public sealed class LostClicksTests
{
    /// <summary>One poll: watcher presses, watcher releases, pointer on the window, library button state now.</summary>
    public readonly record struct Poll(int Presses, int Releases, bool Inside, bool Held);

    public static TheoryData<string, Poll[], int[]> Cases() => new()
    {
        { "a click inside one poll", [new(1, 1, true, false), new(0, 0, true, false)], [0] },
        { "two clicks inside one poll count once each over the next polls", [new(2, 2, true, false), new(0, 0, true, false), new(0, 0, true, false)], [0, 1] },
        { "a held click the library saw", [new(1, 0, true, true), new(0, 0, true, true), new(0, 1, true, false)], [] },
        { "the library sees each edge a poll before the watcher", [new(0, 0, true, true), new(1, 0, true, true), new(0, 0, true, false), new(0, 1, true, false), new(0, 0, true, false)], [] },
        { "the watcher sees the press a poll before the library", [new(1, 0, true, false), new(0, 0, true, true), new(0, 1, true, false), new(0, 0, true, false)], [] },
        { "a click off the window", [new(1, 1, false, false), new(0, 0, true, false)], [] },
        { "a press whose release never came is forgotten", [new(1, 0, true, false), .. Enumerable.Repeat(new Poll(0, 0, true, false), 12), new(0, 1, true, false), new(0, 0, true, false)], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_whole_clicks_the_library_never_showed_are_found(string what, Poll[] polls, int[] expected)
    {
        // It remembers earlier polls, so each case needs a fresh one and must feed its polls in
        // order.
        var lost = new LostClicks();
        var found = new List<int>();
        var before = false;
        for (var i = 0; i < polls.Length; i++)
        {
            // The library's state in the previous poll goes in beside the present one, so a change
            // between them shows that the library saw an edge.
            if (lost.Poll(polls[i].Presses, polls[i].Releases, polls[i].Inside, before, polls[i].Held)) found.Add(i);
            before = polls[i].Held;
        }
        Assert.True(expected.SequenceEqual(found), $"{what}: found at [{string.Join(", ", found)}]");
    }
}
