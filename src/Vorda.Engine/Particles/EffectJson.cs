/*
 * Supplies the JSON options with which EffectLibrary.Read turns an effect file into EffectNode and
 * ParticleSettings objects. The serializer calls the nested converters whenever it meets a vector,
 * colour or range, and the vector and range converters share ReadNumbers for fixed-length arrays.
 * Malformed values raise JsonException, which EffectLibrary catches, logs with the file's path and
 * turns into a null effect.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Particles;

/// <summary>
/// How effect files spell values: vectors as [x, y, z], colours as "#RRGGBB" or "#RRGGBBAA",
/// ranges as a number or [min, max], enums by name. Unknown keys are errors, so a typo in a
/// file is reported rather than silently ignored.
/// </summary>
internal static class EffectJson
{
    public static readonly JsonSerializerOptions Options = Create();

    private static JsonSerializerOptions Create()
    {
        // Since unmapped keys are refused, remarks in a file go in EffectNode's Note property or
        // in JSON comments, which are skipped.
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new ColorConverter());
        options.Converters.Add(new RangeConverter());
        return options;
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 3, "a vector [x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String && Color.TryParseHex(reader.GetString(), out var c)) return c;
            throw new JsonException("a colour is written \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        /// <summary>
        /// Alpha is written even when opaque, so the text has eight digits after the #.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue(string.Create(CultureInfo.InvariantCulture, $"#{B(value.R):X2}{B(value.G):X2}{B(value.B):X2}{B(value.A):X2}"));

        /// <summary>
        /// Adding 0.5 before the cast truncates rounds to the nearest byte: 0.5 gives 128, written
        /// as 80. Clamping holds channels outside 0..1 to two hex digits, so 2.0 becomes FF.
        /// </summary>
        private static int B(float f) => (int)Math.Clamp(f * 255f + 0.5f, 0, 255);
    }

    private sealed class RangeConverter : JsonConverter<FloatRange>
    {
        public override FloatRange Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A bare 2 becomes the range 2 to 2, for which Pick returns 2 whatever its argument.
            if (reader.TokenType == JsonTokenType.Number) return FloatRange.Constant(reader.GetSingle());
            var v = ReadNumbers(ref reader, 2, "a number or a range [min, max]");
            // Equal bounds pass. EffectLibrary.Check tests only Lifetime.Min and relies on this
            // order for Max to be positive too.
            if (v[1] < v[0]) throw new JsonException($"the range [{v[0]}, {v[1]}] ends below its start");
            return new FloatRange(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, FloatRange value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.Min);
            writer.WriteNumberValue(value.Max);
            writer.WriteEndArray();
        }
    }

    /// <summary>
    /// Demands exactly count numbers: with 3, both [1, 2] and [1, 2, 3, 4] throw. On success the
    /// reader rests on the closing bracket, as the serializer requires of a converter; reading one
    /// token further would make it reject the value.
    /// </summary>
    private static float[] ReadNumbers(ref Utf8JsonReader reader, int count, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {what}");
        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected {what}");
            values[i] = reader.GetSingle();
        }
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException($"expected {what}");
        return values;
    }
}
