namespace Bladebound.Engine;

/// <summary>The typed values behind a preference store, shared by the file store and the test double.</summary>
public class PreferenceValues : IPreferenceStore
{
    internal enum Kind { Int, Float, String }
    internal readonly record struct Entry(Kind Kind, int I, float F, string? S);

    internal Dictionary<string, Entry> Values { get; set; } = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => Values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    private void Put(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = e;
        Changed();
    }

    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) { if (Values.Remove(key)) Changed(); }
    public void DeleteAll() { Values.Clear(); Changed(); }

    public virtual void Save() { }

    public virtual void Flush() => Save();

    protected virtual void Changed() { }
}

/// <summary>
/// In-memory store for tests: counts saves and keeps what the last save wrote apart from what is only
/// set, so a test can tell "changed and saved" from "changed and not yet saved".
/// </summary>
public sealed class MemoryPreferenceStore : PreferenceValues
{
    private Dictionary<string, Entry> _saved = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }
    public bool HasUnsavedChanges { get; private set; }

    public override void Save()
    {
        SaveCount++;
        _saved = new Dictionary<string, Entry>(Values, StringComparer.Ordinal);
        HasUnsavedChanges = false;
    }

    protected override void Changed() => HasUnsavedChanges = true;

    /// <summary>The value as of the last save (null when the last save did not have the key).</summary>
    public object? SavedValue(string key) => _saved.TryGetValue(key, out var e) ? Box(e) : null;

    public object? CurrentValue(string key) => Values.TryGetValue(key, out var e) ? Box(e) : null;

    /// <summary>A store as the next run would see it: only what was saved.</summary>
    public MemoryPreferenceStore Reopen()
    {
        var next = new MemoryPreferenceStore();
        next.Values = new Dictionary<string, Entry>(_saved, StringComparer.Ordinal);
        next._saved = new Dictionary<string, Entry>(_saved, StringComparer.Ordinal);
        return next;
    }

    private static object Box(Entry e) => e.Kind switch { Kind.Int => e.I, Kind.Float => e.F, _ => e.S! };
}
