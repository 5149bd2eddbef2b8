using System.Text.Json;
using System.Text.Json.Serialization;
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
            var p = JsonSerializer.Deserialize(File.ReadAllBytes(path), WindowPlacementJson.Default.WindowPlacement);
            if (p is { Width: >= 1, Height: >= 1 }) return p;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { }
        // Only a convenience is lost: the window opens at its default size.
        problem = $"The window placement in {path} could not be read; the window opens at its default place.";
        return null;
    }

    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try { AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(this, WindowPlacementJson.Default.WindowPlacement)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window placement could not be kept in {path}: {e.Message}");
        }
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

[JsonSerializable(typeof(WindowPlacement))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
