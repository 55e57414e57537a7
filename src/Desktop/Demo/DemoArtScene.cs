using Bladebound.Engine;
using Bladebound.Engine.Rendering.Sheets;

namespace Bladebound.Desktop;

/// <summary>
/// The --demo-art variant: the smoke scene drawn with the game's own pictures and sounds. A small spring
/// level of tiles (ground with its edges and corners, a floating block, a ledge, one-way planks over a
/// gap, walls at both ends) in front of the season's three parallax layers; a hero portrait runs along
/// the ground with the camera rig following it inside the level; the interface kit sits on an overlay
/// canvas; a click sounds at the start and a coin is collected every two seconds.
/// </summary>
public static class DemoArtScene
{
    public const string Season = "spring";
    /// <summary>Half the view's height in world units: the map is exactly one view high.</summary>
    public const float ViewHalfHeight = 4.5f;

    /// <summary>A background layer: its frame, how much it trails the camera, its scale and its foot.</summary>
    private sealed record Layer(string Frame, float Follow, float Scale, float Bottom, int Order);

    private static readonly Layer[] Layers =
    [
        new("sky", 0.9f, 1.8f, -4.7f, -30),
        new("far", 0.6f, 1.8f, -4.6f, -20),
        new("near", 0.3f, 1.35f, -4.6f, -10),
    ];

    /// <summary>Coins floating over the level, in world units.</summary>
    private static readonly Vector2[] Coins =
        [new(4.5f, 1.2f), new(5.5f, 1.2f), new(6.5f, 1.2f), new(7.5f, 1.2f), new(-3.5f, 2.2f), new(-9.5f, 2.2f), new(10.5f, 3.2f)];

    /// <summary>What the scene is made of, for tests to watch.</summary>
    public sealed record Parts(IReadOnlyList<DemoParallaxLayer> Background, IReadOnlyList<SpriteRenderer> Tiles, DemoArtInterface.Parts Hud, DemoArtSounds Sounds);

    public static Parts Build()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var art = new DemoArt(SpriteSheetCatalog.LoadFolder(content));
        var levelSize = new Vector2(DemoArtLevel.Columns, DemoArtLevel.Rows);

        var background = BuildBackground(art, levelSize.X);
        var tiles = BuildTiles(art);
        foreach (var (at, i) in Coins.Select((c, i) => (c, i)))
        {
            var coin = art.Place($"Coin {i}", "art/icons/coin", new Vector3(at, 0), "Default", 5, 0.55f);
            coin?.gameObject.AddComponent<DemoBob>().Phase = i * 0.7f;
        }

        var hero = art.Place("Hero", "art/avatars/avatar-1", new Vector3(0, -1.95f, 0), "Foreground", 0, 1.1f);
        var heroTransform = hero?.transform ?? new GameObject("Hero").transform;
        var runner = heroTransform.gameObject.AddComponent<DemoRunner>();
        runner.HalfRange = levelSize.X / 2 - 3f;
        runner.Speed = 3f;
        BuildCameraRig(heroTransform, levelSize);

        var hud = DemoArtInterface.Build(art);
        var sounds = new GameObject("Demo Sounds").AddComponent<DemoArtSounds>();
        sounds.Click = Clip(content, "click");
        sounds.CollectCoin = Clip(content, "collect-coin");
        sounds.CoinLabel = hud.CoinLabel;
        sounds.Coins = DemoArtInterface.StartCoins;
        hud.Button.onClick.AddListener(sounds.PlayClick);
        hud.Pause.onClick.AddListener(sounds.PlayClick);
        return new Parts(background, tiles, hud, sounds);
    }

    /// <summary>Each layer is tiled wide enough to cover the view wherever the confined camera goes.</summary>
    private static List<DemoParallaxLayer> BuildBackground(DemoArt art, float levelWidth)
    {
        var layers = new List<DemoParallaxLayer>();
        foreach (var layer in Layers)
        {
            var sr = art.Place($"Background {layer.Frame}", $"art/backgrounds/{Season}/{layer.Frame}", Vector3.Zero, "Background", layer.Order);
            if (sr?.sprite is not { } sprite) continue;
            sr.drawMode = SpriteDrawMode.Tiled;
            sr.transform.localScale = new Vector3(layer.Scale, layer.Scale, 1);
            sr.size = new Vector2((levelWidth + 8f) / layer.Scale, sprite.size.Y);
            var parallax = sr.gameObject.AddComponent<DemoParallaxLayer>();
            parallax.Follow = layer.Follow;
            parallax.Home = new Vector2(0, layer.Bottom);
            sr.transform.position = new Vector3(parallax.Home, 0);
            layers.Add(parallax);
        }
        return layers;
    }

    private static List<SpriteRenderer> BuildTiles(DemoArt art)
    {
        var tiles = new List<SpriteRenderer>();
        var map = DemoArtLevel.Map;
        var root = new GameObject("Level").transform;
        for (int row = 0; row < map.Length; row++)
        for (int col = 0; col < map[row].Length; col++)
        {
            if (DemoArtLevel.PieceAt(map, col, row) is not { } piece) continue;
            var at = DemoArtLevel.CellCentre(col, row, DemoArtLevel.Columns, DemoArtLevel.Rows);
            var tile = art.Place($"Tile {col},{row}", $"art/tiles/{Season}/{piece}", new Vector3(at, 0), "Default", 0);
            if (tile is null) continue;
            tile.transform.SetParent(root, true);
            tiles.Add(tile);
        }
        return tiles;
    }

    /// <summary>The main camera takes its view from a virtual camera that follows the hero inside the level.</summary>
    private static void BuildCameraRig(Transform target, Vector2 levelSize)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = ViewHalfHeight;
        cam.backgroundColor = DemoScene.Void;
        camGo.AddComponent<AudioListener>();
        camGo.AddComponent<CameraBrain>();

        var bounds = new GameObject("Level Bounds").AddComponent<BoxShape2D>();
        bounds.size = levelSize;

        var follow = new GameObject("Follow Camera");
        var vcam = follow.AddComponent<VirtualCamera>();
        vcam.Follow = target;
        vcam.Damping = new Vector2(0.4f, 0.4f);
        vcam.OrthographicSize = ViewHalfHeight;
        follow.AddComponent<CameraConfiner>().BoundingShape = bounds;
    }

    private static AudioClip Clip(string content, string name) => AudioClip.FromWavFile(Path.Combine(content, "audio", name + ".wav"), name);
}
