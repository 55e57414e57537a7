using System.Text.Json;
using System.Text.RegularExpressions;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Where configuration objects come from, by address. The asset loader implements it in the game.</summary>
public interface IConfigSource
{
    /// <summary>The object at the address, or null when there is none (the source logs why).</summary>
    Task<T?> LoadAsync<T>(string address) where T : class;
}

/// <summary>
/// How configuration objects are read: the engine's configuration reader, which checks every member against
/// the type (unknown and missing required members, enumeration names, numbers, addresses) and names the file,
/// the object path and the field of each fault.
/// </summary>
public static partial class ConfigJson
{
    static ConfigJson() => RegisterReaders();

    /// <summary>
    /// The game's types (a file's "$type" names one) and readers for its own value kinds in configuration
    /// files: a clip is named by a text ("" for none) and must be one of the loaded clips.
    /// </summary>
    public static void RegisterReaders()
    {
        TypeResolver.AddAssembly(typeof(ConfigJson).Assembly);
        ValueReaders.Register<AudioClip?>(e => e.ValueKind switch
        {
            JsonValueKind.Null => null,
            JsonValueKind.String => e.GetString() is { Length: > 0 } name ? ClipNamed(name) : null,
            _ => throw new FormatException("a sound clip is named by a text"),
        });
    }

    private static readonly AsyncLocal<bool> NamesOnly = new();

    /// <summary>
    /// While the result is not disposed, clip names read as clips without sound: for the content check, which
    /// loads no audio and leaves the names to its sound-name rule.
    /// </summary>
    public static IDisposable ClipNamesOnly()
    {
        NamesOnly.Value = true;
        return new EndNamesOnly();
    }

    private sealed class EndNamesOnly : IDisposable
    {
        public void Dispose() => NamesOnly.Value = false;
    }

    private static AudioClip ClipNamed(string name)
        => GameAudio.Find(name) ?? (NamesOnly.Value ? new AudioClip(name, 0f)
            : throw new FormatException($"no sound clip is named \"{name}\" (content/audio/{name}.wav)"));

    /// <summary>Parses a configuration object; null, with every fault logged, when the text is not one.</summary>
    public static T? Parse<T>(string json, string address, string? file = null, Func<string, bool>? addressExists = null) where T : class
    {
        try
        {
            return ConfigurationObject.Read<T>(file ?? address, System.Text.Encoding.UTF8.GetBytes(json), addressExists);
        }
        catch (ContentException e)
        {
            foreach (var error in e.Errors) Log.Error($"Configuration '{address}': {error}");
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
        return ConfigJson.Parse<T>(json, address, path);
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
