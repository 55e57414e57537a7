/*
 * Starts the game headless over the packed content and steps it until a view reports ready. The
 * constructor creates a private data folder and subscribes to readySceneEvent; a test may then
 * write a preference file, calls Launch, and waits in RunUntilReady, which watches the _ready list
 * filled by the event. Much of the game's state is static, so Launch resets it before loading and
 * Dispose removes scene objects, handlers and cached bundles afterwards.
 */
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests.Startup;

/// <summary>
/// The whole launch over the content this build packed: the first scene's managers and loading screen,
/// the enciphered level warmed, the game scene activated, and the first view ready behind the curtain.
/// </summary>
public class LaunchTests : IDisposable
{
    /// <summary>
    /// A new GUID gives this instance its own folder, so preferences saved by one test cannot reach
    /// another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "bladebound-launch-" + Guid.NewGuid().ToString("N"));
    private readonly List<SceneType> _ready = new();
    /// <summary>
    /// Held in a field so that Dispose removes the same delegate the constructor added.
    /// </summary>
    private readonly Action<SceneType> _onReady;

    public LaunchTests()
    {
        Directory.CreateDirectory(_data);
        _onReady = t => _ready.Add(t);
        MainController.readySceneEvent += _onReady;
    }

    public void Dispose()
    {
        // The managers and views subscribe to static buses: they must not hear the next test's events.
        foreach (var scene in SceneManager.GetLoadedScenes())
            foreach (var root in scene.GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        MainController.readySceneEvent -= _onReady;
        EncryptedBundleResource.ClearCache();
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }

    private RecordingAudioBackend Audio { get; set; } = null!;

    /// <summary>
    /// Builds the host, clears static state left by earlier tests, installs services and content,
    /// and requests the first scene without waiting for it. The preference store is opened here, so
    /// a test that needs a saved file must write it before calling.
    /// </summary>
    private HeadlessHost Launch()
    {
        var host = new HeadlessHost(prefs: new FilePreferenceStore(Path.Combine(_data, "prefs.json")));
        MainModel.ResetToClassDefaults();
        UpgradeModel.ResetToClassDefaults();
        RemoteConfig.ResetToBuiltInDefaults();
        ConfigLoader.instance = null;
        GameAssetManager.api = null;
        AdsManager.api = null;
        AppOpenAdManager.instance = null;
        InAppReviewManager.instance = null;
        InAppUpdateManager.instance = null;
        SoundManager.s_api = null;
        SkillModel.ResetToClassDefaults();
        PetModel.ResetToClassDefaults();
        EncryptedBundleResource.ClearCache();
        var ctx = host.Context;
        // Installed before the first scene is requested, so the sounds of the loading screen are
        // recorded too.
        Audio = RecordingAudioBackend.Install();
        ctx.Settings.ApplicationIdentifier = AppIdentity.Identifier;
        var settings = ServiceSettings.Immediate();
        settings.Analytics.EventLogFile = "";
        settings.Notifications.StoreFile = "";
        settings.AppOpen.ConsentFormRequired = false;
        // Names a file that is not created here, so the launch runs without remote values from a
        // server file.
        settings.RemoteConfig.ServerFile = Path.Combine(_data, "no-server.json");
        LocalServices.Install(settings, new HeadlessAdPresenter(ctx), ctx);
        SdkAdapters.Install(ctx);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        GameSprites.Load(content);
        // The scene and its templates refer to game components, so the game assembly is registered
        // before content is loaded.
        TypeResolver.AddAssembly(typeof(GameAssetManager).Assembly);
        // The provider for enciphered bundles has to be known to the loader before the launch
        // warms a level.
        Engine.Assets.Loader.RegisterProvider(new EncryptedBundleProvider());
        var init = Engine.Assets.InitializeAsync(Path.Combine(content, Catalogue.FileName));
        Assert.True(init.WaitForCompletion(), "the catalogue was not read");
        // The layers come from the loader, so this step needs the catalogue read just above, and
        // it precedes the scene whose objects use them.
        Assert.True(GameLayers.InstallFromLoader(), "the physics layers were not installed");
        Engine.Assets.LoadSceneAsync("scenes/first", LoadSceneMode.Single);
        return host;
    }

    /// <summary>
    /// Steps frames until a view is ready or the limit passes, and returns which of the two
    /// happened. The limit is wall-clock time, because loading may depend on work outside the frame
    /// loop; the short sleep gives that work room.
    /// </summary>
    private bool RunUntilReady(HeadlessHost host, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (_ready.Count == 0 && DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(1);
        }
        return _ready.Count > 0;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ this is not a preference file")]
    public void A_start_with_no_save_or_a_corrupt_one_reaches_the_game_view(string? savedFile)
    {
        // A null row leaves the file absent, which is the first start of a new player.
        if (savedFile is not null) File.WriteAllText(Path.Combine(_data, "prefs.json"), savedFile);
        using var log = new LogCapture();
        var host = Launch();
        Assert.True(RunUntilReady(host), "no view became ready: " + string.Join(" | ", log.Errors.Select(e => e.Message)));
        // Exactly one ready event, for the game view: a start without usable progress skips the
        // home view.
        Assert.Equal([SceneType.Game], _ready);
        Assert.Contains(EncryptedBundleResource.CachedAddresses, a => a.EndsWith("level-w1_01.bundle", StringComparison.Ordinal));
        Assert.NotNull(Camera.main);
        // The loading screen must be gone by the time the view is ready.
        Assert.Null(EngineObject.FindObjectOfType<LoadingScene>());
    }

    [Fact]
    public void The_skill_and_pet_modules_start_with_their_shipped_configuration_and_keep_the_saved_counts()
    {
        // Written and saved through a separate store before Launch, so the launch finds the counts
        // 4 and 2 on disk.
        var saved = new FilePreferenceStore(Path.Combine(_data, "prefs.json"));
        saved.SetInt(SkillModel.KEY_SKILL_COUNTS, 4);
        saved.SetInt(PetModel.KEY_PET_COUNTS, 2);
        saved.Save();
        using var log = new LogCapture();
        var host = Launch();
        Assert.True(RunUntilReady(host), "no view became ready: " + string.Join(" | ", log.Errors.Select(e => e.Message)));

        Assert.Equal((4, 2), (SkillModel.GetSkillCount(), PetModel.GetPetCount()));
        Assert.NotNull(SkillModel.config);
        Assert.NotNull(PetModel.config);
        var prefs = host.Context.Prefs;
        // The launch must set this flag although the counts were already present in the save.
        Assert.Equal(1, prefs.GetInt(SkillModel.KEY_SKILL_FIRST_OWNED));
        ModuleBridge.UpdateSkillCount(3);
        host.Step();
        // A fresh store reads the file again, proving that 4 + 3 = 7 reached the disk and not only
        // the memory of the running game.
        Assert.Equal(7, new FilePreferenceStore(Path.Combine(_data, "prefs.json")).GetInt(SkillModel.KEY_SKILL_COUNTS));
        Assert.DoesNotContain(log.Errors, e => e.Message.Contains("module", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_first_scene_lists_the_clips_its_sound_service_plays_and_the_curtain_has_its_sounds()
    {
        using var log = new LogCapture();
        var host = Launch();
        Assert.True(RunUntilReady(host), "no view became ready: " + string.Join(" | ", log.Errors.Select(e => e.Message)));
        Assert.DoesNotContain(log.Errors, e => e.Message.StartsWith("Sound", StringComparison.Ordinal));
        var click = SoundManager.GetClip(GameConstant.AUDIO_CLICK);
        Assert.True(click is { length: > 0 } && !click.Samples.IsEmpty, "the click clip is missing or empty");
        // Inactive objects are included because the mask may be switched off when the bars are
        // used.
        var mask = Assert.Single(EngineObject.FindObjectsOfType<MaskVController>(includeInactive: true));
        Assert.NotNull(mask.m_audioIn);
        Assert.NotNull(mask.m_audioOut);
        Assert.NotNull(GameAudio.Find("music-boss-arena"));
        // The loading screen's music reached the device and was stopped when the first view opened.
        var home = Assert.Single(Audio.Voices, v => v.Clip.name == "music-home");
        Assert.True(home.Finished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the V mask in place of the bars
    public void No_frame_shows_the_first_view_uncovered_before_the_curtain_opens(bool vMask)
    {
        // The mask is chosen through the saved preference, written before Launch so that it is
        // read during start-up.
        if (vMask) File.WriteAllText(Path.Combine(_data, "prefs.json"), """{"version":1,"values":{"USE_NEW_MASK":{"t":"i","v":1}}}""");
        var host = Launch();
        Screen.SetSize(1280, 720);
        bool opening = false;
        // Stays true once an opening has been requested, so frames from then on are not checked.
        void OnTransition(bool isOpen, Action? _) => opening |= isOpen;
        MainController.sceneTransitionEvent += OnTransition;
        var coverage = new CoverageContext(Screen.width, Screen.height);
        int viewFrames = 0;
        var uncovered = new List<string>();
        // Looked at as the frame is drawn: with a view in the scene and the curtain not yet opening, the
        // overlays must paint the whole screen.
        void Check()
        {
            bool viewExists = Camera.main != null || EngineObject.FindObjectOfType<MainScene>() != null;
            // Frames without a view have nothing to hide, and frames after the opening began may
            // show it.
            if (!viewExists || opening) return;
            viewFrames++;
            // Coverage is gathered anew for the frame, otherwise points painted by an earlier
            // frame would count.
            coverage.Clear();
            foreach (var overlay in RenderSystem.Current.LastFrame.Overlays) overlay.RenderOverlay(coverage);
            if (!coverage.AllCovered) uncovered.Add($"frame {Time.frameCount}: {coverage.CoveredCount} of 576 points covered");
        }
        using var hook = host.Context.Loop.AddHook(FramePhase.Render, Check, order: int.MaxValue);
        try { Assert.True(RunUntilReady(host), "no view became ready"); }
        finally { MainController.sceneTransitionEvent -= OnTransition; }
        Assert.True(uncovered.Count == 0, "the view shows: " + string.Join("; ", uncovered));
        Assert.NotEmpty(_ready);
        // Without this the test would pass if no frame had been checked at all.
        Assert.True(viewFrames > 0, "no frame was drawn with the view behind the closed curtain");
        // Confirms that the row really ran with the intended curtain: the saved 1 gives true, no
        // saved value gives false.
        Assert.Equal(vMask, RemoteConfig.useVMask);
    }
}
