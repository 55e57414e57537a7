using System.Text.Json.Nodes;
using Bladebound.Engine;
using Bladebound.Game;
using SkiaSharp;

namespace Bladebound.ArtGen.LevelPictures;

/// <summary>One level to draw: its address, the template the game loads and, for a world's level, the world's backdrop.</summary>
public sealed record LevelToDraw(string Path, string Address, JsonObject Template, string? Backdrop, string Title);

/// <summary>
/// Loads levels the way the game does (the engine's loader over the content and the compiled levels, the game's
/// components and sprites) into a headless engine, frames each in a camera over its border and draws what the
/// camera sees through <see cref="SkiaRenderContext"/>; then marks every placed object with its name and every
/// link between objects with a line, from the template's own data.
/// </summary>
public sealed class LevelScene : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SKTypeface _font;

    public LevelScene(string contentDir, ContentOverlay levels, SKTypeface font)
    {
        _font = font;
        TypeResolver.AddAssembly(typeof(GameIdentity).Assembly);
        GameSprites.Load(contentDir);
        ConfigJson.RegisterReaders();
        _host = new HeadlessHost();
        if (!GameLayers.InstallFromFolder(contentDir)) throw new InvalidOperationException($"the physics layers of {contentDir}/config did not install");
        AnimationContent.Install();
        // What a level's objects read when they start, as the game's start-up leaves it: the configuration
        // (sounds by name only: nothing is played) and a fresh player's progress (an empty preference store),
        // so the hero wears the first skin and weapon.
        var loader = new GameObject("config").AddComponent<ConfigLoader>();
        var config = Path.Combine(contentDir, "config");
        using (ConfigJson.ClipNamesOnly())
        {
            loader.config = ConfigJson.Parse<GameConfigObject>(File.ReadAllText(Path.Combine(config, "game-config.json")), "game-config");
            loader.upgradeConfig = ConfigJson.Parse<UpgradeConfig>(File.ReadAllText(Path.Combine(config, "stats-upgrade-config.json")), "stats-upgrade-config");
        }
        ConfigLoader.instance = loader;
        MainModel.LoadUserInfo();
        STGameController.Init();
        RenderSystem.Ensure();
        var packager = new ContentPackager(Engine.Assets.Loader.TypeLoaders);
        Engine.Assets.Loader.AddCatalogue(packager.SourceCatalogue(contentDir, levels), contentDir);
        Engine.Assets.Loader.AddCatalogue(packager.OverlayCatalogue(levels), levels.Root);
    }

    /// <summary>The level drawn at <paramref name="pixelsPerTile"/>, or null (with the reason on the error stream) when it does not load.</summary>
    public SKBitmap? Draw(LevelToDraw level, int pixelsPerTile)
    {
        var handle = Engine.Assets.InstantiateAsync(level.Address);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!handle.IsDone && DateTime.UtcNow < until) { _host.Step(); Thread.Sleep(1); }
        if (handle.Status != AsyncOperationStatus.Succeeded || handle.Result is not { } root)
        {
            Console.Error.WriteLine($"LevelPictures: {level.Address} did not load: {handle.OperationException?.Message ?? "timed out"}");
            return null;
        }
        try
        {
            var frame = Frame(root);
            int width = Math.Max(1, (int)MathF.Round(frame.width * pixelsPerTile)), height = Math.Max(1, (int)MathF.Round(frame.height * pixelsPerTile));
            Screen.SetSize(width, height);
            var cameraObject = new GameObject("level-picture-camera");
            var camera = cameraObject.AddComponent<Camera>();
            camera.orthographic = true;
            camera.orthographicSize = frame.height / 2f;
            cameraObject.transform.position = new Vector3(frame.center.X, frame.center.Y, -10f);
            camera.depth = 1000f;
            // A few frames: creation hooks, the first frame's start, rigs settling into their first pose.
            for (int i = 0; i < 3; i++) _host.Step();
            var pass = RenderSystem.Current.LastFrame.Passes.FirstOrDefault(p => p.Camera == camera);
            var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(new SKColor(0x2b, 0x3a, 0x55));
                if (level.Backdrop is { } backdrop) DrawBackdrop(canvas, backdrop, width, height);
                var worldToPixels = camera.WorldToClipMatrix() * Matrix3x2.CreateScale(width / 2f, -height / 2f) * Matrix3x2.CreateTranslation(width / 2f, height / 2f);
                using var context = new SkiaRenderContext(canvas, worldToPixels, _font);
                foreach (var r in pass?.Items ?? [])
                {
                    if (!r.IsAlive || !r.isActiveAndEnabled) continue;
                    try { r.Render(context); }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        Console.Error.WriteLine($"LevelPictures: {level.Address}: drawing {r.GetType().Name} on '{r.gameObject.name}' failed: {e.Message}");
                    }
                }
                Marks.Draw(canvas, level.Template, root, worldToPixels, frame, pixelsPerTile, _font);
            }
            EngineObject.Destroy(cameraObject);
            return bitmap;
        }
        finally
        {
            Engine.Assets.ReleaseInstance(root);
            _host.Step();
        }
    }

    /// <summary>
    /// The level's camera borders together ("camera-border" and the further areas under "camera-borders"), or,
    /// for a level without any, the bounds of everything it draws.
    /// </summary>
    private static Rect Frame(GameObject root)
    {
        var boxes = new List<BoxShape2D>();
        foreach (var name in new[] { Bladebound.LevelBuild.LevelCompiler.CameraBorderName, "camera-borders" })
            if (root.transform.Find(name) is { } t) boxes.AddRange(t.gameObject.GetComponentsInChildren<BoxShape2D>());
        if (boxes.Count > 0)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var box in boxes)
            {
                var p = box.transform.position;
                var s = box.size;
                x0 = MathF.Min(x0, p.X - s.X / 2); x1 = MathF.Max(x1, p.X + s.X / 2);
                y0 = MathF.Min(y0, p.Y - s.Y / 2); y1 = MathF.Max(y1, p.Y + s.Y / 2);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
        Console.Error.WriteLine($"LevelPictures: {root.name} has no camera border; framed by what it draws");
        var renderers = root.GetComponentsInChildren<Renderer>();
        if (renderers.Length == 0) return new Rect(0, 0, 16, 9);
        var b = renderers[0].bounds;
        foreach (var r in renderers.Skip(1)) { b.Encapsulate(r.bounds.min); b.Encapsulate(r.bounds.max); }
        return new Rect(b.min.X, b.min.Y, b.size.X, b.size.Y);
    }

    /// <summary>The world's sky picture, stretched over the whole picture behind the level.</summary>
    private static void DrawBackdrop(SKCanvas canvas, string address, int width, int height)
    {
        if (GameSprites.Find(address) is not { texture.SourcePath: { } path } sprite)
        {
            Console.Error.WriteLine($"LevelPictures: no backdrop picture at {address}");
            return;
        }
        using var image = SKImage.FromEncodedData(path);
        if (image is null) { Console.Error.WriteLine($"LevelPictures: {path} does not decode"); return; }
        var r = sprite.rect;
        using var paint = new SKPaint();
        canvas.DrawImage(image, new SKRect(r.x, r.y, r.x + r.width, r.y + r.height), new SKRect(0, 0, width, height),
            new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
    }

    public void Dispose() => _host.Dispose();
}
