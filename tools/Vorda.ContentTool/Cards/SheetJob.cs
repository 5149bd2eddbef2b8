/*
 * Renders monster models into labelled grids and saves them as two PNG files. Run fills two lists
 * of cells, one of models at rest and one of rest and blow pairs, and Sheet turns each list into
 * one picture. Environment variables can turn the models of the first list, or replace that list
 * with eight views of one model. A cell's float is seconds into its clip, or a view angle when it
 * has no clip, so Run and Sheet must agree on that double meaning.
 */
using System.Numerics;
using Raylib_cs;
using Vorda.ContentTool.Monsters;
using Rl = Raylib_cs.Raylib;

namespace Vorda.ContentTool.Cards;

/// <summary>
/// Contact sheets for looking the monsters over (not content, nothing here is committed): all of
/// them at rest, and each attacker at rest beside the moment its blow lands. Written to the system's
/// temporary folder; needs a display.
/// </summary>
internal sealed class SheetJob : IContentJob
{
    private const int Cell = 240;
    private const int Label = 26;

    public string Verb => "preview";

    public string Summary => "contact sheets of the monsters at rest and at their blows, written to the temporary folder";

    public int Run(string contentFolder, TextWriter output)
    {
        if (!Catalogue.TryRead(contentFolder, output, out var catalogue)) return 1;
        if (!CardStudio.TryOpen(output, out var renderer, out var fonts)) return 1;
        using (renderer)
        {
            // Declared inside the renderer's block, so the fonts are disposed before the renderer.
            using var _ = fonts;
            var rest = new List<(string, MonsterModel, ClipData?, float)>();
            var blows = new List<(string, MonsterModel, ClipData?, float)>();
            // All monsters turned alike, to look for floating parts and thin edges from the side.
            var sideYaw = float.TryParse(Environment.GetEnvironmentVariable("VORDA_SHEET_YAW"), System.Globalization.CultureInfo.InvariantCulture, out var y) ? y : 0;
            foreach (var entry in catalogue)
            {
                // An entry without a prefab, or whose prefab has no recipe, appears on neither
                // sheet.
                if (entry.Prefab is null || !Recipes.All.TryGetValue(entry.Prefab, out var recipe)) continue;
                var model = recipe();
                rest.Add(($"{entry.Id} {entry.Name}", model, null, sideYaw));
                if (entry.Effect is null) continue;
                // An entry with an effect counts as an attacker, and its model must have a clip
                // named "Attack".
                var attack = model.Clips.Find(c => c.Name == "Attack")!;
                var blow = Blow(entry.Id);
                // Cells are added in pairs, so eight columns hold four attackers a row and a blow
                // always stands beside its rest pose.
                blows.Add(($"{entry.Id} {entry.Name}", model, null, 0));
                blows.Add(($"{entry.Id} at {blow:0.0} s", model, attack, blow));
            }
            // One model from eight sides, when asked for by name.
            if (Environment.GetEnvironmentVariable("VORDA_SHEET_MODEL") is { Length: > 0 } only && Recipes.All.TryGetValue(only, out var single))
            {
                var model = single();
                // Only the first list is replaced; the attack sheet still covers the whole
                // catalogue.
                rest.Clear();
                var clipName = Environment.GetEnvironmentVariable("VORDA_SHEET_CLIP");
                // An unset or unknown clip name finds nothing, which selects the views 45 degrees
                // apart instead.
                var clip = model.Clips.Find(c => c.Name == clipName);
                if (clip is null)
                {
                    for (var yaw = 0; yaw < 360; yaw += 45) rest.Add(($"{only} {yaw}", model, null, yaw));
                }
                else
                {
                    // Eight moments of one clip, framed alike (the frame of the rest pose).
                    for (var i = 0; i < 8; i++) rest.Add(($"{clip.Name} {clip.Duration * i / 7:0.00} s", model, clip, clip.Duration * i / 7));
                }
            }
            var folder = Path.GetTempPath();
            foreach (var (name, cells, columns) in new[] { ("vorda-monsters.png", rest, 8), ("vorda-attacks.png", blows, 8) })
            {
                var path = Path.Combine(folder, name);
                File.WriteAllBytes(path, Sheet(renderer, fonts, cells, columns));
                output.WriteLine(path);
            }
        }
        return 0;
    }

    /// <summary>When each attacker's effect starts, counted from the tap.</summary>
    internal static float Blow(int id) => id switch
    {
        0 => 1.4f,
        4 or 13 => 1.0f,
        21 => 1.1f,
        23 => 0.6f,
        24 => 1.5f,
        25 => 0.7f,
        26 => 0.5f,
        _ => 0.5f,
    };

    private static unsafe byte[] Sheet(MonsterRenderer renderer, CardFonts fonts, List<(string Name, MonsterModel Model, ClipData? Clip, float Time)> cells, int columns)
    {
        // Rounds up: 9 cells in 8 columns give (9 + 7) / 8 = 2 rows.
        var rows = (cells.Count + columns - 1) / columns;
        int width = columns * Cell, height = rows * (Cell + Label);
        var textures = new List<Texture2D>();
        foreach (var cell in cells)
        {
            var accent = Palette.Accent(cell.Model);
            // Without a clip, a positive Time is the view angle and 0 is passed as the clip time;
            // other cells are seen at angle 28.
            var turned = cell.Clip is null && cell.Time > 0;
            var pixels = renderer.Render(cell.Model, cell.Clip, turned ? 0 : cell.Time, Cell, Cell, (w, h) =>
                Rl.DrawRectangleGradientV(0, 0, w, h, new Color(70, 74, 86, 255), new Color(28, 30, 36, 255)),
                new Vector3(accent.X, accent.Y, accent.Z) * 0.6f + new Vector3(0.35f), turned ? cell.Time : 28);
            textures.Add(Palette.Texture(pixels, Cell, Cell));
        }
        // The cells are rendered before this target is opened, because raylib's texture modes do
        // not nest.
        var sheet = Rl.LoadRenderTexture(width, height);
        Rl.BeginTextureMode(sheet);
        Rl.ClearBackground(new Color(16, 16, 20, 255));
        for (var i = 0; i < cells.Count; i++)
        {
            // Integer division picks the row: with 8 columns, cell 9 lands at x = 240, y = 266,
            // its label in the 26 pixels under the picture.
            float x = i % columns * Cell, y = i / columns * (Cell + Label);
            Rl.DrawTexture(textures[i], (int)x, (int)y, Color.White);
            Rl.DrawTextEx(fonts.Regular, cells[i].Name, new Vector2(x + 6, y + Cell + 3), 19, 0, Color.White);
        }
        Rl.EndTextureMode();
        var png = Palette.Png(sheet, width, height);
        // Raylib batches its draws, so the textures must live until EndTextureMode has flushed
        // them.
        foreach (var t in textures) Rl.UnloadTexture(t);
        return png;
    }
}
