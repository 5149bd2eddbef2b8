using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Vorda.Engine.Storage;

namespace Vorda.Game.Core;

/// <summary>
/// The stored text of a profile: one compact JSON object, keys in field order, floats always with
/// a decimal point or exponent. Reading is strict about types: a text that does not describe a
/// profile throws <see cref="JsonException"/>.
/// </summary>
internal static class ProfileJson
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    public static string Write(ProfileData profile) => JsonSerializer.Serialize(profile, Options);

    /// <summary>Writes the profile with <paramref name="timePlayed"/> in place of its carried play time.</summary>
    public static string Write(ProfileData profile, float timePlayed)
    {
        var carried = profile.TimePlayedInGame;
        profile.TimePlayedInGame = timePlayed;
        try { return Write(profile); }
        finally { profile.TimePlayedInGame = carried; }
    }

    /// <summary>
    /// Missing keys keep the values of a new profile, except a missing theme list, which stays
    /// missing (null). A missing or null card list reads as no card unlocked.
    /// </summary>
    public static ProfileData Read(string text)
    {
        ProfileData? profile;
        try { profile = JsonSerializer.Deserialize<ProfileData>(text, Options); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or FormatException or OverflowException)
        {
            throw new JsonException(e.Message, e);
        }
        if (profile is null) throw new JsonException("the text is null, not a profile");
        profile.ListMonterPref ??= [];
        foreach (var card in profile.ListMonterPref)
            if (card is null) throw new JsonException("the card list holds a null entry");
        if (profile.ListThemePref is { } themes)
            foreach (var theme in themes)
                if (theme is null) throw new JsonException("the theme list holds a null entry");
        return profile;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        // A new profile unlocks theme 0; a stored one without a theme list must not gain it.
        resolver.Modifiers.Add(static info =>
        {
            if (info.Type == typeof(ProfileData)) info.CreateObject = static () => new ProfileData { ListThemePref = null };
        });
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new FloatConverter());
        options.MakeReadOnly();
        return options;
    }

    private sealed class FloatConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected a number, found {reader.TokenType}");
            var value = reader.GetSingle();
            if (!float.IsFinite(value)) throw new JsonException("the number is out of range");
            return value;
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
            writer.WriteRawValue(FloatText.Format(value), skipInputValidation: true);
    }
}
