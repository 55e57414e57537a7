using Bladebound.Desktop.Ads;
using Bladebound.Desktop.Audio;
using Bladebound.Desktop.Input;
using Bladebound.Desktop.Platform;
using Bladebound.Desktop.Rendering;
using Bladebound.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Bladebound.Desktop;

/// <summary>
/// The MonoGame window: reads input, runs one engine frame per update at the pace the game asks for
/// (target frame rate, vertical sync), draws the engine's render list letterboxed at the reference aspect
/// and plays its sounds.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    /// <summary>The game is laid out for landscape 1920x1080; other window shapes get black bars.</summary>
    public const float ReferenceAspect = 1920f / 1080f;

    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly MonoGameInputReader _input = new();
    private readonly AdOverlayInput _adInput = new();
    private EngineContext _engine = null!;
    private QuadBatcher? _batch;
    private TextureCache? _textures;
    private FontLibrary? _fonts;
    private FrameDrawer? _drawer;
    private MonoGameAudioBackend? _audio;
    private int _frames;
    private bool _finished;
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = int.MinValue;

    public DesktopGame(DesktopOptions options)
    {
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = Bladebound.Game.GameIdentity.Title;
        Window.AllowUserResizing = true;
    }

    /// <summary>0 on a normal exit; 1 when a requested screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    private Rectangle GameArea
    {
        get
        {
            var pp = GraphicsDevice.PresentationParameters;
            return FrameDrawer.Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, ReferenceAspect);
        }
    }

    protected override void Initialize()
    {
        _engine = EngineBoot.Create(_options);
        if (_options.DemoAd) DemoAd.Start();
        if (DisplayInfo.RefreshRate() is { } hz) _engine.Display.RefreshRate = hz;
        Exiting += (_, _) =>
        {
            _engine.NotifyQuit();
            if (!Replay.ReplayHost.SaveRecording(_engine)) ExitCode = 1;
        };
        Activated += (_, _) => _engine.NotifyFocus(true);
        Deactivated += (_, _) => _engine.NotifyFocus(false);
        Window.ClientSizeChanged += (_, _) => OnResize();
        Window.TextInput += (_, e) => InputSystem.Current.Enqueue(InputEvent.Char(e.Character));
        base.Initialize();
        ReportScreenSize();
    }

    protected override void LoadContent()
    {
        _batch = new QuadBatcher(GraphicsDevice);
        _textures = new TextureCache(GraphicsDevice);
        _fonts = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "content", "fonts"));
        var context = new MonoGameRenderContext(GraphicsDevice, _batch, _textures, _fonts);
        _drawer = new FrameDrawer(context, _batch);
        // Interface layout measures text with the fonts that will draw it.
        UISystem.Current.TextMeasurer = new RenderContextTextMeasurer(context);
        _audio = new MonoGameAudioBackend();
        AudioSystem.Current.Backend = _audio;
    }

    private void OnResize()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (_graphics.PreferredBackBufferWidth != b.Width || _graphics.PreferredBackBufferHeight != b.Height)
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        ReportScreenSize();
    }

    private void ReportScreenSize()
    {
        var area = GameArea;
        Screen.SetSize(area.Width, area.Height);
    }

    /// <summary>Honours the frame-rate cap and vertical sync whenever the game changes them.</summary>
    private void ApplyDisplaySettings()
    {
        if (_options.FixedFrames)
        {
            // A recording is made at the pace a player sees; a replay runs as fast as it can draw.
            bool paced = _options.RecordPath is not null;
            if (_appliedFrameRate != (paced ? 64 : 0))
            {
                _appliedFrameRate = paced ? 64 : 0;
                IsFixedTimeStep = paced;
                TargetElapsedTime = TimeSpan.FromSeconds(Bladebound.Game.LevelReplay.FrameTime);
            }
            return;
        }
        if (_options.SteadyScreenshot)
        {
            // One update per drawn frame: a catching-up fixed step would let a slow machine's frame N show a later moment.
            if (_appliedFrameRate != -1) { _appliedFrameRate = -1; IsFixedTimeStep = false; }
            return;
        }
        int target = Application.targetFrameRate;
        if (target != _appliedFrameRate)
        {
            _appliedFrameRate = target;
            IsFixedTimeStep = target > 0;
            if (target > 0) TargetElapsedTime = TimeSpan.FromSeconds(1.0 / target);
        }
        int vsync = QualitySettings.vSyncCount;
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            _graphics.SynchronizeWithVerticalRetrace = vsync > 0;
            _graphics.ApplyChanges();
        }
    }

    /// <summary>Game time of one frame of a screenshot run: the 60 Hz a player's machine shows.</summary>
    private const float ScreenshotFrameTime = 1f / 60f;

    protected override void Update(GameTime gameTime)
    {
        ApplyDisplaySettings();
        bool adHasInput = _adInput.Forward(IsActive, GameArea, DesktopAdOverlay.Find());
        _input.Read(IsActive && !adHasInput, GameArea, InputSystem.Current);
        // Recording or replaying, every frame is the recording's length, whatever the clock says.
        _engine.Loop.RunFrame(_options.FixedFrames ? Bladebound.Game.LevelReplay.FrameTime
            : _options.SteadyScreenshot ? ScreenshotFrameTime
            : (float)gameTime.ElapsedGameTime.TotalSeconds);
        // With a screenshot asked for, the game's own quit is drawn first: the picture is of the frame it quits at.
        if (_engine.Platform.QuitRequested && _options.ScreenshotPath is null) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XnaColor.Black);
        _drawer!.Draw(RenderSystem.Current.LastFrame, GameArea);
        base.Draw(gameTime);
        _frames++;
        if (!_finished && (_options.QuitAfterFrames is { } n && CountedFrames >= n || _engine.Platform.QuitRequested))
        {
            _finished = true;
            if (_options.ScreenshotPath is { } path && !Screenshot.Save(GraphicsDevice, path)) ExitCode = 1;
            Exit();
        }
    }

    /// <summary>Frames drawn; when replaying, frames of the recording played so far (loading does not count).</summary>
    private int CountedFrames
        => _options.Replay is null ? _frames
            : Bladebound.Game.LevelReplay.StartFrame is { } start ? Math.Max(0, Time.frameCount - start + 1) : 0;

    protected override void UnloadContent()
    {
        AudioSystem.Current.Backend = null;
        _audio?.Dispose();
        _fonts?.Dispose();
        _textures?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
