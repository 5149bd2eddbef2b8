using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorda.App.Tests;

/// <summary>
/// Gold of 1,234,567 on the main screen under locales that group digits with no-break spaces
/// (French the narrow one, Swedish the plain one), read back from the screen: the spaces draw
/// as wide as a space, neither at zero width ("1234567") nor as a missing glyph ("1?234?567").
/// </summary>
[Collection("desktop 2")]
public sealed class GroupedNumbersWindowTests(DesktopSession desktop) : IDisposable
{
    private const string GoldRegion = "190x60+205+14";
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-grouping-").FullName;

    [DesktopTheory]
    [InlineData("fr_FR.UTF-8")]
    [InlineData("sv_SE.UTF-8")]
    public void The_gold_reads_back_with_its_digit_groups_apart(string locale)
    {
        var data = Path.Combine(_folder, "data");
        Run(data, "C.UTF-8", Path.Combine(_folder, "first.png"));
        SetGold(data, 1_234_567);

        var shot = Path.Combine(_folder, "grouped.png");
        Run(data, locale, shot);
        var text = desktop.ReadRegion(shot, GoldRegion, Path.Combine(_folder, "crop.png"), negate: true, "-c", "tessedit_char_whitelist=0123456789 ?");
        Assert.Equal("1 234 567", text);
    }

    private void Run(string data, string locale, string screenshot)
    {
        using var app = desktop.StartApp(new Dictionary<string, string> { ["LANG"] = locale, ["LC_ALL"] = locale }, "--window", "540x960", "--data-dir", data, "--quit-after", "3", "--screenshot", screenshot);
        desktop.Finish(app);
    }

    private static void SetGold(string data, int gold)
    {
        var path = Path.Combine(data, "settings.json");
        var settings = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var profile = JsonNode.Parse(settings["KEY_USER"]!.GetValue<string>())!.AsObject();
        profile["Gold"] = gold;
        settings["KEY_USER"] = profile.ToJsonString();
        File.WriteAllText(path, settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
