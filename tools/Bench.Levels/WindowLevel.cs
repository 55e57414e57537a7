/*
 * Plays one recorded level in a real window and collects per-frame timings that Report prints as a
 * table. The constructor parses the options and sets up the window, Initialize builds the engine,
 * and base.Initialize leads to LoadContent, which makes the drawing and audio objects. After that,
 * Update runs one engine frame and leaves its time and the counting flag in fields, and the
 * following Draw turns them into samples. Report reads the filled lists, so it belongs after the
 * run.
 */
using System.Diagnostics;
using System.Globalization;
using Bladebound.Desktop;
using Bladebound.Desktop.Audio;
using Bladebound.Desktop.Rendering;
using Bladebound.Engine;
using Bladebound.Game;
using Microsoft.Xna.Framework;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Bladebound.Levels.Bench;

/// <summary>
/// The desktop game in a 1280x720 window playing one level's replay, as <c>--replay</c> plays it, with each
/// frame's CPU work timed by the host benchmark's method: the engine frame (update, physics, animation, the
/// render list) plus the host's drawer handing the frame to the driver, the buffer swap left out. Only frames of
/// play count: from the replay's first frame to the level's win.
/// </summary>
public sealed class WindowLevel : Microsoft.Xna.Framework.Game
{
    public const int Width = 1280, Height = 720;

    private readonly DesktopOptions _options;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private EngineContext _engine = null!;
    private QuadBatcher? _batch;
    private TextureCache? _textures;
    private FontLibrary? _fonts;
    private FrameDrawer? _drawer;
    private MonoGameAudioBackend? _audio;
    private double _engineMs;
    private bool _counting, _won;
    /// <summary>
    /// Start of the previous counted draw in clock milliseconds; -1 means there is none to measure
    /// from.
    /// </summary>
    private double _lastDrawStart = -1;

    /// <summary>
    /// The first three lists gain one entry together per counted frame, so equal indexes mean the
    /// same frame. Whole needs an earlier counted draw, so an unbroken run of 100 counted frames
    /// gives it 99 entries.
    /// </summary>
    public readonly List<double> Cpu = new(), EngineFrame = new(), Drawer = new(), Whole = new();
    public string Level { get; }

    public WindowLevel(string replayFile, string dataDir)
    {
        _options = DesktopOptions.Parse(["--replay", replayFile, "--size", $"{Width}x{Height}", "--data-dir", dataDir]);
        Level = _options.Replay?.Get(LevelReplay.KeyLevel) ?? "?";
        // The manager registers itself with the game, so the reference can be dropped. Vertical
        // sync is off so that whole-frame times are not rounded up to the display's refresh.
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = false,
        };
        // With a fixed step several updates could precede one draw, and _engineMs would keep only
        // the last of them.
        IsFixedTimeStep = false;
    }

    protected override void Initialize()
    {
        // The desktop's own start: the shipped game's first scene (without it the host shows its demo scene).
        GameBoot.Start ??= GameStartup.Start;
        _engine = EngineBoot.Create(_options);
        GameController.finishEvent += OnFinish;
        base.Initialize();
        var pp = GraphicsDevice.PresentationParameters;
        var area = FrameDrawer.Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, DesktopGame.ReferenceAspect);
        // The engine is given the letterboxed area, not the whole back buffer, matching the
        // rectangle Draw passes to the drawer.
        Screen.SetSize(area.Width, area.Height);
    }

    private void OnFinish(System.Numerics.Vector2 _, System.Numerics.Vector2 __) => _won = true;

    protected override void LoadContent()
    {
        _batch = new QuadBatcher(GraphicsDevice);
        _textures = new TextureCache(GraphicsDevice);
        _fonts = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "content", "fonts"));
        var context = new MonoGameRenderContext(GraphicsDevice, _batch, _textures, _fonts);
        _drawer = new FrameDrawer(context, _batch);
        UISystem.Current.TextMeasurer = new RenderContextTextMeasurer(context);
        _audio = new MonoGameAudioBackend();
        AudioSystem.Current.Backend = _audio;
    }

    protected override void Update(GameTime gameTime)
    {
        double start = _clock.Elapsed.TotalMilliseconds;
        _engine.Loop.RunFrame(LevelReplay.FrameTime);
        _engineMs = _clock.Elapsed.TotalMilliseconds - start;
        // Evaluated after the engine frame, so a win raised during that frame already excludes it
        // from the samples.
        _counting = LevelReplay.CurrentFrame >= 0 && !_won;
        // Without a replay the frame count falls back to 0, so the run ends as soon as
        // CurrentFrame reaches 0.
        if (_won || _engine.Platform.QuitRequested || LevelReplay.CurrentFrame >= (_options.Replay?.Frames.Count ?? 0)) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        double start = _clock.Elapsed.TotalMilliseconds;
        // Start to start spans the previous draw, its buffer swap and this frame's update.
        if (_counting && _lastDrawStart >= 0) Whole.Add(start - _lastDrawStart);
        GraphicsDevice.Clear(XnaColor.Black);
        var pp = GraphicsDevice.PresentationParameters;
        _drawer!.Draw(RenderSystem.Current.LastFrame, FrameDrawer.Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, DesktopGame.ReferenceAspect));
        double drawMs = _clock.Elapsed.TotalMilliseconds - start;
        if (_counting)
        {
            EngineFrame.Add(_engineMs);
            Drawer.Add(drawMs);
            Cpu.Add(_engineMs + drawMs);
        }
        // Resetting to -1 on an uncounted frame keeps a later interval from spanning the gap.
        _lastDrawStart = _counting ? start : -1;
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        // The event is static and would otherwise keep this window reachable after it closes.
        GameController.finishEvent -= OnFinish;
        // The backend is detached before it is disposed, so the audio system does not hold a
        // disposed object.
        AudioSystem.Current.Backend = null;
        _audio?.Dispose();
        _fonts?.Dispose();
        _textures?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }

    public void Report(TextWriter output)
    {
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        string Line(string what, List<double> values)
        {
            // Sorting a copy leaves the public lists in frame order; the last sorted value is the
            // maximum, or NaN when nothing was counted.
            var sorted = values.OrderBy(v => v).ToList();
            return $"| {what} | {F(HeadlessLevels.Quantile(sorted, 0.5))} | {F(HeadlessLevels.Quantile(sorted, 0.95))} | {F(HeadlessLevels.Quantile(sorted, 0.99))} | {F(sorted.Count == 0 ? double.NaN : sorted[^1])} |";
        }
        output.WriteLine($"window {Width}x{Height}, level {Level}, {Cpu.Count} frames of play; renderer: {Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.Description}");
        output.WriteLine("| per frame (ms) | median | 95% | 99% | max |");
        output.WriteLine("|---|---|---|---|---|");
        output.WriteLine(Line("CPU work (engine frame + host drawer)", Cpu));
        output.WriteLine(Line("engine frame", EngineFrame));
        output.WriteLine(Line("host drawer", Drawer));
        output.WriteLine(Line("whole frame incl. swap", Whole));
    }
}
