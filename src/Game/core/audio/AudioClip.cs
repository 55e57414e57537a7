using System.Text.Json;
using System.Text.Json.Serialization;

namespace Bladebound.Game;

/// <summary>
/// A sound the audio layer can play, known by its name. Configuration files name clips by a plain string;
/// an empty string means "no clip".
/// </summary>
[JsonConverter(typeof(AudioClipNameConverter))]
public sealed class AudioClip(string name, float length = 0f)
{
    public string name { get; } = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>Seconds, when the loader knows it; 0 when unknown.</summary>
    public float length { get; } = length;

    public override string ToString() => name;
}

internal sealed class AudioClipNameConverter : JsonConverter<AudioClip>
{
    public override bool HandleNull => true;

    public override AudioClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("an audio clip is named by a string");
        var name = reader.GetString();
        return string.IsNullOrEmpty(name) ? null : new AudioClip(name);
    }

    public override void Write(Utf8JsonWriter writer, AudioClip? value, JsonSerializerOptions options)
    {
        if (value is null) writer.WriteStringValue(""); else writer.WriteStringValue(value.name);
    }
}
