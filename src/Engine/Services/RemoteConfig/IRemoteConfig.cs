using System.Globalization;

namespace Bladebound.Engine.Services;

/// <summary>Where a configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor registered: the empty text (false, 0, 0.0).</summary>
    StaticValue,
    DefaultValue,
    RemoteValue,
}

public enum LastFetchStatus { Success, Failure, Pending }

/// <summary>Why a fetch failed; each is a different fault of the "server".</summary>
public enum FetchFailureReason
{
    None,
    /// <summary>The device had no network.</summary>
    NoNetwork,
    /// <summary>The server file does not exist.</summary>
    ServerMissing,
    /// <summary>The server file exists but could not be read.</summary>
    ServerUnreadable,
    /// <summary>The server's answer is not a JSON object.</summary>
    InvalidResponse,
}

/// <summary>What the last fetch did.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime? FetchTimeUtc);

/// <summary>A failed fetch; the fetch task faults with it.</summary>
public sealed class RemoteConfigFetchException(FetchFailureReason reason, string message) : Exception(message)
{
    public FetchFailureReason Reason { get; } = reason;
}

/// <summary>
/// One configuration value, held as text and read in the form the reader wants. A text that does not
/// read in that form gives false / 0 / 0.0 with a warning, rather than an exception in game code.
/// </summary>
public readonly struct ConfigValue(string key, string text, ValueSource source)
{
    public string Key { get; } = key;
    public ValueSource Source { get; } = source;
    public string StringValue { get; } = text ?? "";

    public bool BooleanValue
    {
        get
        {
            var t = StringValue.Trim().ToLowerInvariant();
            switch (t)
            {
                case "1" or "true" or "t" or "yes" or "y" or "on": return true;
                case "" or "0" or "false" or "f" or "no" or "n" or "off": return false;
                default: return NotOfForm(false, "a boolean");
            }
        }
    }

    public long LongValue => StringValue.Length == 0 ? 0
        : long.TryParse(StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : NotOfForm(0L, "a whole number");

    public double DoubleValue => StringValue.Length == 0 ? 0
        : double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : NotOfForm(0d, "a number");

    private T NotOfForm<T>(T fallback, string form)
    {
        Log.Warning($"Remote config: the value of {Key} ('{StringValue}') is not {form}; reading {fallback}.");
        return fallback;
    }

    public override string ToString() => StringValue;
}

/// <summary>
/// The remote-configuration service of the analytics platform. Every task finishes on a service thread:
/// continue on the main thread (<c>EngineContext.Current.MainThread.Post</c>) before touching game state.
/// Reads (<see cref="GetValue"/>) may be made from any thread.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Checks, and where it can fixes, what the platform needs on this device.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Registers the values read for keys that have no activated value; replaces earlier defaults.</summary>
    Task SetDefaultsAsync(IDictionary<string, object> defaults);

    /// <summary>
    /// Fetches the server's values, unless the last successful fetch is younger than
    /// <paramref name="cacheExpiration"/> (zero always asks). Faults with <see cref="RemoteConfigFetchException"/>.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the active ones; true when that changed anything.</summary>
    Task<bool> ActivateAsync();

    ConfigValue GetValue(string key);

    /// <summary>Every key with an activated or a default value.</summary>
    IReadOnlyCollection<string> Keys { get; }

    ConfigInfo Info { get; }
}
