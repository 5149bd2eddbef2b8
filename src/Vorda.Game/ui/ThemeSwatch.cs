using Vorda.Engine.Mathematics;

namespace Vorda.Game.Ui;

/// <summary>The colour a theme shows, as background or tile, while its picture (or icon) is missing from the content.</summary>
internal static class ThemeSwatch
{
    private static readonly Color[] Colors =
    [
        new(0.27f, 0.29f, 0.33f),
        new(0.1f, 0.12f, 0.3f),
        new(0.45f, 0.2f, 0.1f),
        new(0.55f, 0.68f, 0.8f),
        new(0.08f, 0.3f, 0.32f),
        new(0.2f, 0.05f, 0.3f),
        new(0.1f, 0.2f, 0.15f),
        new(0.18f, 0.18f, 0.28f),
    ];

    public static Color Of(int id) => Colors[(int)((uint)id % Colors.Length)];
}
