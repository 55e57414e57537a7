using Bladebound.Engine;
using Bladebound.Engine.Services;
using Bladebound.Game;

namespace Bladebound.Desktop;

/// <summary>
/// Starts the game: the application identifier, the service stand-ins with their ad overlay, the game's
/// pictures and types for the content, the enciphered-level provider, then the first scene (the
/// long-lived managers and the loading screen). False (logged) when the content cannot be read.
/// </summary>
public static class GameStartup
{
    public const string FirstScene = "scenes/first";

    public static bool Start()
    {
        var ctx = EngineContext.Current;
        ctx.Settings.ApplicationIdentifier = AppIdentity.Identifier;
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");

        // The host draws this presenter over every canvas and hands it clicks and the back key first.
        var overlay = Ads.DesktopAdOverlay.GetOrCreate();
        // The test ads' and consent form's buttons sound like the game's own.
        overlay.ButtonPressed += () => SoundManager.PlaySound(GameConstant.AUDIO_CLICK, false, false);
        var services = ServiceSettings.Load(Path.Combine(contentRoot, "services", "services.json"));
        // A recorded or replayed run must not wait on the stand-ins' real-time delays or their consent form.
        if (Replay.ReplayHost.FixedFrames) services = Replay.ReplayHost.Steady();
        LocalServices.Install(services, overlay, ctx);
        SdkAdapters.Install(ctx);

        GameSprites.Load(contentRoot);
        TypeResolver.AddAssembly(typeof(GameAssetManager).Assembly);
        Engine.Assets.Loader.RegisterProvider(new EncryptedBundleProvider());

        var init = Engine.Assets.InitializeAsync(Path.Combine(contentRoot, Catalogue.FileName));
        if (!init.WaitForCompletion() || init.Status != AsyncOperationStatus.Succeeded)
        {
            Log.Error($"The content catalogue could not be read: {init.OperationException?.Message}");
            return false;
        }
        // Templates name their layers, so the game's layer table comes before any template is read.
        if (!GameLayers.InstallFromLoader()) return false;
        AnimationContent.Install();
        Engine.Assets.LoadSceneAsync(FirstScene, LoadSceneMode.Single);
        Showcase.InstallFromEnvironment();
        LevelShowcase.InstallFromEnvironment();
        CameraShowcase.InstallFromEnvironment();
        CourseShowcase.InstallFromEnvironment();
        HomeShowcase.InstallFromEnvironment();
        ShopShowcase.InstallFromEnvironment();
        return true;
    }
}
