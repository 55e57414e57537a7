/*
 * Imitates remote configuration in three stages: defaults, fetched values and active values. A
 * test fills Server, FetchAsync copies it aside, and ActivateAsync makes the copy visible to
 * GetValue, so a server value cannot be read before both have completed.
 */
using System.Collections.Concurrent;
using System.Globalization;

namespace Bladebound.Game.Tests;

/// <summary>
/// A remote-configuration service that answers on worker threads, like the real one: registered defaults,
/// server values that become active on activation, and optional failures.
/// </summary>
public sealed class FakeRemoteService : IRemoteConfigService
{
    private readonly ConcurrentDictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _active = new(StringComparer.Ordinal);

    public Dictionary<string, string> Server { get; } = new(StringComparer.Ordinal);
    public bool DependenciesAvailable { get; set; } = true;
    public bool FailFetch { get; set; }
    public IReadOnlyDictionary<string, object>? RegisteredDefaults { get; private set; }
    public ConcurrentBag<int> AnswerThreads { get; } = new();

    /// <summary>
    /// The delay with ConfigureAwait(false) makes the work finish later on a pool thread, whose id
    /// is recorded. An exception in the work faults the returned task.
    /// </summary>
    private Task<T> OnWorker<T>(Func<T> work) => Task.Run(async () =>
    {
        await Task.Delay(2).ConfigureAwait(false);
        AnswerThreads.Add(Environment.CurrentManagedThreadId);
        return work();
    });

    public Task<bool> CheckDependenciesAsync() => OnWorker(() => DependenciesAvailable);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        RegisteredDefaults = defaults;
        return OnWorker(() =>
        {
            foreach (var (k, v) in defaults) _defaults[k] = Text(v);
            return true;
        });
    }

    /// <summary>
    /// The failure comes before the clear, so a failed fetch keeps the values of the last good one.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => OnWorker<bool>(() =>
    {
        if (FailFetch) throw new HttpRequestException("offline");
        _fetched.Clear();
        foreach (var (k, v) in Server) _fetched[k] = v;
        return true;
    });

    /// <summary>
    /// Values are merged in: a key no longer on the server keeps its earlier active value.
    /// </summary>
    public Task<bool> ActivateAsync() => OnWorker(() =>
    {
        foreach (var (k, v) in _fetched) _active[k] = v;
        return true;
    });

    /// <summary>
    /// An active value wins over a default; an unknown key gives null.
    /// </summary>
    public string? GetValue(string key) => _active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : null;

    /// <summary>
    /// Gives culture-independent text: true becomes "true", and 1.5 becomes "1.5" even where a
    /// comma is the decimal sign.
    /// </summary>
    private static string Text(object v) => v switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
