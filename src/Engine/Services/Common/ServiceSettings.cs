using System.Text.Json;
using System.Text.Json.Serialization;

namespace Bladebound.Engine.Services;

/// <summary>How a stand-in's ad loads and shows behave; every rate is a chance from 0 to 1.</summary>
public sealed class AdBehaviour
{
    /// <summary>Chance that a load that reached the network gets an ad; otherwise it fails with "no fill".</summary>
    public double FillRate { get; set; } = 1;
    /// <summary>Chance that a load fails outright (network or server error) before fill is decided.</summary>
    public double LoadFailureRate { get; set; }
    /// <summary>Chance that showing a loaded ad fails.</summary>
    public double ShowFailureRate { get; set; }
    /// <summary>Milliseconds of real time a load takes.</summary>
    public int LoadLatencyMs { get; set; } = 300;
    /// <summary>Seconds of real time a full-screen test ad runs before it counts as watched.</summary>
    public float DurationSeconds { get; set; } = 5;
    /// <summary>Seconds before a full-screen ad may be closed; 0 lets the viewer close it at once (forfeiting a reward).</summary>
    public float CloseableAfterSeconds { get; set; }
    /// <summary>Seconds before the SDK retries a failed automatic (rewarded) load.</summary>
    public float RetrySeconds { get; set; } = 10;
    /// <summary>Revenue in USD reported for each impression; null reports an impression without revenue.</summary>
    public double? RevenuePerImpression { get; set; } = 0.01;
}

/// <summary>The ad-mediation stand-in's account keys and behaviour.</summary>
public sealed class MediationSettings
{
    public Secret AndroidAppKey { get; set; } = Secret.Empty;
    public Secret IosAppKey { get; set; } = Secret.Empty;
    /// <summary>Milliseconds between the start call and the start-up completed notice.</summary>
    public int InitLatencyMs { get; set; } = 200;
    public AdBehaviour Rewarded { get; set; } = new() { DurationSeconds = 5 };
    public AdBehaviour Interstitial { get; set; } = new() { DurationSeconds = 3, CloseableAfterSeconds = 2 };
    public AdBehaviour Banner { get; set; } = new();
    /// <summary>Seeds the fill and failure draws; null draws differently each run.</summary>
    public int? Seed { get; set; }
}

/// <summary>The app-open stand-in: its consent step, its ad units and its ads.</summary>
public sealed class AppOpenSettings
{
    public Secret AdUnitTier1 { get; set; } = new("local-app-open-tier-1");
    public Secret AdUnitTier2 { get; set; } = new("local-app-open-tier-2");
    public Secret AdUnitTier3 { get; set; } = new("local-app-open-tier-3");
    /// <summary>Whether the consent update says a form must be shown.</summary>
    public bool ConsentFormRequired { get; set; } = true;
    /// <summary>Fail the consent-information update (for example, no network).</summary>
    public bool ConsentUpdateFails { get; set; }
    /// <summary>Fail loading or showing the consent form.</summary>
    public bool ConsentFormFails { get; set; }
    /// <summary>Milliseconds each consent step takes.</summary>
    public int ConsentLatencyMs { get; set; } = 200;
    public int InitLatencyMs { get; set; } = 200;
    /// <summary>When false, full-screen and load callbacks arrive on a worker thread, as the SDK's default does on phones.</summary>
    public bool RaiseAdEventsOnMainThread { get; set; } = true;
    public AdBehaviour Ads { get; set; } = new() { DurationSeconds = 3 };
    public int? Seed { get; set; }
}

/// <summary>The remote-configuration stand-in and the analytics platform it checks.</summary>
public sealed class RemoteConfigSettings
{
    /// <summary>The JSON file that plays the server; a relative path is read from the application folder.</summary>
    public string ServerFile { get; set; } = Path.Combine("content", "remote-config.json");
    public bool DependenciesAvailable { get; set; } = true;
    /// <summary>Act as if the device had no network: every fetch fails that way.</summary>
    public bool Offline { get; set; }
    public int DependencyCheckLatencyMs { get; set; } = 50;
    public int FetchLatencyMs { get; set; } = 400;
    public int ActivateLatencyMs { get; set; } = 20;

    /// <summary>The server file's full path.</summary>
    public string ResolveServerFile() =>
        Path.IsPathRooted(ServerFile) ? ServerFile : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, ServerFile));
}

/// <summary>Where the analytics-like stand-ins write what they were sent.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>File name of the JSON-lines log in the user's data folder; empty keeps it in memory only.</summary>
    public string EventLogFile { get; set; } = Path.Combine("services", "events.jsonl");
    /// <summary>Milliseconds before push messaging hands out its registration token.</summary>
    public int PushTokenLatencyMs { get; set; } = 300;
}

public sealed class AttributionSettings
{
    public Secret DevKey { get; set; } = Secret.Empty;
    public Secret AppId { get; set; } = Secret.Empty;
    public int ConversionLatencyMs { get; set; } = 500;
    /// <summary>Report a conversion-data failure instead of organic install data.</summary>
    public bool ConversionFails { get; set; }
}

public sealed class SocialSettings
{
    public int InitLatencyMs { get; set; } = 200;
}

public sealed class NotificationSettings
{
    /// <summary>File name, in the user's data folder, that keeps scheduled notifications between launches.</summary>
    public string StoreFile { get; set; } = Path.Combine("services", "notifications.json");
}

public sealed class ReviewSettings
{
    public StoreReviewErrorCode RequestError { get; set; }
    public StoreReviewErrorCode LaunchError { get; set; }
    public int LatencyMs { get; set; } = 200;
}

public sealed class UpdateSettings
{
    public bool UpdateAvailable { get; set; }
    public int AvailableVersionCode { get; set; } = 2;
    public AppUpdateErrorCode CheckError { get; set; }
    public AppUpdateErrorCode UpdateError { get; set; }
    public int LatencyMs { get; set; } = 200;
}

/// <summary>
/// Everything the local service stand-ins read from their settings file: account keys and ids (kept as
/// <see cref="Secret"/>s, so they never print) and how each stand-in behaves.
/// </summary>
public sealed class ServiceSettings
{
    public MediationSettings Mediation { get; set; } = new();
    public AppOpenSettings AppOpen { get; set; } = new();
    public RemoteConfigSettings RemoteConfig { get; set; } = new();
    public AnalyticsSettings Analytics { get; set; } = new();
    public AttributionSettings Attribution { get; set; } = new();
    public SocialSettings Social { get; set; } = new();
    public NotificationSettings Notifications { get; set; } = new();
    public ReviewSettings Review { get; set; } = new();
    public UpdateSettings Update { get; set; } = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Settings with no network latency at all: what tests start from.</summary>
    public static ServiceSettings Immediate()
    {
        var s = new ServiceSettings();
        s.Mediation.InitLatencyMs = 0;
        s.Mediation.Rewarded.LoadLatencyMs = s.Mediation.Interstitial.LoadLatencyMs = s.Mediation.Banner.LoadLatencyMs = 0;
        s.AppOpen.ConsentLatencyMs = s.AppOpen.InitLatencyMs = s.AppOpen.Ads.LoadLatencyMs = 0;
        s.RemoteConfig.DependencyCheckLatencyMs = s.RemoteConfig.FetchLatencyMs = s.RemoteConfig.ActivateLatencyMs = 0;
        s.Analytics.PushTokenLatencyMs = 0;
        s.Attribution.ConversionLatencyMs = 0;
        s.Social.InitLatencyMs = 0;
        s.Review.LatencyMs = s.Update.LatencyMs = 0;
        return s;
    }

    public static ServiceSettings Parse(string json)
        => JsonSerializer.Deserialize<ServiceSettings>(json, JsonOptions) ?? new ServiceSettings();

    /// <summary>
    /// Reads the settings file; a missing file gives the defaults, an unreadable one is logged and also
    /// gives the defaults, so a broken file never stops the game.
    /// </summary>
    public static ServiceSettings Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Log.Info($"Service settings {path} not found; using the defaults.");
                return new ServiceSettings();
            }
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Exception(e, $"reading service settings {path}; using the defaults");
            return new ServiceSettings();
        }
    }
}
