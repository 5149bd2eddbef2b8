using Vorda.Engine.Mathematics;

namespace Vorda.Platform.Ads.Desktop;

/// <summary>How one network's house ads look, so a fallback to the other network can be seen.</summary>
public sealed record HouseTheme(string Key, string Title, Color Background, Color Accent, Color Text)
{
    public static readonly HouseTheme Primary = new("Primary", "House ad \u00b7 primary network", new Color(0.09f, 0.2f, 0.45f), new Color(0.35f, 0.65f, 1f), Color.White);

    public static readonly HouseTheme Secondary = new("Ovra", "House ad \u00b7 Ovra network", new Color(0.95f, 0.55f, 0.12f), new Color(0.35f, 0.12f, 0.02f), new Color(0.12f, 0.05f, 0f));
}

public enum HouseAdKind
{
    Interstitial,
    Rewarded,
}
