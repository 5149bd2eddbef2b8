/*
 * Run drives the work: Catalogue turns the JSON list into Entry records, a prefab name selects a
 * recipe from Recipes.All, and GlbWriter turns the built model into bytes. Templates are written
 * last, from the same entries, so a missing recipe ends the run with the earlier models already
 * replaced and templates.json untouched. Catalogue.TryRead wraps Read and turns the expected
 * failures into a printed line and false.
 */
using System.Text.Json;
using Vorda.Engine.Input;
using Vorda.Engine.Storage;

namespace Vorda.ContentTool.Monsters;

/// <summary>
/// Writes content/Monsters/: one model per catalogue entry's <c>MonterPrefab</c> and templates.json
/// with what each monster's template carries besides its model (turn speed, card data, effect).
/// </summary>
internal sealed class MonstersJob : IContentJob
{
    /// <summary>The width of the review popup a full drag crosses, in pixels.</summary>
    public const float DragWidthPixels = 540;

    /// <summary>
    /// Degrees per unit of "Mouse X": a drag across the popup (540 px, so 54 axis units) turns the
    /// model one full turn. 360 / 54 = 6.67 (rounded, so the full drag gives 360.2 degrees).
    /// </summary>
    public static readonly float SpeedRotate = MathF.Round(360 / (DragWidthPixels * InputState.AxisSensitivity), 2);

    public string Verb => "monsters";

    public string Summary => "the 32 monster models (Monsters/*.glb) and their templates (Monsters/templates.json)";

    /// <summary>
    /// Returns 0 on success and 1 when the catalogue cannot be read or a prefab has no recipe.
    /// Exceptions from creating the folder or writing are not caught here.
    /// </summary>
    public int Run(string contentFolder, TextWriter output)
    {
        if (!Catalogue.TryRead(contentFolder, output, out var catalogue)) return 1;
        var folder = Path.Combine(contentFolder, "Monsters");
        Directory.CreateDirectory(folder);
        foreach (var entry in catalogue)
        {
            // Templates skips the same entries, so the models and the templates cover the same
            // prefabs.
            if (entry.Prefab is null) continue;
            if (!Recipes.All.TryGetValue(entry.Prefab, out var recipe))
            {
                output.WriteLine($"No recipe for model '{entry.Prefab}' (card {entry.Id}).");
                return 1;
            }
            var model = recipe();
            var bytes = GlbWriter.Write(model);
            AtomicFile.WriteAllBytes(Path.Combine(folder, entry.Prefab + ".glb"), bytes);
            // Integer division rounds the size down, so 2047 bytes print as 1 KiB.
            output.WriteLine($"Monsters/{entry.Prefab}.glb  {model.TriangleCount,5} triangles  {bytes.Length / 1024,4} KiB");
        }
        AtomicFile.WriteAllBytes(Path.Combine(folder, "templates.json"), Templates(catalogue));
        output.WriteLine($"Monsters/templates.json  {catalogue.Count} templates, _speedRotate {SpeedRotate}");
        return 0;
    }

    /// <summary>
    /// Builds the JSON in memory, in catalogue order, without touching the disk.
    /// </summary>
    internal static byte[] Templates(List<Catalogue.Entry> catalogue)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is disposed, so this block must close before the
        // last newline is added and the buffer is read. The fixed NewLine gives the same bytes on
        // every platform.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteStartArray("Templates");
            foreach (var entry in catalogue)
            {
                if (entry.Prefab is null) continue;
                json.WriteStartObject();
                json.WriteString("MonterPrefab", entry.Prefab);
                json.WriteNumber("_speedRotate", SpeedRotate);
                json.WritePropertyName("_monterData");
                if (entry.Data is { } data) data.WriteTo(json);
                else json.WriteNullValue();
                // A null effect is written as a JSON null, so the key is present either way.
                json.WriteString("fxObj", entry.Effect);
                json.WriteString("posFx", GlbWriter.FxNode);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}

/// <summary>The parts of content/catalogue/monsters.json the content jobs need.</summary>
internal static class Catalogue
{
    /// <summary>
    /// Name is null and Atk and Def are 0 when the item's Data is not an object; Data itself is
    /// then null.
    /// </summary>
    internal sealed record Entry(int Id, string? Name, int Atk, int Def, string? Prefab, string? Picture, string? Effect, JsonElement? Data)
    {
        /// <summary>
        /// The JSON key comes from nameof, so renaming this property changes the key that is read.
        /// Missing or non-text values give an empty string.
        /// </summary>
        public string Description =>
            Data is { } data && data.TryGetProperty(nameof(Description), out var text) && text.ValueKind == JsonValueKind.String ? text.GetString()! : "";
    }

    /// <summary>Reads the catalogue under <paramref name="contentFolder"/>, or says why it cannot.</summary>
    public static bool TryRead(string contentFolder, TextWriter output, out List<Entry> entries)
    {
        var path = Path.Combine(contentFolder, "catalogue", "monsters.json");
        // GetProperty throws KeyNotFoundException for a missing key, and the getters throw
        // InvalidOperationException for a wrong kind, so a malformed catalogue is reported like an
        // unreadable one.
        try
        {
            entries = Read(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            output.WriteLine($"Cannot read the catalogue {path}: {e.Message}");
            entries = [];
            return false;
        }
    }

    public static List<Entry> Read(string path)
    {
        // Disposing the document invalidates its elements, which is why Data is cloned before it
        // goes into an Entry.
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var entries = new List<Entry>();
        foreach (var item in document.RootElement.GetProperty("ListMonterConfig").EnumerateArray())
        {
            var data = item.GetProperty("Data");
            // The Data key must exist, but it may hold null; once it is an object, Name, Atk and
            // Def are required.
            var hasData = data.ValueKind == JsonValueKind.Object;
            entries.Add(new Entry(
                item.GetProperty("Id").GetInt32(),
                hasData ? data.GetProperty("Name").GetString() : null,
                hasData ? data.GetProperty("Atk").GetInt32() : 0,
                hasData ? data.GetProperty("Def").GetInt32() : 0,
                Text(item, "MonterPrefab"),
                Text(item, "imgSpr"),
                // The monster view takes the first effect slot that is set, in this order.
                Text(item, "fxSlash") ?? Text(item, "fxKame") ?? Text(item, "fxExplosion"),
                hasData ? data.Clone() : null));
        }
        return entries;
    }

    /// <summary>
    /// Treats a missing key and a non-string value alike as null, which lets the effect slots be
    /// chained with ??.
    /// </summary>
    private static string? Text(JsonElement item, string key) =>
        item.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
