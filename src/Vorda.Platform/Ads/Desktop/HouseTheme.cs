using Vorda.Engine.Mathematics;

namespace Vorda.Platform.Ads.Desktop;

/// <summary>
/// How one network's house ads look, so a fallback to the other network can be seen. The banner
/// promotes one of the game's own monsters: its picture (content, Ads/Banner{Key}), a headline, a
/// line of copy and a call to action.
/// </summary>
public sealed record HouseTheme(string Key, string Title, Color Background, Color Accent, Color Text)
{
    public static readonly HouseTheme Primary = new("Primary", "House ad \u00b7 primary network", new Color(0.09f, 0.2f, 0.45f), new Color(0.35f, 0.65f, 1f), Color.White)
    {
        Headline = "Dravok awakens",
        Copy = "The last war dragon waits in your deck.",
        CallToAction = "PLAY",
        Highlight = new Color(1f, 0.84f, 0.45f),
    };

    public static readonly HouseTheme Secondary = new("Ovra", "House ad \u00b7 Ovra network", new Color(0.95f, 0.55f, 0.12f), new Color(0.35f, 0.12f, 0.02f), new Color(0.12f, 0.05f, 0f))
    {
        Headline = "Call down the light",
        Copy = "Aethon and 31 more fight in 3D.",
        CallToAction = "OPEN",
        Highlight = new Color(0.75f, 0.88f, 1f),
    };

    public string Headline { get; init; } = "";
    public string Copy { get; init; } = "";
    public string CallToAction { get; init; } = "";

    /// <summary>The headline's colour over the banner's dark side.</summary>
    public Color Highlight { get; init; } = Color.White;

    /// <summary>The banner's picture in the content folder.</summary>
    public string Picture => "Ads/Banner" + Key;
}

public enum HouseAdKind
{
    Interstitial,
    Rewarded,
}
