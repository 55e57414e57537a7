using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game;

/// <summary>How a headless start of the game is made.</summary>
/// <param name="PackedContent">The catalogue and bundles of a content build.</param>
/// <param name="SourceContent">The repository's content folder: the sprite sheets and the served remote values are read from there.</param>
/// <param name="Prefs">The saved data the run starts from.</param>
public sealed record HeadlessGameStart(string PackedContent, string SourceContent, IPreferenceStore Prefs)
{
    /// <summary>The command line's --level.</summary>
    public string? Level { get; init; }
    /// <summary>The command line's --boss: the boss fight to start in, by its index in the boss list.</summary>
    public int? Boss { get; init; }
    public float FrameTime { get; init; } = LevelReplay.FrameTime;
    /// <summary>The desktop window's size unless asked otherwise: what the camera sees can matter to a level.</summary>
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    /// <summary>Where the run's files (its log among them) go; the default data folder when null.</summary>
    public string? DataDir { get; init; }
    public IClock? Clock { get; init; }
    /// <summary>Say that no sound device is opened (a run that installs its own audio playback says false).</summary>
    public bool Silent { get; init; } = true;
    /// <summary>Changes to the services' stand-ins after the steady defaults are set.</summary>
    public Action<ServiceSettings>? Services { get; init; }
}

/// <summary>
/// The shipped game started without a window, the way the desktop starts it (first scene, loading screen,
/// game scene, first view), for tools and tests that play levels: the level bot, the replay check, the
/// tests. Every launch begins a fresh run of the application in this process: the run's static state goes
/// back to its defaults, a new engine context is made over the given store, the services' stand-ins answer
/// at once (the remote values are the ones the desktop build is served) and their ads are closed by a
/// viewer without a window.
/// </summary>
public static class HeadlessGame
{
    public const string FirstScene = "scenes/first";

    /// <summary>Starts the game. Throws <see cref="InvalidOperationException"/> naming what could not be read.</summary>
    public static (HeadlessHost Host, HeadlessAdPresenter Presenter) Launch(HeadlessGameStart start)
    {
        var host = new HeadlessHost(start.FrameTime, prefs: start.Prefs);
        var ctx = host.Context;
        if (start.Clock is not null) ctx.Clock = start.Clock;
        if (start.DataDir is not null) ctx.Platform.DataPathOverride = start.DataDir;
        MainScene.ResetRunState();
        SystemVariable.updateReady = false;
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
        Screen.SetSize(start.ScreenWidth, start.ScreenHeight);
        ctx.Settings.ApplicationIdentifier = AppIdentity.Identifier;
        if (start.Silent) AudioSystem.Current.NoDeviceReason = "a headless run opens no sound device";

        var settings = ServiceSettings.Immediate();
        settings.Analytics.EventLogFile = "";
        settings.Notifications.StoreFile = "";
        settings.AppOpen.ConsentFormRequired = false;
        settings.RemoteConfig.ServerFile = Path.Combine(start.SourceContent, "remote-config.json");
        start.Services?.Invoke(settings);
        var presenter = new HeadlessAdPresenter(ctx);
        LocalServices.Install(settings, presenter, ctx);
        SdkAdapters.Install(ctx);
        GameSprites.Load(start.SourceContent);
        TypeResolver.AddAssembly(typeof(GameAssetManager).Assembly);
        Engine.Assets.Loader.RegisterProvider(new EncryptedBundleProvider());
        var catalogue = Path.Combine(start.PackedContent, Catalogue.FileName);
        var init = Engine.Assets.InitializeAsync(catalogue);
        if (!init.WaitForCompletion() || init.Status != AsyncOperationStatus.Succeeded)
            throw new InvalidOperationException($"The content catalogue {catalogue} could not be read: {init.OperationException?.Message}");
        if (!GameLayers.InstallFromLoader()) throw new InvalidOperationException($"The physics layers of {catalogue} could not be installed.");
        AnimationContent.Install();
        if (!CommandLineLevel.Request(start.Level)) throw new InvalidOperationException($"--level {start.Level}: not a level name (letters, digits, '_' and '-').");
        CommandLineLevel.RequestBoss(start.Boss);
        Engine.Assets.LoadSceneAsync(FirstScene, LoadSceneMode.Single);
        return (host, presenter);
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
