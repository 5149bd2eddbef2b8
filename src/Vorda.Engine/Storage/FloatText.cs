using System.Globalization;

namespace Vorda.Engine.Storage;

/// <summary>Round-trip float text that always reads as a float: "0.0", "0.75", "1E+20".</summary>
public static class FloatText
{
    public static string Format(float value)
    {
        if (!float.IsFinite(value)) return "0.0";
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') < 0 ? text + ".0" : text;
    }
}
