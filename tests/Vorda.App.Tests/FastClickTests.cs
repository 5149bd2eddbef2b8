using System.Diagnostics;

namespace Vorda.App.Tests;

/// <summary>Clicks whose press and release reach the program between two of its input polls.</summary>
[Collection("desktop")]
public sealed class FastClickTests(DesktopSession desktop) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-click-").FullName;

    [DesktopFact]
    public async Task Instant_clicks_all_reach_the_button()
    {
        var shot = Path.Combine(_folder, "shot.png");
        lock (desktop.Output) desktop.Output.Clear();
        using var app = desktop.StartApp("--scene", "Widgets", "--quit-after", "5", "--data-dir", Path.Combine(_folder, "data"), "--screenshot", shot);
        var window = desktop.WaitForWindow();
        desktop.XDo("mousemove", "--window", window, "395", "380");
        await DesktopSession.PauseAsync(1500);
        // xdotool's click sends the press and the release back to back, with no hold between them.
        for (var i = 0; i < 3; i++)
        {
            desktop.XDo("click", "1");
            await DesktopSession.PauseAsync(300);
        }
        Assert.True(app.WaitForExit(60_000), "the program did not quit");
        Assert.True(app.ExitCode == 0, string.Join('\n', desktop.Output));
        Assert.Equal("Tapped 3", Read(shot, "220x70+285+345"));
    }

    /// <summary>The text in a region of a screenshot, read by tesseract.</summary>
    private string Read(string png, string region)
    {
        var crop = Path.Combine(_folder, "crop.png");
        Run("convert", png, "-crop", region, "-colorspace", "Gray", "-negate", "-resize", "200%", crop);
        return Run("tesseract", crop, "-", "--psm", "7").Trim();
    }

    private static string Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), $"{file} did not finish");
        Assert.True(p.ExitCode == 0, $"{file} failed (apt-get install imagemagick tesseract-ocr)");
        return output.Result;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
