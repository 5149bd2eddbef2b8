using Vorda.Engine.Mathematics;

namespace Vorda.Game.Scenes;

/// <summary>The main screen's colours: night blue panels, gold for money, one accent for actions.</summary>
internal static class Palette
{
    public static readonly Color Bar = new(0.04f, 0.05f, 0.1f, 0.72f);
    public static readonly Color Panel = new(0.1f, 0.12f, 0.22f, 0.97f);
    /// <summary>
    /// Fills a box 4 units larger per side, behind the Panel face (920 against 912 wide), so just a
    /// rim shows.
    /// </summary>
    public static readonly Color PanelEdge = new(0.45f, 0.52f, 0.9f, 0.55f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color Gold = new(0.98f, 0.76f, 0.22f);
    public static readonly Color GoldDeep = new(0.78f, 0.52f, 0.08f);
    public static readonly Color Accent = new(0.35f, 0.47f, 0.98f);
    public static readonly Color Secondary = new(0.24f, 0.27f, 0.4f);
    public static readonly Color Video = new(0.86f, 0.28f, 0.42f);
    public static readonly Color Soft = new(0.74f, 0.79f, 0.96f);
    public static readonly Color Hover = new(1f, 1f, 1f, 0.16f);
    /// <summary>
    /// Repeats Gold's red, green and blue by hand; a change to Gold does not reach it.
    /// </summary>
    public static readonly Color Selected = new(0.98f, 0.76f, 0.22f, 0.95f);
    public static readonly Color Pill = new(0.03f, 0.04f, 0.09f, 0.8f);

    /// <summary>Behind notices and results over the theme: white text on it keeps 4.5 : 1 over pure white.</summary>
    public static readonly Color Plate = new(0.03f, 0.04f, 0.09f, 0.92f);
}
