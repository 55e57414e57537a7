using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Where configuration objects come from, by address. The asset loader implements it in the game.</summary>
public interface IConfigSource
{
    /// <summary>The object at the address, or null when there is none (the source logs why).</summary>
    Task<T?> LoadAsync<T>(string address) where T : class;
}

/// <summary>How configuration objects are written as JSON: designer fields, enumerations by name.</summary>
public static partial class ConfigJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new AudioClipJsonConverter() },
    };

    /// <summary>Parses a configuration object; null (logged) when the text is not one.</summary>
    public static T? Parse<T>(string json, string address) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options);
            if (value is null) Log.Error($"Configuration '{address}' is empty.");
            return value;
        }
        catch (JsonException e)
        {
            // A converter's own message does not carry the field's place; the reader's path does.
            var at = e.Path is { Length: > 0 } path && !e.Message.Contains(path, StringComparison.Ordinal) ? $" at {path}" : "";
            Log.Exception(e, $"reading configuration '{address}'{at}");
            return null;
        }
    }

    /// <summary>Addresses are plain names: no folders, no "..", so a file source cannot be led outside its folder.</summary>
    public static bool IsSafeAddress(string? address) => address is not null && SafeAddress().IsMatch(address);

    [GeneratedRegex("^[A-Za-z0-9_-][A-Za-z0-9_.-]{0,127}$")]
    private static partial Regex SafeAddress();
}

/// <summary>Configuration files "{address}.json" in one folder (the shipped content/config folder).</summary>
public sealed class JsonFileConfigSource(string folder) : IConfigSource
{
    public string Folder { get; } = folder;

    public async Task<T?> LoadAsync<T>(string address) where T : class
    {
        if (!ConfigJson.IsSafeAddress(address) || address.Contains("..", StringComparison.Ordinal))
        {
            Log.Error($"Refused configuration address '{address}': only plain names are loaded.");
            return null;
        }
        var path = Path.Combine(Folder, address + ".json");
        string json;
        try { json = await File.ReadAllTextAsync(path).ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, $"loading configuration '{address}' from {path}");
            return null;
        }
        return ConfigJson.Parse<T>(json, address);
    }
}

/// <summary>Configuration held in memory, as JSON text or as ready objects: for tests and tools.</summary>
public sealed class InMemoryConfigSource : IConfigSource
{
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);

    public InMemoryConfigSource Add(string address, object jsonOrObject)
    {
        _entries[address] = jsonOrObject;
        return this;
    }

    public Task<T?> LoadAsync<T>(string address) where T : class
    {
        if (!_entries.TryGetValue(address, out var entry))
        {
            Log.Error($"No configuration at '{address}'.");
            return Task.FromResult<T?>(null);
        }
        var result = entry switch
        {
            string json => ConfigJson.Parse<T>(json, address),
            T ready => ready,
            _ => null,
        };
        if (result is null && entry is not string) Log.Error($"Configuration '{address}' is a {entry.GetType().Name}, not a {typeof(T).Name}.");
        return Task.FromResult(result);
    }
}
