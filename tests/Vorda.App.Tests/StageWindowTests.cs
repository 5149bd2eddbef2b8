using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vorda.App.Tests;

/// <summary>
/// The stage scene in a real window, driven with real X input: a drag across the model turns it
/// the right way, a click or P starts the attack whose fire shows at its time, and the close
/// control closes the popup. The picture is read from the frame the program writes as it quits.
/// </summary>
[Collection("desktop 2")]
public sealed partial class StageWindowTests(DesktopSession desktop) : IDisposable
{
    // In the 540x960 window (0.5 px a unit): the model stands about here, the close control sits in
    // the panel's corner, and the card buttons fill the strip at the bottom, 16 to a row.
    private const int ModelX = 270, ModelY = 400, CloseX = 478, CloseY = 64;
    private static readonly (int, int, int) Background = (18, 20, 36);
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-stage-").FullName;

    private string Shot => Path.Combine(_folder, "shot.png");

    private static (int X, int Y) CardButton(int index) => ((int)((index % 16 + 0.5) * 540 / 16), index < 16 ? 862 : 927);

    [DesktopFact]
    public async Task A_drag_to_the_right_across_the_model_turns_its_front_toward_minus_x()
    {
        var (app, window) = await Start();
        desktop.XDo("mousemove", "--window", window, Num(ModelX - 60), Num(ModelY));
        await DesktopSession.PauseAsync(80);
        desktop.XDo("mousedown", "1");
        for (var x = ModelX - 60; x <= ModelX + 120; x += 15)
        {
            desktop.XDo("mousemove", "--window", window, Num(x), Num(ModelY));
            await DesktopSession.PauseAsync(30);
        }
        desktop.XDo("mouseup", "1");
        await DesktopSession.PauseAsync(200);
        desktop.XDo("key", "--window", window, "i");
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("faces"), 5), desktop.Printed());
        Quit(app);

        // The card opened facing the camera (180 degrees); +z swings toward -x, so the angle falls.
        var yaw = float.Parse(Faces().Match(desktop.Printed()).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(yaw, 20f, 170f);
    }

    [DesktopTheory]
    [InlineData("click")]
    [InlineData("P")]
    public async Task Grimhelms_fire_is_not_there_before_its_first_burst_and_is_there_after_it(string how)
    {
        // The glowing visor is fire-coloured too: count what the attack adds to the monster standing still.
        var still = await FireAfterAttack("none", 600);
        var before = await FireAfterAttack(how, 600) - still;
        var after = await FireAfterAttack(how, 1450) - still;
        // The first burst comes 1.1 s after the attack starts.
        Assert.True(before < 40, $"{before} fire pixels 0.6 s after the attack (standing still: {still})");
        Assert.True(after > 60, $"{after} fire pixels 1.45 s after the attack (before: {before}, standing still: {still})");
    }

    [DesktopFact]
    public async Task The_close_control_closes_the_popup()
    {
        var (app, window) = await Start();
        await desktop.PressAsync(window, CloseX, CloseY);
        await DesktopSession.PauseAsync(500);
        var shot = Quit(app);
        Assert.True(shot.IsNear(ModelX, ModelY, Background), shot.Describe(ModelX, ModelY));
        Assert.True(shot.IsNear(CloseX, CloseY, Background), shot.Describe(CloseX, CloseY));
    }

    /// <summary>Opens card 21, attacks by a click on the model or by P (or not, "none"), and counts fire-coloured pixels <paramref name="ms"/> later.</summary>
    private async Task<int> FireAfterAttack(string how, int ms)
    {
        var (app, window) = await Start();
        var (bx, by) = CardButton(21);
        await desktop.PressAsync(window, bx, by);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Stage shows card 21"), 5), desktop.Printed());
        await DesktopSession.PauseAsync(700);
        if (how == "P")
        {
            desktop.XDo("key", "--window", window, "p");
        }
        else if (how == "click")
        {
            // Held like a player's tap, so a slow frame on a loaded machine still sees the press.
            await desktop.PressAsync(window, ModelX, ModelY, holdMs: 100);
        }
        await DesktopSession.PauseAsync(ms);
        var shot = Quit(app);
        var fire = 0;
        for (var y = 40; y < 640; y += 2)
        {
            for (var x = 40; x < 500; x += 2)
            {
                var (r, g, b) = shot.At(x, y);
                if (r > 235 && g > 140 && b < 170) fire++;
            }
        }
        return fire;
    }

    private async Task<(Process App, string Window)> Start()
    {
        if (File.Exists(Shot)) File.Delete(Shot);
        var app = desktop.StartApp("--scene", "Stage", "--window", "540x960", "--quit-after", "60", "--data-dir", Path.Combine(_folder, "data"), "--screenshot", Shot);
        var window = desktop.WaitForWindow();
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Stage shows card 0"), 20), desktop.Printed());
        await DesktopSession.PauseAsync(500);
        return (app, window);
    }

    /// <summary>Ends the program through its quit path now (SIGTERM), so the frame it writes is this moment's.</summary>
    private Screenshot Quit(Process app)
    {
        desktop.End(app);
        Assert.True(File.Exists(Shot), "no screenshot was written");
        app.Dispose();
        return new Screenshot(Shot);
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"faces (-?[0-9.]+) degrees")]
    private static partial Regex Faces();

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
