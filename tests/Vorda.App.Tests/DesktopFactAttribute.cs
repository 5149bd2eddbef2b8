namespace Vorda.App.Tests;

/// <summary>A test that needs a real window: skipped, with the reason, where Xvfb or xdotool is missing.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (!OnPath("Xvfb") || !OnPath("xdotool")) Skip = "Window tests skipped: Xvfb and xdotool are needed (apt-get install xvfb xdotool).";
    }

    /// <summary>A tool the test needs besides the display's, e.g. a C compiler; skipped, with the reason, without it.</summary>
    public string? Needs
    {
        get => _needs;
        set
        {
            _needs = value;
            if (Skip is null && value is not null && !OnPath(value)) Skip = $"Skipped: {value} is needed (apt-get install {value}).";
        }
    }

    private string? _needs;

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Any(d => File.Exists(Path.Combine(d, name)));
}

/// <summary>A table of cases that need a real window: skipped, with the reason, where Xvfb or xdotool is missing.</summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute() => Skip = new DesktopFactAttribute().Skip;
}
