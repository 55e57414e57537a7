/*
 * Serves configuration values from a local JSON file that plays the server. Values pass through
 * stages: a fetch parks the parsed file, ActivateAsync makes the parked values active, and
 * GetValue reads the active ones first, then the defaults, then falls back to empty text. One lock
 * guards this shared state, and its dictionaries are filled before they are stored and then
 * replaced whole, not edited. Each call reads its settings up front, so a change during the
 * simulated latency affects only later calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Bladebound.Engine.Services;

/// <summary>
/// The remote-configuration service in test mode. Its "server" is a local JSON file, one member per
/// key; objects and arrays are kept as their JSON text. Nothing goes over the network. Answers come
/// on worker threads after the configured latencies; no network, a missing file, an unreadable file
/// and malformed JSON each fail the fetch with their own reason.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    private readonly object _gate = new();
    private readonly IClock _clock;
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    /// <summary>
    /// Successful fetches raise the first number and activation copies it to the second, so equal
    /// numbers mean nothing new is waiting. After two fetches and no activation they stand at 2 and
    /// 0; one activation makes both 2.
    /// </summary>
    private int _fetchedVersion, _activeVersion;
    private DateTime? _lastSuccessUtc;
    private ConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.None, null);

    public LocalRemoteConfig(RemoteConfigSettings settings, EngineContext? context = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _clock = (context ?? EngineContext.Current).Clock;
    }

    /// <summary>The behaviour settings; tests change them between calls.</summary>
    public RemoteConfigSettings Settings { get; }

    /// <summary>How many times the server file was read.</summary>
    public int ServerReads => Volatile.Read(ref _serverReads);
    private int _serverReads;

    public ConfigInfo Info { get { lock (_gate) return _info; } }

    public IReadOnlyCollection<string> Keys
    {
        // Copies the keys under the lock, so a caller can enumerate them while another thread
        // swaps a dictionary. Keys fetched but not yet activated are absent.
        get { lock (_gate) return _active.Keys.Union(_defaults.Keys, StringComparer.Ordinal).ToArray(); }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = Settings.DependenciesAvailable ? DependencyStatus.Available : DependencyStatus.UnavailableOther;
        return OnWorker(Settings.DependencyCheckLatencyMs, () => status);
    }

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults) texts[key] = TextOf(value);
        // The new defaults are readable as soon as this line has run, before the returned task
        // finishes.
        lock (_gate) _defaults = texts;
        return OnWorker(0, () => true);
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        // Taken before the latency, so the cache age counts from the request, not from the answer.
        var now = _clock.UtcNow;
        lock (_gate)
        {
            // With a one-hour expiration, a call 59 minutes after the last success returns here
            // and leaves Info as it was; at exactly 60 minutes it fetches again.
            if (_lastSuccessUtc is { } last && cacheExpiration > TimeSpan.Zero && now - last < cacheExpiration)
                return OnWorker(0, () => true); // still fresh: served from the cache
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        }
        bool offline = Settings.Offline;
        string path = Settings.ResolveServerFile();
        int latency = Settings.FetchLatencyMs;
        return Task.Run(async () =>
        {
            if (latency > 0) await Task.Delay(latency).ConfigureAwait(false);
            var (values, reason, message) = offline
                ? (null, FetchFailureReason.NoNetwork, "no network connection")
                : ReadServer(path);
            lock (_gate)
            {
                if (values is not null)
                {
                    // Replaces the whole earlier answer: once activated, a key no longer in the
                    // file falls back to its default.
                    _fetched = values;
                    _fetchedVersion++;
                    _lastSuccessUtc = now;
                    _info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.None, now);
                    return;
                }
                // Keeps the time of the last success. The parked values stay too, so a failed
                // fetch does not stop them from being activated.
                _info = new ConfigInfo(LastFetchStatus.Failure, reason, _info.FetchTimeUtc);
            }
            Log.Warning($"Remote config (test mode): fetch failed ({reason}): {message}");
            throw new RemoteConfigFetchException(reason, message);
        });
    }

    public Task<bool> ActivateAsync() => OnWorker(Settings.ActivateLatencyMs, () =>
    {
        lock (_gate)
        {
            if (_fetched is null || _fetchedVersion == _activeVersion) return false;
            _active = _fetched;
            _activeVersion = _fetchedVersion;
            return true;
        }
    });

    public ConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // A key present with empty text still counts as remote and hides its default.
            if (_active.TryGetValue(key, out var v)) return new ConfigValue(key, v, ValueSource.RemoteValue);
            if (_defaults.TryGetValue(key, out var d)) return new ConfigValue(key, d, ValueSource.DefaultValue);
        }
        return new ConfigValue(key, "", ValueSource.StaticValue);
    }

    private (Dictionary<string, string>? values, FetchFailureReason reason, string message) ReadServer(string path)
    {
        string json;
        try
        {
            // Counted before the existence check, so a missing file raises the count, while an
            // offline fetch never gets here.
            Interlocked.Increment(ref _serverReads);
            if (!File.Exists(path)) return (null, FetchFailureReason.ServerMissing, $"no server file at {path}");
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, FetchFailureReason.ServerUnreadable, e.Message);
        }
        try
        {
            return (ParseServerValues(json), FetchFailureReason.None, "");
        }
        catch (JsonException e)
        {
            return (null, FetchFailureReason.InvalidResponse, e.Message);
        }
    }

    /// <summary>The key/value texts of a server answer: a JSON object, one member per key.</summary>
    public static Dictionary<string, string> ParseServerValues(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Valid JSON such as [1] parses without error, so it is rejected here with the exception
        // type that ReadServer reports as InvalidResponse.
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the server answer is a {doc.RootElement.ValueKind}, not an object of keys");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            var v = member.Value;
            switch (v.ValueKind)
            {
                case JsonValueKind.String: values[member.Name] = v.GetString() ?? ""; break;
                case JsonValueKind.True: values[member.Name] = "true"; break;
                case JsonValueKind.False: values[member.Name] = "false"; break;
                case JsonValueKind.Null: break; // no value: the key stays undefined on the server
                // Numbers, objects and arrays keep their spelling in the file: 1.50 stays "1.50".
                default: values[member.Name] = v.GetRawText(); break;
            }
        }
        return values;
    }

    /// <summary>
    /// Matches the text form of server values whatever the machine's culture: true gives "true" and
    /// 0.5 gives "0.5", which ConfigValue can parse.
    /// </summary>
    private static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static Task<T> OnWorker<T>(int latencyMs, Func<T> answer)
    {
        // Keeps awaiting code from running inside SetResult on the worker that delivers the
        // answer.
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Task.Run(async () =>
        {
            if (latencyMs > 0) await Task.Delay(latencyMs).ConfigureAwait(false);
            try { tcs.SetResult(answer()); }
            catch (Exception e) { tcs.SetException(e); }
        });
        return tcs.Task;
    }
}
