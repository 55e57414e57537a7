using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Bladebound.Engine.Services;

/// <summary>
/// A key or id of an outside account (app keys, ad-unit ids, developer keys). Formatting it never shows
/// the value, so passing one to a log line or an interpolated string cannot leak it; only the service
/// that needs the value calls <see cref="Reveal"/>.
/// </summary>
[JsonConverter(typeof(SecretJsonConverter))]
public readonly struct Secret : IEquatable<Secret>
{
    private readonly string? _value;

    public Secret(string? value) => _value = value ?? "";

    public static Secret Empty => new("");

    public bool IsEmpty => string.IsNullOrEmpty(_value);

    /// <summary>The value itself: hand it to the service, never to a log.</summary>
    public string Reveal() => _value ?? "";

    public override string ToString() => IsEmpty ? "[empty]" : "[hidden]";

    public bool Equals(Secret other) => string.Equals(Reveal(), other.Reveal(), StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is Secret s && Equals(s);
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Reveal());
    public static bool operator ==(Secret a, Secret b) => a.Equals(b);
    public static bool operator !=(Secret a, Secret b) => !a.Equals(b);
}

/// <summary>Reads a secret from a plain JSON string; writing one out writes nothing readable.</summary>
public sealed class SecretJsonConverter : JsonConverter<Secret>
{
    public override Secret Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        => reader.TokenType == JsonTokenType.Null ? Secret.Empty : new Secret(reader.GetString());

    public override void Write(Utf8JsonWriter writer, Secret value, JsonSerializerOptions options)
        => writer.WriteStringValue(value.ToString());
}

/// <summary>Designer fields of type <see cref="Secret"/> are written in templates and scenes as plain strings.</summary>
internal static class SecretFieldReader
{
    [ModuleInitializer]
    internal static void Register() => ValueReaders.Register(static e => e.ValueKind switch
    {
        JsonValueKind.String => new Secret(e.GetString()),
        JsonValueKind.Null => Secret.Empty,
        _ => throw new FormatException("a key or id is written as a string"),
    });
}
