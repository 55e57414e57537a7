/*
 * Times pairs of drawing workloads inside a real window and reports the median of each pair side
 * by side. LoadContent makes the drawing resources, which all scenes share, and starts the first
 * scene; from then on Draw drives everything. Each Draw asks Plan which arm is due, runs and times
 * it, stores the samples in that arm, and calls NextPhase once the scene has had its frames. When
 * no scene is left Draw exits the game. Report only reads the collected samples, so it belongs
 * after the run.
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
/// A window that times the host's frames in three scenes, each as two arms drawn in alternating rounds
/// after a warm-up of each: 5,000 atlas sprites drawn by the host and by a bare SpriteBatch loop; 4,000
/// sprites with one leaving and one joining every frame and with none changing; 4,000 sprites of which
/// 3,600 are far off screen and the 400 on screen alone. Each frame is timed for its CPU work (engine
/// frame + our drawer, or the bare loop) and from one draw to the next (including the buffer swap).
/// </summary>
public sealed class HostBench : Microsoft.Xna.Framework.Game
{
    private const int Width = 1280, Height = 720, Cell = 32, AtlasSize = 256;
    private const int WarmupFrames = 120, FramesPerRound = 300;
    /// <summary>
    /// 720 / 10 = 72 pixels to a unit, so a 32-pixel cell covers exactly 32 window pixels. The
    /// half-height of 5 is written again in NextPhase's camera and in AddSprite's corner formula;
    /// change all three together.
    /// </summary>
    private const float PixelsPerUnit = Height / 10f; // camera half-height 5

    /// <summary>One way of drawing a scene: what changes before each frame, and whether the bare loop draws.</summary>
    private sealed record Arm(string Label, bool Bare = false, Action? BeforeFrame = null)
    {
        /// <summary>
        /// Samples in milliseconds. Record equality also compares these lists, and by reference, so
        /// two arms are never equal even if their labels match.
        /// </summary>
        public readonly List<double> Cpu = new(), Whole = new();
    }

    /// <summary>A scene and the two arms compared in it; the row reports <see cref="Ours"/> beside <see cref="Beside"/>.</summary>
    private sealed class Phase(string name, Action build, Arm ours, Arm beside, Func<Phase, BenchRow> row)
    {
        public string Name { get; } = name;
        public Action Build { get; } = build;
        public Arm Ours { get; } = ours;
        public Arm Beside { get; } = beside;
        /// <summary>
        /// Run by Report rather than at construction, because the medians it reads exist only after
        /// the frames have been drawn.
        /// </summary>
        public Func<Phase, BenchRow> Row { get; } = row;
        /// <summary>
        /// Parts of a frame in milliseconds, sampled for the Ours arm only.
        /// </summary>
        public readonly List<double> Clear = new(), EngineFrame = new(), ListBuild = new(), Drawer = new();
        public long Collections;
    }

    private readonly GraphicsDeviceManager _graphics;
    private readonly int _rounds;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<Phase> _phases = new();
    private EngineTexture _atlas = null!;
    private Sprite[] _cells = [];
    private QuadBatcher? _batch;
    private TextureCache? _textures;
    private FontLibrary? _fonts;
    private FrameDrawer? _drawer;
    private SpriteBatch? _spriteBatch;
    private XnaTexture? _bareAtlas;
    /// <summary>
    /// The scene's sprites as ready-made quads, in the order AddSprite made them. Every scene fills
    /// the list, but only a Bare arm draws it.
    /// </summary>
    private readonly List<(Microsoft.Xna.Framework.Vector2 at, XnaRectangle source, XnaColor colour)> _bare = new();

    private int _phase = -1, _frameInPhase;
    /// <summary>
    /// The build times are written by the render hooks during RunFrame and read by Draw straight
    /// after it, all on _clock in milliseconds.
    /// </summary>
    private double _lastDrawStart = -1, _buildStart, _buildTime;
    private Arm? _lastArm;
    private long _gcBefore;

    // The churn scene: sprites drawn now, and the one kept aside to join next.
    private readonly List<SpriteRenderer> _churnOn = new();
    private SpriteRenderer? _churnOff;
    /// <summary>
    /// Seeded, so the sequence of sprites swapped is the same in every run.
    /// </summary>
    private readonly Random _churnRandom = new(11);
    private GameObject? _farGroup;

    public HostBench(int rounds)
    {
        _rounds = rounds;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = false,
        };
        // With vertical sync off as well, frames follow each other without pacing; otherwise the
        // whole-frame figure would mostly show waiting.
        IsFixedTimeStep = false;

        _phases.Add(new Phase("atlas", () => BuildAtlasScene(5000), new Arm("ours"), new Arm("bare SpriteBatch loop", Bare: true), p => Row(p,
            $"desktop host: 5,000 atlas sprites at {Width}x{Height}, CPU work per frame", 50, 1.3,
            "whole frame with the buffer swap " + Ratio(Median(p.Ours.Whole), Median(p.Beside.Whole)))));
        _phases.Add(new Phase("churn", BuildChurnScene, new Arm("one leaving and one joining", BeforeFrame: Churn), new Arm("none changing"), p => Row(p,
            "render list: 4,000 sprites, one leaving and one joining every frame (host frame CPU work)", 51, 1.1,
            $"render list build {F(Median(p.ListBuild))} ms")));
        // The lambdas read _farGroup when a frame runs, after Build has set it. Both arms use the
        // same objects, and the group changes state only on the first frame after a switch of arm,
        // which Draw leaves out of the CPU samples.
        _phases.Add(new Phase("culling", BuildCullingScene, new Arm("3,600 of 4,000 off screen", BeforeFrame: () => _farGroup!.SetActive(true)),
            new Arm("the 400 on screen alone", BeforeFrame: () => _farGroup!.SetActive(false)), p => Row(p,
            "render list: 4,000 sprites, 90% off screen (host frame CPU work)", 52, 1.2,
            $"render list build {F(Median(p.ListBuild))} ms")));
    }

    /// <summary>
    /// Medians are in milliseconds and the row wants nanoseconds, hence 1e6: 1.25 ms becomes
    /// 1,250,000 ns.
    /// </summary>
    private BenchRow Row(Phase p, string what, int order, double goal, string note) => new()
    {
        What = what, Bench = "Bench.Desktop", Order = order, Goal = goal,
        OursNs = Median(p.Ours.Cpu) * 1e6, BesideNs = Median(p.Beside.Cpu) * 1e6, BesideLabel = p.Beside.Label, Note = note,
    };

    /// <summary>
    /// _rounds counts rounds per arm, so both terms are doubled: 3 rounds give 240 + 1,800 = 2,040
    /// frames.
    /// </summary>
    private int FramesPerPhase => 2 * WarmupFrames + 2 * _rounds * FramesPerRound;

    /// <summary>Warm-up of each arm, then rounds alternating them.</summary>
    private static (Arm arm, bool measured) Plan(Phase p, int frame, int warmup, int perRound)
    {
        // With a warm-up of 120 and rounds of 300, frames 0-119 warm Ours and 120-239 warm Beside;
        // 240-539 are round 0 (Ours), 540-839 round 1 (Beside), and so on. Alternating spreads
        // slow drift of the machine over both arms.
        if (frame < 2 * warmup) return (frame < warmup ? p.Ours : p.Beside, false);
        int round = (frame - 2 * warmup) / perRound;
        return (round % 2 == 0 ? p.Ours : p.Beside, true);
    }

    protected override void LoadContent()
    {
        // Order matters: the drawer is built from the batcher, texture cache and fonts, and the
        // scene that NextPhase builds at the end picks its sprites from _cells.
        _batch = new QuadBatcher(GraphicsDevice);
        _textures = new TextureCache(GraphicsDevice);
        _fonts = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "content", "fonts"));
        _drawer = new FrameDrawer(new MonoGameRenderContext(GraphicsDevice, _batch, _textures, _fonts), _batch);
        _spriteBatch = new SpriteBatch(GraphicsDevice);
        _atlas = MakeAtlas();
        // 256 / 32 = 8 cells a row, 64 in all; cell 10 lies at pixel (64, 32).
        int perRow = AtlasSize / Cell;
        _cells = new Sprite[perRow * perRow];
        for (int i = 0; i < _cells.Length; i++)
            _cells[i] = new Sprite($"cell{i}", _atlas, new Rect(i % perRow * Cell, i / perRow * Cell, Cell, Cell), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        _bareAtlas = _textures.Get(_atlas); // the same premultiplied GPU picture for both
        NextPhase();
    }

    /// <summary>A fresh engine for the next scene (the last one's objects go with its context).</summary>
    private void NextPhase()
    {
        _phase++;
        _frameInPhase = 0;
        _lastDrawStart = -1;
        // Past the last scene nothing is built; the next Draw sees the same condition and exits.
        if (_phase >= _phases.Count) return;
        var engine = EngineContext.Create(new EngineSettings(), new MemoryPreferenceStore());
        Screen.SetSize(Width, Height);
        RenderSystem.Ensure();
        // Stopwatch hooks just before and after the render list build (which runs at order 1000).
        engine.Loop.AddHook(FramePhase.Render, () => _buildStart = _clock.Elapsed.TotalMilliseconds, order: 999);
        engine.Loop.AddHook(FramePhase.Render, () => _buildTime = _clock.Elapsed.TotalMilliseconds - _buildStart, order: 1001);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = new EngineColor(0.1f, 0.1f, 0.12f);
        // Must come before Build, which refills the list through AddSprite; otherwise the last
        // scene's quads would stay in it.
        _bare.Clear();
        _phases[_phase].Build();
    }

    private SpriteRenderer AddSprite(Random rng, float x, float y, Transform? parent = null)
    {
        // Each sprite takes its random numbers in a fixed order: position in the caller, then
        // cell, then two tint channels. Taking one more or one fewer changes every later sprite of
        // the scene.
        int cell = rng.Next(_cells.Length);
        var tint = new EngineColor(0.6f + 0.4f * (float)rng.NextDouble(), 0.6f + 0.4f * (float)rng.NextDouble(), 1f);
        var go = new GameObject("s");
        if (parent is not null) go.transform.SetParent(parent, false);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = _cells[cell];
        sr.color = tint;
        sr.transform.position = new Vector3(x, y, 0);
        // The same quad for the bare loop: top-left corner in window pixels, source cell, colour.
        int perRow = AtlasSize / Cell;
        // World y points up and window y down, hence 5 - y; half a cell is taken off because the
        // sprite's pivot is its centre. A sprite at (0, 0) gets the corner (624, 344). The tint is
        // premultiplied to suit the atlas picture and the AlphaBlend state in DrawBare.
        _bare.Add((new Microsoft.Xna.Framework.Vector2(x * PixelsPerUnit + Width / 2f - Cell / 2f, (5f - y) * PixelsPerUnit - Cell / 2f),
            new XnaRectangle(cell % perRow * Cell, cell / perRow * Cell, Cell, Cell), MonoGameRenderContext.Premultiply(tint)));
        return sr;
    }

    /// <summary>
    /// The view reaches 8.89 units to each side and 5 up and down. A sprite's half-size is 0.22, so
    /// even at the limits of 8.5 and 4.7 it lies wholly inside.
    /// </summary>
    private static (float x, float y) OnScreen(Random rng) => ((float)(rng.NextDouble() * 17 - 8.5), (float)(rng.NextDouble() * 9.4 - 4.7));

    private void BuildAtlasScene(int count)
    {
        var rng = new Random(7);
        for (int i = 0; i < count; i++)
        {
            var (x, y) = OnScreen(rng);
            AddSprite(rng, x, y);
        }
    }

    private void BuildChurnScene()
    {
        var rng = new Random(7);
        _churnOn.Clear();
        for (int i = 0; i < 4000; i++)
        {
            var (x, y) = OnScreen(rng);
            _churnOn.Add(AddSprite(rng, x, y));
        }
        // The 4,001st sprite starts disabled as the spare, so 4,000 are enabled from the first
        // frame on.
        var (sx, sy) = OnScreen(rng);
        _churnOff = AddSprite(rng, sx, sy);
        _churnOff.enabled = false;
    }

    /// <summary>One sprite leaves (a bullet spent) and the one that left last frame joins again (a new one fired).</summary>
    private void Churn()
    {
        int i = _churnRandom.Next(_churnOn.Count);
        var leaving = _churnOn[i];
        leaving.enabled = false;
        _churnOff!.enabled = true;
        // The joining sprite takes the leaver's slot, so _churnOn holds just the enabled sprites
        // and _churnOff the one disabled. The count drawn stays 4,000 however often this runs.
        _churnOn[i] = _churnOff;
        _churnOff = leaving;
    }

    private void BuildCullingScene()
    {
        var rng = new Random(7);
        for (int i = 0; i < 400; i++)
        {
            var (x, y) = OnScreen(rng);
            AddSprite(rng, x, y);
        }
        // These sprites start at x = 20, well past the right edge at 8.89. One parent lets an arm
        // turn all 3,600 on or off with a single call.
        _farGroup = new GameObject("far");
        for (int i = 0; i < 3600; i++)
            AddSprite(rng, 20f + (float)(rng.NextDouble() * 200), (float)(rng.NextDouble() * 200 - 100), _farGroup.transform);
    }

    private static EngineTexture MakeAtlas()
    {
        var px = new byte[AtlasSize * AtlasSize * 4];
        for (int y = 0; y < AtlasSize; y++)
        for (int x = 0; x < AtlasSize; x++)
        {
            // Pixel (40, 33) is in cell 1 * 8 + 1 = 9, and its four bytes start at (33 * 256 + 40)
            // * 4 = 33,952.
            int cell = y / Cell * (AtlasSize / Cell) + x / Cell, i = (y * AtlasSize + x) * 4;
            bool edge = x % Cell is 0 or Cell - 1 || y % Cell is 0 or Cell - 1;
            // Multiplying by odd numbers modulo 256 gives each of the 64 cells its own colour;
            // cell 10 gets 114, 142, 18.
            px[i] = (byte)(cell * 37 % 256); px[i + 1] = (byte)(cell * 91 % 256); px[i + 2] = (byte)(cell * 53 % 256);
            px[i + 3] = edge ? (byte)0 : (byte)255;
        }
        return new EngineTexture("bench/atlas", AtlasSize, AtlasSize) { Pixels = px, PointFilter = true };
    }

    /// <summary>
    /// Empty because the engine's frame is run from Draw, between the clock readings; stepped here
    /// it would be missing from the CPU samples.
    /// </summary>
    protected override void Update(GameTime gameTime) { }

    protected override void Draw(GameTime gameTime)
    {
        if (_phase >= _phases.Count) { Exit(); return; }
        var phase = _phases[_phase];
        var (arm, measured) = Plan(phase, _frameInPhase, WarmupFrames, FramesPerRound);
        // Taken on the first measured frame, so collections during warm-up don't count. The
        // difference at the scene's end covers the rounds of both arms.
        if (_frameInPhase == 2 * WarmupFrames) _gcBefore = GC.CollectionCount(0);
        // A round's first frame pays for switching arms (3,600 objects turned on or off): not a sample.
        bool switched = arm != _lastArm;
        double start = _clock.Elapsed.TotalMilliseconds;
        // The whole frame: from the start of the last draw of the same arm to the start of this one.
        if (measured && !switched && _lastDrawStart >= 0) arm.Whole.Add(start - _lastDrawStart);

        GraphicsDevice.Clear(XnaColor.Black);
        if (!arm.Bare)
        {
            double engineStart = _clock.Elapsed.TotalMilliseconds;
            // Inside the timed stretch on purpose: enabling and disabling sprites is part of what
            // the churn arm costs.
            arm.BeforeFrame?.Invoke();
            // The engine gets a fixed step, so its simulated time per frame doesn't depend on how
            // fast the arm draws.
            EngineContext.Current.Loop.RunFrame(1f / 60f);
            double drawStart = _clock.Elapsed.TotalMilliseconds;
            _drawer!.Draw(RenderSystem.Current.LastFrame, new XnaRectangle(0, 0, Width, Height));
            if (measured && arm == phase.Ours && !switched)
            {
                phase.Clear.Add(engineStart - start);
                phase.EngineFrame.Add(drawStart - engineStart);
                phase.ListBuild.Add(_buildTime);
                phase.Drawer.Add(_clock.Elapsed.TotalMilliseconds - drawStart);
            }
        }
        else DrawBare();
        // Read before Draw returns, and the buffer swap comes after that, so the CPU sample leaves
        // the swap out.
        double end = _clock.Elapsed.TotalMilliseconds;
        if (measured && !switched) arm.Cpu.Add(end - start);

        base.Draw(gameTime);
        // Keeps the start and not the end, so that the next frame's difference spans this draw and
        // the swap after it.
        _lastDrawStart = start;
        _lastArm = arm;
        if (++_frameInPhase >= FramesPerPhase)
        {
            phase.Collections = GC.CollectionCount(0) - _gcBefore;
            // With no last arm, the next scene's first frame counts as a switch.
            _lastArm = null;
            NextPhase();
        }
    }

    private void DrawBare()
    {
        var sb = _spriteBatch!;
        // Point sampling matches the atlas's PointFilter. Deferred sorting keeps the list's order,
        // and as all quads share one texture SpriteBatch can batch them together.
        sb.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var (at, source, colour) in _bare) sb.Draw(_bareAtlas, at, source, colour);
        sb.End();
    }

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
    private static string Ratio(double a, double b) => (a / b).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Prints the figures and reports the rows; false when an arm has no samples (the window never drew).</summary>
    public bool Report()
    {
        Console.WriteLine($"{Width}x{Height}, one {AtlasSize}x{AtlasSize} atlas, {_rounds} rounds of {FramesPerRound} frames per arm; renderer: {GraphicsAdapter.DefaultAdapter.Description}");
        bool ok = true;
        foreach (var p in _phases)
        {
            // A scene with an empty arm gets neither table nor row, but the loop goes on to the
            // remaining scenes, and the result turns false.
            if (p.Ours.Cpu.Count == 0 || p.Beside.Cpu.Count == 0)
            {
                Console.Error.WriteLine($"{p.Name}: no frames were measured.");
                ok = false;
                continue;
            }
            Console.WriteLine($"== {p.Name} (gen-0 collections while measuring: {p.Collections})");
            Console.WriteLine($"| measure (median) | {p.Ours.Label} (ms) | {p.Beside.Label} (ms) | ratio |");
            Console.WriteLine("|------------------|------|------|-------|");
            foreach (var (name, ours, beside) in new[] { ("frame CPU work", p.Ours.Cpu, p.Beside.Cpu), ("whole frame incl. swap", p.Ours.Whole, p.Beside.Whole) })
                Console.WriteLine($"| {name} | {F(Median(ours))} | {F(Median(beside))} | {Ratio(Median(ours), Median(beside))} |");
            Console.WriteLine($"of {p.Ours.Label}: clear {F(Median(p.Clear))} ms, engine frame {F(Median(p.EngineFrame))} ms "
                              + $"(render list build {F(Median(p.ListBuild))} ms), host drawer {F(Median(p.Drawer))} ms");
            BenchRows.Report(p.Row(p));
        }
        return ok;
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy, leaving the samples in frame order. An even count takes the upper of the
        // two middle values (1, 2, 3, 4 gives 3), and an empty list gives NaN rather than
        // throwing.
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    protected override void UnloadContent()
    {
        // The reverse of the order of creation in LoadContent, with null checks for fields it has
        // not set. _bareAtlas came from _textures and gets no Dispose of its own here.
        _spriteBatch?.Dispose();
        _fonts?.Dispose();
        _textures?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
