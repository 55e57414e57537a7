using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The game's sound clips by name ("click" for content/audio/click.wav), loaded through the asset loader
/// at start-up and kept for the whole run. Configuration files name clips by these names; templates and
/// scenes reach the same clips by address ({"asset": "audio/click"}).
/// </summary>
public static class GameAudio
{
    public const string AddressPrefix = "audio/";

    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static readonly List<AssetHandle> Handles = new();

    public static IReadOnlyCollection<string> Names => Clips.Keys;

    public static AudioClip? Find(string name) => Clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Adds a clip made elsewhere (tests, tools); a later clip of the same name replaces the earlier.</summary>
    public static void Register(AudioClip clip) => Clips[clip.name] = clip;

    /// <summary>Forgets every clip (a new run; the handles belong to the loader that made them and end with it).</summary>
    public static void Clear()
    {
        Clips.Clear();
        Handles.Clear();
    }

    /// <summary>The addresses of every sound clip the catalogue lists under "audio/".</summary>
    public static List<string> CatalogueAddresses()
    {
        var loader = Engine.Assets.Loader;
        return loader.Addresses
            .Where(a => a.StartsWith(AddressPrefix, StringComparison.Ordinal)
                        && loader.TryGetLocation(a, out var l) && l.Kind == AudioClipTypeLoader.AudioKind)
            .OrderBy(a => a, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Loads every clip of the catalogue, all at once, and waits for them. A clip that fails is logged with
    /// its file and stays missing: configuration that names it then fails to load with that name.
    /// </summary>
    public static IEnumerator LoadAll()
    {
        Clear();
        var pending = CatalogueAddresses().Select(a => (address: a, handle: Engine.Assets.LoadAssetAsync<AudioClip>(a))).ToList();
        foreach (var (address, handle) in pending)
        {
            yield return handle;
            if (handle.Status == AsyncOperationStatus.Succeeded && handle.Result is { } clip)
            {
                Register(clip);
                Handles.Add(handle);
            }
            else Log.Error($"Sound '{address}' did not load: {handle.OperationException?.Message ?? "no such address"}");
        }
    }
}

/// <summary>
/// Reads a clip named in a configuration file: the empty string or null is "no clip"; any other name must
/// be a loaded clip, else the file fails with the name and the JSON path of the field.
/// </summary>
public sealed class AudioClipJsonConverter : JsonConverter<AudioClip>
{
    public override bool HandleNull => true;

    public override AudioClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a sound clip is named by a string");
        var name = reader.GetString();
        if (string.IsNullOrEmpty(name)) return null;
        return GameAudio.Find(name) ?? throw new JsonException($"no sound clip is named \"{name}\" (content/audio/{name}.wav)");
    }

    public override void Write(Utf8JsonWriter writer, AudioClip? value, JsonSerializerOptions options)
        => writer.WriteStringValue(value?.name ?? "");
}
