/*
 * Keeps in memory what the game sends through the analytics, attribution and social SDK
 * interfaces, so that a test can check the calls afterwards. The analytics and attribution
 * recorders append events in call order and stamp each with the engine's frame count, while the
 * social one keeps event names and a count of activations.
 */
namespace Bladebound.Game.Tests;

/// <summary>Records what reaches the analytics SDK, with the frame it arrived in.</summary>
public sealed class RecordingAnalytics : IAnalyticsSdk
{
    public List<(string Name, AnalyticsParameter[] Parameters, int Frame)> Events { get; } = new();
    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void LogEvent(string name) => Events.Add((name, [], Engine.Time.frameCount));
    /// <summary>
    /// The parameters are copied, so a caller that reuses its list later does not change the
    /// record.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray(), Engine.Time.frameCount));
}

public sealed class RecordingAttribution : IAttributionSdk
{
    public List<(string Name, Dictionary<string, string> Values, int Frame)> Events { get; } = new();
    public List<AdRevenueRecord> Revenue { get; } = new();
    public List<AttributionSettings> Starts { get; } = new();
    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => Events.Add((name, new Dictionary<string, string>(values), Engine.Time.frameCount));
    public void LogAdRevenue(AdRevenueRecord record) => Revenue.Add(record);
    public void Start(AttributionSettings settings) => Starts.Add(settings);
}

public sealed class RecordingSocial : ISocialSdk
{
    public bool IsInitialized { get; set; }
    public List<string> AppEvents { get; } = new();
    public int Activations { get; private set; }
    /// <summary>
    /// Completes within the call, with the flag set first so that the callback already reads
    /// IsInitialized as true.
    /// </summary>
    public void Initialize(Action onInitialized) { IsInitialized = true; onInitialized(); }
    public void ActivateApp() => Activations++;
    public void LogAppEvent(string name) => AppEvents.Add(name);
}
