/*
 * Turns loosely typed fields into strings, numbers, flags and lists in two stages. A lookup by key
 * hides which kind of map holds the value and gives null when there is none; the value is then
 * reduced to one invariant text form, which MathfExtensions parses. Lists take one of two paths: a
 * bracketed sheet cell is split at cut characters, while a real array or sequence is copied and
 * converted item by item. No state is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vorda.Engine.Logging;

namespace Vorda.Game.Config;

/// <summary>
/// Field readers over a sheet row or any other map from string to value (a JSON object too),
/// each with a fixed fallback. The integer and float readers require their field: an absent
/// one throws, which ends the read that uses them.
/// </summary>
public static class JsonObjectExtensions
{
    private static readonly char[] NameCuts = ['[', '_', ']', ' '];
    /// <summary>
    /// The colon cuts here but not in ListCuts, so [1:2;3] reads as 1, 2, 3, while parseCSVObjList
    /// hands "1:2" whole to its converter.
    /// </summary>
    private static readonly char[] IntListCuts = ['[', ';', ']', ' ', ':'];
    private static readonly char[] ListCuts = ['[', ';', ']', ' '];

    public static object? parseJsonKey(object? jsonObj, string key)
    {
        switch (jsonObj)
        {
            case IDictionary<string, object> map:
                return map.TryGetValue(key, out var v) ? v : null;
            case IReadOnlyDictionary<string, object> map:
                return map.TryGetValue(key, out var r) ? r : null;
            case JsonObject node:
                // A JSON null is stored as a null node, so it reads the same as an absent key; the
                // JsonElement case below maps its Null kind to null to match.
                return node.TryGetPropertyValue(key, out var n) ? n : null;
            case JsonElement { ValueKind: JsonValueKind.Object } element:
                return element.TryGetProperty(key, out var p) && p.ValueKind != JsonValueKind.Null ? p : null;
            // Takes maps with another value type, such as Dictionary<string, int>, which the
            // invariant generic interfaces above do not match.
            case IDictionary map when map.Contains(key):
                return map[key];
            default:
                return null;
        }
    }

    public static string parseJsonString(object? jsonObj, string fieldName) =>
        parseJsonKey(jsonObj, fieldName) is { } value ? TextOf(value) : "";

    public static string tryParseJsonString(object? jsonObj, string fieldName) => parseJsonString(jsonObj, fieldName);

    /// <summary>
    /// Throws for an absent or null field; text that is present but unreadable, an empty cell
    /// included, gives 0.
    /// </summary>
    public static int parseJsonInt(object? jsonObj, string fieldName) =>
        MathfExtensions.parseInt(TextOf(Required(jsonObj, fieldName)));

    public static long parseJsonLong(object? jsonObj, string fieldName) =>
        MathfExtensions.parseLong(TextOf(Required(jsonObj, fieldName)));

    public static float parseJsonFloat(object? jsonObj, string fieldName) =>
        MathfExtensions.parseFloat(TextOf(Required(jsonObj, fieldName)));

    /// <summary>
    /// Needs no Required check, because parseBool takes null as false.
    /// </summary>
    public static bool parseJsonBool(object? jsonObj, string fieldName) =>
        MathfExtensions.parseBool(parseJsonKey(jsonObj, fieldName));

    public static bool tryParseJsonBool(object? jsonObj, string fieldName) => parseJsonBool(jsonObj, fieldName);

    /// <summary>
    /// The default covers an absent or null field; with a default of 5, the text "abc" still gives
    /// 0.
    /// </summary>
    public static int tryParseJsonInt(object? jsonObj, string fieldName, int defaultVal) =>
        parseJsonKey(jsonObj, fieldName) is { } value ? MathfExtensions.parseInt(TextOf(value)) : defaultVal;

    /// <summary>The text before the last cut at '[', '_', ']' or ' ', with the cuts taken out.</summary>
    public static string parseCSVString(object? jsonObj, string fieldName)
    {
        var pieces = parseJsonString(jsonObj, fieldName).Split(NameCuts);
        // "[Fire_Dragon]" splits into "", "Fire", "Dragon", "" and gives "FireDragon". Text
        // without a cut is a single piece, which is dropped, so the result is empty.
        return string.Concat(pieces.AsSpan(0, pieces.Length - 1));
    }

    /// <summary>A list field such as [3;5;8]: the pieces between the first and the last cut, as integers.</summary>
    public static List<int> parseCSVObjListInt(object? jsonObj, string fieldName)
    {
        var pieces = parseJsonString(jsonObj, fieldName).Split(IntListCuts);
        var result = new List<int>();
        // The brackets leave an empty piece at each end, which the bounds skip. Without brackets
        // real values are lost: "3;5;8" gives just 5.
        for (var i = 1; i < pieces.Length - 1; i++)
        {
            if (pieces[i].Length == 0) continue;
            // Parses strictly so that a bad piece is logged and left out instead of becoming 0:
            // [3;x;8] gives 3, 8, and later items move up.
            try { result.Add(int.Parse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture)); }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Error("Parse List int: " + e.Message);
            }
        }
        return result;
    }

    public static List<T> parseCSVObjList<T>(object? jsonObj, string fieldName, Func<string, T> convertFunc)
    {
        var pieces = parseJsonString(jsonObj, fieldName).Split(ListCuts);
        var result = new List<T>();
        // Empty pieces are not skipped here: "[a; b]" calls convertFunc with "a", "" and "b", so
        // it must accept empty text.
        for (var i = 1; i < pieces.Length - 1; i++) result.Add(convertFunc(pieces[i]));
        return result;
    }

    /// <summary>
    /// Null means the field is absent or not a list; an empty array gives an empty list.
    /// convertJsonObjList returns an empty list in both cases.
    /// </summary>
    public static List<T>? parseJsonObjList<T>(object? jsonObj, string fieldName, Func<object?, T> convertFunc) =>
        ElementsOf(parseJsonKey(jsonObj, fieldName)) is { } items ? Convert(items, convertFunc) : null;

    /// <summary>
    /// convertFunc runs even when the key is absent, and then receives null.
    /// </summary>
    public static T parseJsonObj<T>(object? jsonObj, string key, Func<object?, T> convertFunc) =>
        convertFunc(parseJsonKey(jsonObj, key));

    public static List<T> convertJsonObjList<T>(object? jsonObj, Func<object?, T> convertFunc) =>
        ElementsOf(jsonObj) is { } items ? Convert(items, convertFunc) : [];

    public static T convertJsonObj<T>(object? jsonObj, Func<object?, T> convertFunc) => convertFunc(jsonObj);

    /// <summary>The text form of a stored value; numbers in the invariant format (7, 1.5).</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        JsonNode node => node.ToJsonString(),
        JsonElement { ValueKind: JsonValueKind.String } e => e.GetString() ?? "",
        JsonElement e => e.GetRawText(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static object Required(object? jsonObj, string fieldName) =>
        parseJsonKey(jsonObj, fieldName) ?? throw new KeyNotFoundException($"the field '{fieldName}' is missing");

    private static List<object?>? ElementsOf(object? value)
    {
        switch (value)
        {
            // Strings and maps are enumerable too, so they must be turned away before the
            // IEnumerable case, which would split a string into characters.
            case null or string or JsonObject or IDictionary or IReadOnlyDictionary<string, object>: return null;
            case JsonArray array: return [.. array];
            case JsonElement { ValueKind: JsonValueKind.Array } element:
            {
                var items = new List<object?>();
                // A JSON null item arrives as a JsonElement of kind Null, whereas a JsonArray
                // yields a plain null; converters may meet either.
                foreach (var item in element.EnumerateArray()) items.Add(item);
                return items;
            }
            case JsonElement: return null;
            case IEnumerable sequence:
            {
                var items = new List<object?>();
                foreach (var item in sequence) items.Add(item);
                return items;
            }
            default: return null;
        }
    }

    private static List<T> Convert<T>(List<object?> items, Func<object?, T> convertFunc)
    {
        var result = new List<T>(items.Count);
        foreach (var item in items) result.Add(convertFunc(item));
        return result;
    }
}
