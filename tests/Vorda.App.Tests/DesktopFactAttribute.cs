namespace Vorda.App.Tests;

/// <summary>A test that needs a real window: skipped, with the reason, where Xvfb or xdotool is missing.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (!OnPath("Xvfb") || !OnPath("xdotool")) Skip = "Window tests skipped: Xvfb and xdotool are needed (apt-get install xvfb xdotool).";
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Any(d => File.Exists(Path.Combine(d, name)));
}

/// <summary>A table of cases that need a real window: skipped, with the reason, where Xvfb or xdotool is missing.</summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute() => Skip = new DesktopFactAttribute().Skip;
}
