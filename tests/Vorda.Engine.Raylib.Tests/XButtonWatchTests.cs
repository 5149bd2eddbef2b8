/*
 * Checks who closes the display connection when XButtonWatch.Open succeeds or fails, and how a
 * button map decides which physical button is primary. Delegates stand in for the X calls, so no
 * display is needed.
 */
namespace Vorda.Engine.Raylib.Tests;

public sealed class XButtonWatchTests
{
    public static TheoryData<string, Func<nint, int?>, bool> Paths => new()
    {
        { "the input extension is there", _ => 131, false },
        { "the server has no input extension", _ => null, true },
        { "the input library is missing after the display opened", _ => throw new DllNotFoundException("libXi.so.6"), true },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_connection_that_is_not_handed_over_is_closed_on_every_path(string what, Func<nint, int?> select, bool closed)
    {
        // Closing the wrong handle adds 100, so it cannot pass for one correct close.
        var closes = 0;
        var watch = XButtonWatch.Open<object>(() => 7, select, display => closes += display == 7 ? 1 : 100, (_, _) => new object());
        Assert.True((watch is null) == closed, what);
        Assert.True(closes == (closed ? 1 : 0), $"{what}: closed {closes} times");
    }

    /// <summary>
    /// Physical buttons count from 1 and index the map: with 3, 2, 1, button 3 maps to 1 and is
    /// primary. Button 9 lies past the map and is not.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, 1, true)]
    [InlineData(new byte[] { 1, 2, 3 }, 3, false)]
    [InlineData(new byte[] { 3, 2, 1 }, 3, true)] // a left-handed mouse: the right button is the primary
    [InlineData(new byte[] { 3, 2, 1 }, 1, false)]
    [InlineData(new byte[] { 1, 2, 3 }, 9, false)]
    [InlineData(new byte[0], 1, true)]
    public void The_primary_button_follows_the_users_button_map(byte[] map, int physical, bool primary) =>
        Assert.Equal(primary, XButtonWatch.IsPrimary(physical, map));
}
