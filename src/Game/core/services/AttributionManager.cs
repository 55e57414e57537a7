using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Starts the attribution SDK when the start-up routine asks for it. The keys are set per build, never in code.</summary>
public sealed class AttributionManager : Behaviour
{
    public string devKey = "";
    public string appID = "";
    public bool isDebug;
    public bool getConversionData;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        SystemController.initAttributionEvent += OnInit;
    }

    protected override void OnDestroy() => SystemController.initAttributionEvent -= OnInit;

    public void OnInit()
    {
        var sdk = EngineContext.Current.GetService<IAttributionSdk>();
        if (sdk is null)
        {
            Log.Warning("Attribution is not available in this build.");
            return;
        }
        if (devKey.Length == 0 || appID.Length == 0) Log.Warning("Attribution starts without a developer key or application id.");
        sdk.Start(new AttributionSettings(devKey, appID, isDebug, getConversionData));
    }
}

/// <summary>Keeps the social network's SDK initialised and reports each resume as an app activation.</summary>
public sealed class SocialManager : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        var sdk = EngineContext.Current.GetService<ISocialSdk>();
        if (sdk is null) return;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Initialize(sdk.ActivateApp);
    }

    /// <summary>An app event named by the key, only once the SDK is initialised.</summary>
    public static void TrackingCompleteLevel(string key)
    {
        var sdk = EngineContext.Current.GetService<ISocialSdk>();
        if (sdk is { IsInitialized: true }) sdk.LogAppEvent(key);
    }
}

/// <summary>Listens to push messaging once analytics is ready; messages are only logged.</summary>
public sealed class PushMessaging : Behaviour
{
    private IPushMessagingSdk? _sdk;

    protected override void Start() => StartCoroutine(WaitForAnalytics());

    private IEnumerator WaitForAnalytics()
    {
        while (!SystemVariable.analyticsReady) yield return WaitForEndOfFrame.Instance;
        _sdk = EngineContext.Current.GetService<IPushMessagingSdk>();
        if (_sdk is null) yield break;
        _sdk.TokenReceived += OnTokenReceived;
        _sdk.MessageReceived += OnMessageReceived;
    }

    protected override void OnDestroy()
    {
        if (_sdk is null) return;
        _sdk.TokenReceived -= OnTokenReceived;
        _sdk.MessageReceived -= OnMessageReceived;
    }

    // The token is acknowledged but kept nowhere.
    private static void OnTokenReceived(string token) => Log.Info("Received a push registration token.");

    private static void OnMessageReceived(string sender) => Log.Info("Received a new message from: " + sender);
}
