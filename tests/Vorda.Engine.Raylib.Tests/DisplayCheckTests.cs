/*
 * Hands DisplayCheck.Problem a lookup function in place of the real environment variables, and
 * expects null when nothing is known to be wrong or a text that explains the problem.
 */
using Vorda.Engine.Raylib;

namespace Vorda.Engine.Raylib.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "", "DISPLAY is not set")]
    [InlineData(":4242", null, "no X server listens")]
    [InlineData(":4242.0", null, "/tmp/.X11-unix/X4242")]
    public void Missing_displays_are_explained(string? display, string? wayland, string expected)
    {
        // The :4242 cases need a machine with no X server on that display; the screen suffix .0 is
        // not part of the socket name.
        var problem = DisplayCheck.Problem(k => k == "DISPLAY" ? display : k == "WAYLAND_DISPLAY" ? wayland : null);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.Contains("xvfb-run", problem);
    }

    [Theory]
    [InlineData(null, "wayland-0")]
    [InlineData("remote.example:0", null)]
    public void Displays_that_cannot_be_probed_are_trusted(string? display, string? wayland) =>
        Assert.Null(DisplayCheck.Problem(k => k == "DISPLAY" ? display : k == "WAYLAND_DISPLAY" ? wayland : null));
}
