using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>
/// Preferences in one JSON file, cheap to change and hard to lose. Writes change the values in memory and
/// mark them dirty; the file is written at the end of the frame in which anything changed (however many
/// saves the frame asked for), and at once on focus loss, on quit and on <see cref="Flush"/>. Each write goes
/// to a temporary file that is flushed to disk and renamed over the old one, which is kept as a backup; the
/// folder is flushed after the rename. A crash therefore loses at most the current frame's changes. On load
/// an unreadable file is moved aside and the backup used; with neither the game starts from defaults. A
/// write that fails (a full disk, a folder that cannot be written) is logged, the values stay unsaved and
/// the next change, save or flush tries again.
/// </summary>
public sealed class FilePreferenceStore : PreferenceValues, IFrameAwareStore
{
    private const int FormatVersion = 1;
    private readonly string _path;
    private bool _dirty;
    private bool _writeDue;
    private bool _inFrame;
    private bool _failing;

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action? AfterTempWritten { get; set; }

    public FilePreferenceStore(string path, IClock? clock = null)
    {
        _path = path;
        Load(clock ?? SystemClock.Instance);
    }

    public string FilePath => _path;
    public string BackupPath => _path + ".bak";

    /// <summary>Files written so far (each one a whole, atomic replacement).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Values changed since the last successful write.</summary>
    public bool IsDirty => _dirty;

    /// <summary>The store in the user's data folder.</summary>
    public static FilePreferenceStore OpenDefault() => new(Path.Combine(Application.persistentDataPath, "prefs.json"));

    // ---- loading ------------------------------------------------------------------------------------

    private void Load(IClock clock)
    {
        if (!File.Exists(_path)) return;
        if (TryRead(_path, out var values, out var error))
        {
            Values = values;
            return;
        }
        var aside = $"{_path}.corrupt-{clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        try { File.Move(_path, aside, overwrite: true); }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Exception(moveError, "moving the unreadable preferences aside");
        }
        string backupError = "";
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var backup, out backupError))
        {
            Log.Error($"Preferences '{_path}' cannot be read ({error}); moved to '{aside}', continuing from the backup '{BackupPath}'.");
            Values = backup;
            // The main file is gone: the next frame writes it again from the backup's values.
            _dirty = _writeDue = true;
            return;
        }
        var why = File.Exists(BackupPath) ? $"; the backup cannot be read either ({backupError})" : "";
        Log.Error($"Preferences '{_path}' cannot be read ({error}); moved to '{aside}', starting from defaults{why}.");
        Values = new(StringComparer.Ordinal);
    }

    private static bool TryRead(string path, out Dictionary<string, Entry> values, out string error)
    {
        try
        {
            values = Parse(File.ReadAllBytes(path));
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            values = new(StringComparer.Ordinal);
            error = e.Message;
            return false;
        }
    }

    private static Dictionary<string, Entry> Parse(byte[] bytes)
    {
        // Text editors often start a UTF-8 file with a byte-order mark; it is not part of the JSON.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];
        using var doc = JsonDocument.Parse(json);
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

    // ---- writing ------------------------------------------------------------------------------------

    protected override void Changed() => _dirty = _writeDue = true;

    /// <summary>
    /// Makes the values lasting: inside a frame the write waits for the frame's end, so a frame that saves
    /// a hundred times writes once; outside one (tools, tests) it writes now.
    /// </summary>
    public override void Save()
    {
        if (!_dirty) return;
        _writeDue = true;
        if (!_inFrame) Write();
    }

    /// <summary>Writes now whatever is not yet on disk (focus loss, quit).</summary>
    public override void Flush()
    {
        if (_dirty) Write();
    }

    void IFrameAwareStore.BeginFrame() => _inFrame = true;

    void IFrameAwareStore.EndFrame()
    {
        _inFrame = false;
        if (_dirty && _writeDue) Write();
    }

    private void Write()
    {
        _writeDue = false;
        try
        {
            WriteFile();
            _dirty = false;
            WriteCount++;
            if (_failing) Log.Info($"Preferences saved to '{_path}' again.");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on with its values in memory; the next change or save tries again.
            if (!_failing) Log.Exception(e, $"saving the preferences to '{_path}' (kept unsaved; the next save tries again)");
            _failing = true;
        }
    }

    private void WriteFile()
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
        // The old file stays as the backup (a hard link where the system has them), so the main file is
        // never missing: readers see the old file or the new one.
        if (File.Exists(_path)) File.Replace(tmp, _path, BackupPath, ignoreMetadataErrors: true);
        else File.Move(tmp, _path);
        FlushFolder(dir);
    }

    /// <summary>A rename lives in the folder: without flushing it, a power cut can bring the old file back.</summary>
    private static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS journals renames; a folder cannot be opened for flushing there
        int fd = Native.open(dir, 0);
        if (fd < 0) return;
        try { Native.fsync(fd); }
        finally { Native.close(fd); }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc")] public static extern int close(int fd);
    }
}

/// <summary>A store that writes at the ends of frames; the engine context tells it where frames begin and end.</summary>
public interface IFrameAwareStore
{
    void BeginFrame();
    void EndFrame();
}
