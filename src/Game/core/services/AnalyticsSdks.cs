using System.Globalization;

namespace Bladebound.Game;

public enum AnalyticsParameterKind { Text, Integer, Double }

/// <summary>A typed analytics parameter: text, 64-bit integer or double.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsParameterKind Kind, string? TextValue, long IntegerValue, double DoubleValue)
{
    public static AnalyticsParameter Text(string name, string value) => new(name, AnalyticsParameterKind.Text, value, 0, 0);
    public static AnalyticsParameter Integer(string name, long value) => new(name, AnalyticsParameterKind.Integer, null, value, 0);
    public static AnalyticsParameter Double(string name, double value) => new(name, AnalyticsParameterKind.Double, null, 0, value);

    /// <summary>The value in its standard text form, for the attribution copy.</summary>
    public string ValueText => Kind switch
    {
        AnalyticsParameterKind.Integer => IntegerValue.ToString(CultureInfo.InvariantCulture),
        AnalyticsParameterKind.Double => DoubleValue.ToString(CultureInfo.InvariantCulture),
        _ => TextValue ?? "",
    };
}

/// <summary>The analytics SDK: events with typed parameters.</summary>
public interface IAnalyticsSdk
{
    void LogEvent(string name);
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>The attribution SDK and its ad-revenue module.</summary>
public interface IAttributionSdk
{
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
    void LogAdRevenue(AdRevenueRecord record);
    /// <summary>Sets the service host (default, no prefix), debug modes, keys, and starts the SDK and its revenue module.</summary>
    void Start(AttributionSettings settings);
}

public sealed record AttributionSettings(string DevKey, string AppId, bool IsDebug, bool GetConversionData);

public sealed record AdRevenueRecord(string MediationNetwork, string NetworkType, double Revenue, string Currency, IReadOnlyDictionary<string, string> AdditionalParameters);

/// <summary>What the ad service reports for one ad impression.</summary>
public sealed record AdImpressionData(string? AdNetwork, string? AdUnit, string? InstanceName, string? Precision,
    string? Country, string? Placement, string? EncryptedCpm, double? Revenue);

/// <summary>The social network's SDK for app activation and app events.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    void Initialize(Action onInitialized);
    void ActivateApp();
    void LogAppEvent(string name);
}

/// <summary>Push messaging: token and message notices.</summary>
public interface IPushMessagingSdk
{
    event Action<string>? TokenReceived;
    /// <summary>Carries the sender of the message.</summary>
    event Action<string>? MessageReceived;
}
