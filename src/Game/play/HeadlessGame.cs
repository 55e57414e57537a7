using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game;

/// <summary>
/// The shipped game started without a window, the way the desktop starts it (first scene, loading screen,
/// game scene, first view), for tools and tests that play levels: the level bot, the replay check, the
/// tests. Every launch begins a fresh run of the application in this process: the run's static state goes
/// back to its defaults, a new engine context is made over the given store, the services' stand-ins answer
/// at once and their ads are closed by a viewer without a window.
/// </summary>
public static class HeadlessGame
{
    public const string FirstScene = "scenes/first";

    /// <summary>
    /// Starts the game; <paramref name="level"/> is the command line's --level. <paramref name="packedContent"/>
    /// holds the catalogue and bundles of a content build, <paramref name="sourceContent"/> the repository's
    /// content folder the sprite sheets are read from. Throws <see cref="InvalidOperationException"/> naming what
    /// could not be read. With <paramref name="dataDir"/> the run's files (its log among them) go there.
    /// </summary>
    public static HeadlessHost Launch(string packedContent, string sourceContent, IPreferenceStore prefs, string? level = null,
        Action<ServiceSettings>? services = null, float frameTime = LevelReplay.FrameTime, string? dataDir = null)
    {
        var host = new HeadlessHost(frameTime, prefs: prefs);
        if (dataDir is not null) host.Context.Platform.DataPathOverride = dataDir;
        MainScene.ResetRunState();
        MainModel.ResetToClassDefaults();
        UpgradeModel.ResetToClassDefaults();
        RemoteConfig.ResetToBuiltInDefaults();
        STGameModel.ResetToClassDefaults();
        ConfigLoader.instance = null;
        GameAssetManager.api = null;
        AdsManager.api = null;
        AppOpenAdManager.instance = null;
        InAppReviewManager.instance = null;
        InAppUpdateManager.instance = null;
        SoundManager.s_api = null;
        EncryptedBundleResource.ClearCache();
        Time.timeScale = 1f;

        var ctx = host.Context;
        ctx.Settings.ApplicationIdentifier = AppIdentity.Identifier;
        AudioSystem.Current.NoDeviceReason = "a headless run opens no sound device";
        var settings = ServiceSettings.Immediate();
        settings.Analytics.EventLogFile = "";
        settings.Notifications.StoreFile = "";
        settings.AppOpen.ConsentFormRequired = false;
        // The remote values the desktop build is served, so a level plays as it does there.
        settings.RemoteConfig.ServerFile = Path.Combine(sourceContent, "remote-config.json");
        services?.Invoke(settings);
        var presenter = new HeadlessAdPresenter(ctx);
        LocalServices.Install(settings, presenter, ctx);
        SdkAdapters.Install(ctx);
        GameSprites.Load(sourceContent);
        TypeResolver.AddAssembly(typeof(GameAssetManager).Assembly);
        Engine.Assets.Loader.RegisterProvider(new EncryptedBundleProvider());
        var catalogue = Path.Combine(packedContent, Catalogue.FileName);
        var init = Engine.Assets.InitializeAsync(catalogue);
        if (!init.WaitForCompletion() || init.Status != AsyncOperationStatus.Succeeded)
            throw new InvalidOperationException($"The content catalogue {catalogue} could not be read: {init.OperationException?.Message}");
        if (!GameLayers.InstallFromLoader()) throw new InvalidOperationException($"The physics layers of {catalogue} could not be installed.");
        AnimationContent.Install();
        if (!CommandLineLevel.Request(level)) throw new InvalidOperationException($"'{level}' is not a level name (letters, digits, '_' and '-').");
        Engine.Assets.LoadSceneAsync(FirstScene, LoadSceneMode.Single);
        return host;
    }

    /// <summary>Content is being read on another thread (a bundle, a file): a host that waits lets it run.</summary>
    public static bool Loading
    {
        get
        {
            var loader = Engine.Assets.Loader;
            return loader.WebRequests.ActiveCount + loader.WebRequests.WaitingCount + loader.UpdateReceiverCount > 0;
        }
    }
}
