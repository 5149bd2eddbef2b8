using System.Diagnostics;
using System.Text.Json;

namespace Vorda.App.Tests;

/// <summary>
/// The catalogue in a real 540 x 960 window, driven with the mouse: open it from the mode bar,
/// show only the locked cards, tap card 10 and pay for it with gold. The reward popup presents
/// the card, the gold label drops from 5 to 3 and the stored profile holds the card.
/// </summary>
[Collection("desktop")]
public sealed class CatalogueWindowTests(DesktopSession desktop) : IDisposable
{
    // Window pixels at 540 x 960: half a canvas unit each.
    private const int CardsX = 100, CardsY = 800;
    private const int LockedX = 241, LockedY = 217;
    private const int FirstCardX = 81, FirstCardY = 330;
    private const int PayX = 345, PayY = 518;
    private const string GoldRegion = "120x64+230+10";

    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-catalogue-").FullName;

    [DesktopFact]
    public async Task Card_10_bought_with_gold_in_the_catalogue_shows_the_reward_and_the_gold_drops()
    {
        var data = Path.Combine(_folder, "data");
        lock (desktop.Output) desktop.Output.Clear();
        using var app = desktop.StartApp("--window", "540x960", "--data-dir", data, "--quit-after", "14");
        var window = WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => Logged("Scene '1.Gameplay' is active."), 20), Output());
        await DesktopSession.PauseAsync(800);
        Assert.Equal("5", Read(Grab(window, "start.png"), GoldRegion));

        await desktop.PressAsync(window, CardsX, CardsY);
        await DesktopSession.PauseAsync(500);
        await desktop.PressAsync(window, LockedX, LockedY);
        await DesktopSession.PauseAsync(400);
        var locked = Grab(window, "locked.png");
        // The first card shown is the locked card 10: a black silhouette.
        Assert.True(locked.Shot.IsNear(FirstCardX - 40, FirstCardY - 60, (0, 0, 0), 10), locked.Shot.Describe(FirstCardX - 40, FirstCardY - 60));

        await desktop.PressAsync(window, FirstCardX, FirstCardY);
        await DesktopSession.PauseAsync(500);
        var unlock = Grab(window, "unlock.png");
        Assert.Contains("Unlock this card", Words(unlock), StringComparison.Ordinal);

        await desktop.PressAsync(window, PayX, PayY);
        await DesktopSession.PauseAsync(1500);
        var reward = Grab(window, "reward.png");
        Assert.Contains("New card", Words(reward), StringComparison.Ordinal);
        Assert.Contains("Glimmerfang", Words(reward), StringComparison.Ordinal);
        Assert.Equal("3", Read(reward, GoldRegion));

        Assert.True(app.WaitForExit(60_000), "the program did not quit");
        var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement.GetProperty("KEY_USER").GetString()!;
        using var profile = JsonDocument.Parse(stored);
        Assert.Equal(3, profile.RootElement.GetProperty("Gold").GetInt32());
        Assert.Contains(profile.RootElement.GetProperty("ListMonterPref").EnumerateArray(), c => c.GetProperty("Id").GetInt32() == 10);
    }

    private string WaitForWindow(Process app)
    {
        var id = "";
        Assert.True(DesktopSession.WaitFor(() =>
        {
            if (app.HasExited) return true;
            id = desktop.XDo("search", "--onlyvisible", "--name", "^Vorda AR$").Split('\n')[0];
            return id.Length > 0;
        }, 30) && !app.HasExited, $"no window appeared:\n{Output()}");
        return id;
    }

    /// <summary>The window as it is on screen now (a grab of the window itself is black under a window manager).</summary>
    private Grab Grab(string window, string name)
    {
        var path = Path.Combine(_folder, name);
        var geometry = desktop.XDo("getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        var crop = $"{geometry["WIDTH"]}x{geometry["HEIGHT"]}+{geometry["X"]}+{geometry["Y"]}";
        Run("import", "-window", "root", "-crop", crop, "+repage", path);
        return new Grab(path, new Screenshot(path));
    }

    private string Words(Grab shot) => Run("tesseract", shot.Path, "-");

    /// <summary>The digits in a region of a screenshot.</summary>
    private string Read(Grab shot, string region)
    {
        var crop = Path.Combine(_folder, "crop.png");
        Run("convert", shot.Path, "-crop", region, "-colorspace", "Gray", "-negate", "-resize", "200%", crop);
        return Run("tesseract", crop, "-", "--psm", "7", "-c", "tessedit_char_whitelist=0123456789").Trim();
    }

    private string Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = desktop.Display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), $"{file} did not finish");
        Assert.True(p.ExitCode == 0, $"{file} failed (apt-get install imagemagick tesseract-ocr)");
        return output.Result;
    }

    private bool Logged(string text)
    {
        lock (desktop.Output) return desktop.Output.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    private string Output()
    {
        lock (desktop.Output) return string.Join('\n', desktop.Output);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

internal sealed record Grab(string Path, Screenshot Shot);
