/*
 * Times one scene drawn through the engine and through a hand-written SpriteBatch loop, in a
 * MonoGame window that closes itself once the planned frames are done. Initialize builds the scene
 * and records each sprite's quad for the bare loop, and LoadContent makes the device objects. Draw
 * then asks Plan which way to draw and whether to keep the timing. The samples gather in lists
 * read from one Stopwatch. Report belongs after the window has run, since it reduces those lists
 * to medians, prints them and hands a row to BenchRows.
 */
using System.Diagnostics;
using System.Globalization;
using Bladebound.Bench;
using Bladebound.Desktop.Rendering;
using Bladebound.Engine;
using GameTime = Microsoft.Xna.Framework.GameTime;
using GraphicsDeviceManager = Microsoft.Xna.Framework.GraphicsDeviceManager;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Bladebound.Engine.Color;
using EngineTexture = Bladebound.Engine.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Bladebound.Desktop.Bench;

/// <summary>
/// A window that draws the same 5,000 atlas sprites two ways in alternating rounds and times each frame:
/// the CPU work of the frame (engine frame + our drawer, or the bare SpriteBatch loop) and the whole
/// frame from one draw to the next (including the buffer swap, where the GPU work is waited for).
/// </summary>
public sealed class SpriteBench : Microsoft.Xna.Framework.Game
{
    private const int Width = 1280, Height = 720, SpriteCount = 5000, Cell = 32, AtlasSize = 256;
    /// <summary>
    /// Warm-up frames are drawn but not recorded. A full round gives 300 CPU samples but 299
    /// whole-frame samples, because the first frame after a switch has no predecessor of its own
    /// mode.
    /// </summary>
    private const int WarmupFrames = 120, FramesPerRound = 300;
    /// <summary>
    /// 720 pixels over 10 world units make 72 pixels per unit. The sprites are created with the
    /// same figure, so a 32-pixel cell covers 32 window pixels, just as in the bare loop.
    /// </summary>
    private const float PixelsPerUnit = Height / 10f; // camera half-height 5

    private enum Mode { Ours, Bare }

    private readonly GraphicsDeviceManager _graphics;
    private readonly int _rounds;
    private readonly Dictionary<Mode, List<double>> _cpu = new() { [Mode.Ours] = new(), [Mode.Bare] = new() };
    private readonly Dictionary<Mode, List<double>> _frame = new() { [Mode.Ours] = new(), [Mode.Bare] = new() };
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private EngineContext _engine = null!;
    private EngineTexture _atlas = null!;
    private QuadBatcher? _batch;
    private TextureCache? _textures;
    private FontLibrary? _fonts;
    private FrameDrawer? _drawer;
    private SpriteBatch? _spriteBatch;
    private XnaTexture? _bareAtlas;
    private readonly Microsoft.Xna.Framework.Vector2[] _barePositions = new Microsoft.Xna.Framework.Vector2[SpriteCount];
    private readonly XnaRectangle[] _bareSources = new XnaRectangle[SpriteCount];
    private readonly XnaColor[] _bareColors = new XnaColor[SpriteCount];
    private int _frameIndex;
    /// <summary>
    /// -1 stands for no draw yet; real clock readings are zero or more.
    /// </summary>
    private double _lastDrawStart = -1;
    /// <summary>
    /// Parts of our own CPU time, one entry per measured frame of that mode. The build time lies
    /// inside the engine frame, so it must not be added to the other three.
    /// </summary>
    private readonly List<double> _clearOnly = new(), _engineFrame = new(), _buildOnly = new(), _drawerOnly = new();
    private double _buildStart, _buildTime;
    private Mode _lastMode;
    private long _gcBefore;

    public SpriteBench(int rounds)
    {
        _rounds = rounds;
        // Vertical sync and the fixed time step are both off. With either on, the whole-frame
        // figure would show the wait for the display or the timer instead of the cost of drawing.
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    /// <summary>
    /// Each round is run once per mode: 6 rounds give 240 + 2 * 6 * 300 = 3,840 frames.
    /// </summary>
    private int TotalFrames => 2 * WarmupFrames + 2 * _rounds * FramesPerRound;

    /// <summary>Warm-up of each mode, then rounds alternating ours and bare.</summary>
    private (Mode mode, bool measured) Plan(int frame)
    {
        // Frames 0 to 119 warm up ours and 120 to 239 the bare loop. After that, integer division
        // finds the round: frame 540 gives (540 - 240) / 300 = 1, which is odd and so Bare.
        if (frame < 2 * WarmupFrames) return (frame < WarmupFrames ? Mode.Ours : Mode.Bare, false);
        int round = (frame - 2 * WarmupFrames) / FramesPerRound;
        return (round % 2 == 0 ? Mode.Ours : Mode.Bare, true);
    }

    protected override void Initialize()
    {
        _engine = EngineContext.Create(new EngineSettings(), new MemoryPreferenceStore());
        Screen.SetSize(Width, Height);
        RenderSystem.Ensure();
        // Stopwatch hooks just before and after the render list build (which runs at order 1000).
        _engine.Loop.AddHook(FramePhase.Render, () => _buildStart = _clock.Elapsed.TotalMilliseconds, order: 999);
        // The hooks write fields that Draw reads after RunFrame returns, so _buildTime belongs to
        // the frame just run.
        _engine.Loop.AddHook(FramePhase.Render, () => _buildTime = _clock.Elapsed.TotalMilliseconds - _buildStart, order: 1001);
        // Must come before base.Initialize, which calls LoadContent, where the atlas made here is
        // turned into a GPU texture.
        BuildScene();
        base.Initialize();
    }

    /// <summary>
    /// Fills the engine scene and the bare arrays from the same random values in one pass, so entry
    /// i of each array matches sprite i. World (0, 0) becomes the corner (624, 344), the window
    /// centre (640, 360) less half a cell. World y is subtracted from 5 because window y runs
    /// downwards.
    /// </summary>
    private void BuildScene()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = new EngineColor(0.1f, 0.1f, 0.12f);

        _atlas = MakeAtlas();
        int perRow = AtlasSize / Cell;
        var sprites = new Sprite[perRow * perRow];
        for (int i = 0; i < sprites.Length; i++)
            sprites[i] = new Sprite($"cell{i}", _atlas, new Rect(i % perRow * Cell, i / perRow * Cell, Cell, Cell), new Vector2(0.5f, 0.5f), PixelsPerUnit);

        // The fixed seed repeats the layout on each run. The ranges keep whole sprites in view:
        // the camera shows about 8.89 units to each side and 5 up and down, while a sprite's edge
        // reaches at most 8.72 and 4.92.
        var rng = new Random(7);
        for (int i = 0; i < SpriteCount; i++)
        {
            float x = (float)(rng.NextDouble() * 17 - 8.5), y = (float)(rng.NextDouble() * 9.4 - 4.7);
            int cell = rng.Next(sprites.Length);
            var tint = new EngineColor(0.6f + 0.4f * (float)rng.NextDouble(), 0.6f + 0.4f * (float)rng.NextDouble(), 1f);
            var sr = new GameObject("s").AddComponent<SpriteRenderer>();
            sr.sprite = sprites[cell];
            sr.color = tint;
            sr.transform.position = new Vector3(x, y, 0);

            // The same quad for the bare loop: top-left corner in window pixels, source cell, colour.
            _barePositions[i] = new Microsoft.Xna.Framework.Vector2(x * PixelsPerUnit + Width / 2f - Cell / 2f, (5f - y) * PixelsPerUnit - Cell / 2f);
            // Same cell arithmetic as the sprite rectangles above: cell 9 is column 1, row 1, so
            // its corner is (32, 32).
            _bareSources[i] = new XnaRectangle(cell % perRow * Cell, cell / perRow * Cell, Cell, Cell);
            // BlendState.AlphaBlend expects premultiplied colour, so the tint is converted here,
            // outside the timed loop.
            _bareColors[i] = MonoGameRenderContext.Premultiply(tint);
        }
    }

    /// <summary>
    /// Paints 64 cells, each in a flat colour worked out from its index, with a transparent border
    /// one pixel wide. For cell 9 the first three bytes are 333 % 256 = 77, 819 % 256 = 51 and 477
    /// % 256 = 221.
    /// </summary>
    private static EngineTexture MakeAtlas()
    {
        var px = new byte[AtlasSize * AtlasSize * 4];
        for (int y = 0; y < AtlasSize; y++)
        for (int x = 0; x < AtlasSize; x++)
        {
            int cell = y / Cell * (AtlasSize / Cell) + x / Cell, i = (y * AtlasSize + x) * 4;
            bool edge = x % Cell is 0 or Cell - 1 || y % Cell is 0 or Cell - 1;
            px[i] = (byte)(cell * 37 % 256); px[i + 1] = (byte)(cell * 91 % 256); px[i + 2] = (byte)(cell * 53 % 256);
            px[i + 3] = edge ? (byte)0 : (byte)255;
        }
        return new EngineTexture("bench/atlas", AtlasSize, AtlasSize) { Pixels = px, PointFilter = true };
    }

    protected override void LoadContent()
    {
        _batch = new QuadBatcher(GraphicsDevice);
        _textures = new TextureCache(GraphicsDevice);
        _fonts = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "content", "fonts"));
        _drawer = new FrameDrawer(new MonoGameRenderContext(GraphicsDevice, _batch, _textures, _fonts), _batch);
        _spriteBatch = new SpriteBatch(GraphicsDevice);
        _bareAtlas = _textures.Get(_atlas); // the same premultiplied GPU picture for both
    }

    /// <summary>
    /// Empty because the engine frame is run from Draw, inside the timed span.
    /// </summary>
    protected override void Update(GameTime gameTime) { }

    protected override void Draw(GameTime gameTime)
    {
        var (mode, measured) = Plan(_frameIndex);
        double start = _clock.Elapsed.TotalMilliseconds;
        // The whole frame: from the start of the last draw of the same mode to the start of this one.
        if (measured && _lastDrawStart >= 0 && mode == _lastMode) _frame[mode].Add(start - _lastDrawStart);
        // Taken once, at the first measured frame, so collections during start-up and warm-up stay
        // out. The count covers both modes together.
        if (_frameIndex == 2 * WarmupFrames) _gcBefore = GC.CollectionCount(0);

        // The clear comes after the start reading, so both modes pay for it.
        GraphicsDevice.Clear(XnaColor.Black);
        if (mode == Mode.Ours)
        {
            double engineStart = _clock.Elapsed.TotalMilliseconds;
            // The engine gets a constant step however long the real frame took. It must run before
            // the drawer, which draws the LastFrame it leaves behind.
            _engine.Loop.RunFrame(1f / 60f);
            double drawStart = _clock.Elapsed.TotalMilliseconds;
            _drawer!.Draw(RenderSystem.Current.LastFrame, new XnaRectangle(0, 0, Width, Height));
            if (measured)
            {
                _clearOnly.Add(engineStart - start);
                _engineFrame.Add(drawStart - engineStart);
                _buildOnly.Add(_buildTime);
                _drawerOnly.Add(_clock.Elapsed.TotalMilliseconds - drawStart);
            }
        }
        else DrawBare();
        // Read before the buffer swap, so the swap counts in the whole-frame figure but not in
        // this one.
        double end = _clock.Elapsed.TotalMilliseconds;
        if (measured) _cpu[mode].Add(end - start);

        base.Draw(gameTime);
        // A whole-frame sample is the gap between two starts, so it becomes known one draw later
        // and needs both the time and the mode kept.
        _lastDrawStart = start;
        _lastMode = mode;
        if (++_frameIndex >= TotalFrames) Exit();
    }

    private void DrawBare()
    {
        var sb = _spriteBatch!;
        // Deferred keeps the sprites in call order and submits them at End, so End has to stay
        // inside the timed span. PointClamp goes with the atlas's PointFilter setting.
        sb.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < SpriteCount; i++) sb.Draw(_bareAtlas, _barePositions[i], _bareSources[i], _bareColors[i]);
        sb.End();
    }

    /// <summary>Prints the figures; false when a mode has no samples (the window never drew).</summary>
    public bool Report()
    {
        // Catches a window that closed before both modes reached a measured round.
        if (_cpu[Mode.Ours].Count == 0 || _cpu[Mode.Bare].Count == 0)
        {
            Console.Error.WriteLine("No frames were measured.");
            return false;
        }
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"{SpriteCount} sprites, one {AtlasSize}x{AtlasSize} atlas, {Width}x{Height}, {_rounds} rounds of {FramesPerRound} frames per mode");
        Console.WriteLine($"renderer: {GraphicsAdapter.DefaultAdapter.Description}; gen-0 collections while measuring: {GC.CollectionCount(0) - _gcBefore}");
        Console.WriteLine("| measure | ours (ms) | bare SpriteBatch (ms) | ratio |");
        Console.WriteLine("|---------|-----------|-----------------------|-------|");
        foreach (var (name, table) in new[] { ("frame CPU work, median", _cpu), ("whole frame incl. swap, median", _frame) })
        {
            double ours = Median(table[Mode.Ours]), bare = Median(table[Mode.Bare]);
            Console.WriteLine($"| {name} | {F(ours)} | {F(bare)} | {(ours / bare).ToString("0.00", CultureInfo.InvariantCulture)} |");
        }
        // Each median is taken on its own list, so the parts need not add up to the frame's
        // median.
        Console.WriteLine($"of ours (medians): clear {F(Median(_clearOnly))} ms, engine frame {F(Median(_engineFrame))} ms "
                          + $"(render list build {F(Median(_buildOnly))} ms), host drawer {F(Median(_drawerOnly))} ms");
        double wholeRatio = Median(_frame[Mode.Ours]) / Median(_frame[Mode.Bare]);
        // Samples are in milliseconds and the row takes nanoseconds, hence 1e6: 1.5 ms becomes
        // 1,500,000.
        BenchRows.Report(new BenchRow
        {
            What = string.Create(CultureInfo.InvariantCulture, $"desktop host: {SpriteCount:N0} atlas sprites at {Width}x{Height}, CPU work per frame"), Bench = "Bench.Desktop", Order = 50,
            Goal = 1.3, OursNs = Median(_cpu[Mode.Ours]) * 1e6, BesideNs = Median(_cpu[Mode.Bare]) * 1e6, BesideLabel = "bare SpriteBatch loop",
            Note = "whole frame with the buffer swap " + wholeRatio.ToString("0.00", CultureInfo.InvariantCulture),
        });
        return true;
    }

    /// <summary>
    /// Sorts a copy, so the samples keep their order. An even count yields the upper of the two
    /// middle values (3 for 1, 2, 3, 4). An empty list yields NaN, which passes through the ratios
    /// without throwing.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    /// <summary>
    /// The null checks cover a window torn down before LoadContent filled the fields. _bareAtlas
    /// came from _textures and is not disposed separately.
    /// </summary>
    protected override void UnloadContent()
    {
        _spriteBatch?.Dispose();
        _fonts?.Dispose();
        _textures?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
