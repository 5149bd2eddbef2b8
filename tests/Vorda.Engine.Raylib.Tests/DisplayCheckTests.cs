/*
 * Runs DisplayCheck.Problem over a table of display settings and checks the message it returns.
 * Each row supplies the two variables and the result of opening the display through delegates, so
 * nothing in the process environment has to change. A row with a null expectation must give no
 * message at all.
 */
using Vorda.Engine.Raylib;

namespace Vorda.Engine.Raylib.Tests;

public sealed class DisplayCheckTests
{
    /// <summary>System (X11/Wayland or not), DISPLAY, WAYLAND_DISPLAY, whether X opens, and what must be said (null: nothing).</summary>
    public static TheoryData<bool, string?, string?, bool, string?> Cases() => new()
    {
        { true, null, null, true, "DISPLAY is not set" },
        { true, "", "", true, "DISPLAY is not set" },
        { true, null, "wayland-0", true, "Wayland desktop without XWayland" },
        { true, ":4242", null, true, "no X server listens" },
        { true, ":4242.0", null, true, "/tmp/.X11-unix/X4242" },
        { true, "127.0.0.1:55", null, false, "DISPLAY is '127.0.0.1:55' but it cannot be opened" },
        { true, "bad\u001b[2Jname\n", null, false, "DISPLAY is 'bad\\x1B[2Jname\\n'" },
        { true, "remote.example:0", "wayland-0", true, null },
        // Windows and macOS windows need no X: nothing is checked there, set or not.
        { false, null, null, false, null },
        { false, "127.0.0.1:55", null, false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Displays_that_cannot_be_opened_are_explained(bool x11OrWayland, string? display, string? wayland, bool opens, string? expected)
    {
        // Any other variable name reads as unset. The opener answers null for success and a reason
        // for failure.
        var problem = DisplayCheck.Problem(x11OrWayland, k => k == "DISPLAY" ? display : k == "WAYLAND_DISPLAY" ? wayland : null, _ => opens ? null : "refused");
        if (expected is null)
        {
            Assert.Null(problem);
            return;
        }
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.Contains("xvfb-run", problem);
        // The message must stay on one line even when DISPLAY itself contains a newline, which has
        // to appear escaped.
        Assert.DoesNotContain('\n', problem);
    }

}
