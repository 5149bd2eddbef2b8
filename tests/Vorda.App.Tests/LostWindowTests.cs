/*
 * Starts the program on a data folder of its own, destroys its window with xdotool, then reads the
 * JSON files left there once the process has ended.
 */
using System.Text.Json;

namespace Vorda.App.Tests;

/// <summary>A window that another client destroys is a quit: what the quit saves is saved.</summary>
[Collection("desktop")]
public sealed class LostWindowTests(DesktopSession desktop) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vorda-lost-").FullName;

    [DesktopFact]
    public void A_window_closed_from_outside_quits_through_the_quit_save()
    {
        using var app = desktop.StartApp("--data-dir", _data, "--quit-after", "60");
        var window = desktop.WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene '1.Gameplay' is active."), 30), desktop.Printed());
        // xdotool's windowclose destroys the window without killing its client, so the process
        // must notice the loss and end by itself.
        desktop.XDo("windowclose", window);
        Assert.True(app.WaitForExit(30_000), "the program did not end");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{desktop.Printed()}");
        // An exit code of 0 could also come from --quit-after; this line ties the end to the lost
        // window.
        Assert.Contains("The window is gone", desktop.Printed());
        Assert.Contains("Vorda AR closed.", desktop.Printed());
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "settings.json")));
        // KEY_USER holds the profile as JSON text inside a JSON string, hence the second parse.
        using var profile = JsonDocument.Parse(settings.RootElement.GetProperty("KEY_USER").GetString()!);
        Assert.True(profile.RootElement.GetProperty("TimePlayedInGame").GetSingle() > 0, "the run's play time was not saved");
        using var placement = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "window.json")));
        Assert.True(placement.RootElement.GetProperty("width").GetInt32() > 0, placement.RootElement.GetRawText());
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
