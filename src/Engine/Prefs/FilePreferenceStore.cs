using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>
/// Preferences in one JSON file. A save writes a temporary file, flushes it to disk and renames it over
/// the old one, so a crash mid-save leaves the last good file. A file that cannot be read is moved aside
/// with a timestamp and the game starts from defaults.
/// </summary>
public sealed class FilePreferenceStore : PreferenceValues
{
    private const int FormatVersion = 1;
    private readonly string _path;

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action? AfterTempWritten { get; set; }

    public FilePreferenceStore(string path, IClock? clock = null)
    {
        _path = path;
        Load(clock ?? SystemClock.Instance);
    }

    public string FilePath => _path;

    /// <summary>The store in the user's data folder.</summary>
    public static FilePreferenceStore OpenDefault() => new(Path.Combine(Application.persistentDataPath, "prefs.json"));

    private void Load(IClock clock)
    {
        if (!File.Exists(_path)) return;
        try
        {
            Values = Parse(File.ReadAllBytes(_path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            var aside = $"{_path}.corrupt-{clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
            Log.Error($"Preferences '{_path}' cannot be read ({e.Message}); moved to '{aside}', starting from defaults.");
            try { File.Move(_path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Exception(moveError, "moving the unreadable preferences aside");
            }
            Values = new(StringComparer.Ordinal);
        }
    }

    private static Dictionary<string, Entry> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("not a preference file");
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var p in values.EnumerateObject())
        {
            var v = p.Value;
            try
            {
                var type = v.GetProperty("t").GetString();
                result[p.Name] = type switch
                {
                    "i" => new Entry(Kind.Int, v.GetProperty("v").GetInt32(), 0, null),
                    // Floats travel as their exact bit pattern so they come back identical.
                    "f" => new Entry(Kind.Float, 0, BitConverter.Int32BitsToSingle(v.GetProperty("bits").GetInt32()), null),
                    "s" => new Entry(Kind.String, 0, 0, v.GetProperty("v").GetString() ?? ""),
                    _ => throw new InvalidDataException($"unknown value kind '{type}' for '{p.Name}'"),
                };
            }
            // A value of the wrong shape (missing part, wrong JSON type) makes the file unreadable like bad JSON.
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
            {
                throw new InvalidDataException($"the value of '{p.Name}' is malformed: {e.Message}", e);
            }
        }
        return result;
    }

    public override void Save()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(_path))!;
        Directory.CreateDirectory(dir);
        var tmp = _path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", FormatVersion);
                w.WriteStartObject("values");
                foreach (var (key, e) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                {
                    w.WriteStartObject(key);
                    switch (e.Kind)
                    {
                        case Kind.Int: w.WriteString("t", "i"); w.WriteNumber("v", e.I); break;
                        case Kind.Float:
                            w.WriteString("t", "f");
                            w.WriteNumber("bits", BitConverter.SingleToInt32Bits(e.F));
                            w.WriteString("v", e.F.ToString("R", CultureInfo.InvariantCulture));
                            break;
                        default: w.WriteString("t", "s"); w.WriteString("v", e.S); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            fs.Flush(flushToDisk: true);
        }
        AfterTempWritten?.Invoke();
        File.Move(tmp, _path, overwrite: true);
    }
}
