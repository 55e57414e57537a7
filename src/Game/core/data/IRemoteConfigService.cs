namespace Bladebound.Game;

/// <summary>
/// The game's view of the remote-configuration service. Its tasks may complete on the service's own
/// threads; the game continues every result on the main thread before touching any state.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Checks (and fixes where it can) what the service needs on this machine; true when usable.</summary>
    Task<bool> CheckDependenciesAsync();

    /// <summary>Values to answer with for keys that have no activated value (bool, int, float or string).</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the server's values; a zero expiry always asks the server.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the active ones.</summary>
    Task<bool> ActivateAsync();

    /// <summary>
    /// The key's active value, else its registered default, as text (booleans "true"/"false", numbers in
    /// invariant form); null when the service knows nothing of the key.
    /// </summary>
    string? GetValue(string key);
}
