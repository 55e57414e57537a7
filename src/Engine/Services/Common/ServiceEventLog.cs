using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bladebound.Engine.Services;

/// <summary>One thing the game sent to an outside service: which service, the event's name and its values.</summary>
public sealed record ServiceEvent(string Service, string Name, IReadOnlyList<KeyValuePair<string, object?>> Values, DateTime Utc)
{
    /// <summary>The value under <paramref name="key"/>, or null.</summary>
    public object? this[string key]
    {
        get
        {
            foreach (var kv in Values)
                if (string.Equals(kv.Key, key, StringComparison.Ordinal)) return kv.Value;
            return null;
        }
    }

    public bool Has(string key) => Values.Any(kv => string.Equals(kv.Key, key, StringComparison.Ordinal));
}

/// <summary>
/// What the stand-ins "sent": appended as JSON lines to a file in the user's data folder (one object a
/// line: time, service, event, values) and kept in memory so tests can read it back. Safe to call from
/// any thread. A file that cannot be written is reported once and the log goes on in memory.
/// </summary>
public sealed class ServiceEventLog
{
    private readonly object _gate = new();
    private readonly List<ServiceEvent> _events = new();
    private readonly string? _path;
    private bool _fileFailed;

    /// <param name="path">The JSON-lines file; null keeps the log in memory only.</param>
    public ServiceEventLog(string? path) => _path = path;

    public string? FilePath => _path;

    public IReadOnlyList<ServiceEvent> Events { get { lock (_gate) return _events.ToArray(); } }

    public IReadOnlyList<ServiceEvent> Of(string service)
    {
        lock (_gate) return _events.Where(e => string.Equals(e.Service, service, StringComparison.Ordinal)).ToArray();
    }

    public void Clear() { lock (_gate) _events.Clear(); }

    public void Record(string service, string name, IEnumerable<KeyValuePair<string, object?>>? values = null)
    {
        var e = new ServiceEvent(service, name, values?.ToArray() ?? Array.Empty<KeyValuePair<string, object?>>(), DateTime.UtcNow);
        lock (_gate)
        {
            _events.Add(e);
            if (_path is not null && !_fileFailed) Append(e);
        }
    }

    private void Append(ServiceEvent e)
    {
        try
        {
            var dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(_path!, ToJsonLine(e) + "\n", Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            Log.Exception(ex, $"writing the service event log {_path}; events are kept in memory only");
        }
    }

    public static string ToJsonLine(ServiceEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Utc.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("service", e.Service);
            w.WriteString("event", e.Name);
            w.WriteStartObject("values");
            foreach (var (key, value) in e.Values)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}
