using System.Globalization;
using Vorda.Engine.Logging;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Storage;

namespace Vorda.Engine.Raylib;

/// <summary>Where the window was and how big, in screen pixels, and whether it was full screen.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>How much of the window must show on some screen to be reachable there.</summary>
    public const int Reachable = 64;

    /// <summary>The placement kept in <paramref name="dataFolder"/>, or null when there is none or it is unreadable.</summary>
    public static WindowPlacement? Load(string dataFolder)
    {
        var placement = Load(dataFolder, out var problem);
        if (problem is not null) Log.Warning(problem);
        return placement;
    }

    /// <summary>As <see cref="Load(string)"/>, with what was wrong given back instead of logged (before logging is up).</summary>
    public static WindowPlacement? Load(string dataFolder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            if (Parse(File.ReadAllText(path)) is { Width: >= 1, Height: >= 1 } p) return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // Only a convenience is lost: the window opens at its default size.
        problem = $"The window placement in {path} could not be read; the window opens at its default place.";
        return null;
    }

    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try { AtomicFile.WriteAllText(path, ToJson()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window placement could not be kept in {path}: {e.Message}");
        }
    }

    /// <summary>The file's text: a flat JSON object of four whole numbers and a flag.</summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\n  \"x\": {X},\n  \"y\": {Y},\n  \"width\": {Width},\n  \"height\": {Height},\n  \"fullscreen\": {(Fullscreen ? "true" : "false")}\n}}\n");

    /// <summary>
    /// Reads what <see cref="ToJson"/> writes (keys in any order, any white space); null for
    /// anything else. Read by hand: the window opens before anything else is loaded, and the
    /// JSON library's first use would cost tens of milliseconds there.
    /// </summary>
    public static WindowPlacement? Parse(string text)
    {
        int? x = null, y = null, w = null, h = null;
        bool? full = null;
        var i = Skip(text, 0);
        if (i >= text.Length || text[i] != '{') return null;
        i = Skip(text, i + 1);
        while (i < text.Length && text[i] != '}')
        {
            if (text[i] != '"') return null;
            var end = text.IndexOf('"', i + 1);
            if (end < 0) return null;
            var key = text[(i + 1)..end];
            i = Skip(text, end + 1);
            if (i >= text.Length || text[i] != ':') return null;
            i = Skip(text, i + 1);
            var start = i;
            while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] == '-')) i++;
            var value = text[start..i];
            if (key == "fullscreen")
            {
                if (value is not ("true" or "false")) return null;
                full = value == "true";
            }
            else
            {
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return null;
                switch (key)
                {
                    case "x": x = n; break;
                    case "y": y = n; break;
                    case "width": w = n; break;
                    case "height": h = n; break;
                    default: return null;
                }
            }
            i = Skip(text, i);
            if (i < text.Length && text[i] == ',') i = Skip(text, i + 1);
        }
        return x is { } px && y is { } py && w is { } pw && h is { } ph && full is { } pf ? new WindowPlacement(px, py, pw, ph, pf) : null;
    }

    private static int Skip(string text, int i)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        return i;
    }

    /// <summary>
    /// The top-left corner to use on these screens (the first is the primary one): the kept one
    /// when enough of the window shows on some screen, otherwise centred on the primary screen.
    /// </summary>
    public (int X, int Y) PositionOn(IReadOnlyList<Rect> screens)
    {
        foreach (var s in screens)
        {
            var visibleW = Math.Min(X + Width, s.X + s.Width) - Math.Max(X, s.X);
            var visibleH = Math.Min(Y + Height, s.Y + s.Height) - Math.Max(Y, s.Y);
            // The top edge (where a title bar is grabbed) must be on that screen too.
            if (visibleW >= Reachable && visibleH >= Reachable && Y >= s.Y && Y < s.Y + s.Height - Reachable / 2) return (X, Y);
        }
        if (screens.Count == 0) return (X, Y);
        var primary = screens[0];
        return ((int)(primary.X + Math.Max(0, (primary.Width - Width) / 2)), (int)(primary.Y + Math.Max(0, (primary.Height - Height) / 2)));
    }
}
