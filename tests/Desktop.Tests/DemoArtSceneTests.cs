/*
 * Tests the art demo in two ways. PieceAt is checked alone, cell by cell on small text maps. The
 * scene tests build the whole demo in a headless host through the Scene helper, which records
 * started sounds and captures the log, then run simulated time and compare tiles, layers, camera
 * and HUD with what is expected. The order in Scene's constructor matters, because the first click
 * is heard during its set-up.
 */
using Bladebound.Engine;

namespace Bladebound.Desktop.Tests;

/// <summary>The art demo's level tiling, and its scene run without a window: pictures, parallax and sounds.</summary>
public class DemoArtSceneTests
{
    /// <summary>
    /// Each entry is a map with its top row first, a zero-based column and row, and the expected
    /// piece. The piece depends on which neighbours are of the same kind: in the 3x2 block, cell
    /// (1, 1) has ground to its right and below but none above or to its left, so it is top-left.
    /// An empty cell gives null.
    /// </summary>
    public static TheoryData<string[], int, int, string?> Pieces => new()
    {
        // A floating 3x2 block: every corner and edge.
        { [".....", ".###.", ".###.", "....."], 1, 1, "top-left" },
        { [".....", ".###.", ".###.", "....."], 2, 1, "top" },
        { [".....", ".###.", ".###.", "....."], 3, 1, "top-right" },
        { [".....", ".###.", ".###.", "....."], 1, 2, "bottom-left" },
        { [".....", ".###.", ".###.", "....."], 2, 2, "bottom" },
        { [".....", ".###.", ".###.", "....."], 3, 2, "bottom-right" },
        // Ground on the map's bottom row and sides carries on past them: no bottom edge, no side edge.
        { ["...", "###", "###"], 0, 1, "top" },
        { ["...", "###", "###"], 2, 2, "fill" },
        // The sides of a gap.
        { ["....", "#..#", "#..#"], 0, 2, "right" },
        { ["....", "#..#", "#..#"], 3, 1, "top-left" },
        { ["....", "#..#", "#..#"], 3, 2, "left" },
        // One row high: a ledge; one cell: a single block; one column: a wall.
        { ["....", ".##.", "...."], 1, 1, "ledge-left" },
        { ["....", ".###", "...."], 2, 1, "ledge" },
        { ["....", ".##.", "...."], 2, 1, "ledge-right" },
        { ["...", ".#.", "..."], 1, 1, "single" },
        { ["...", ".#.", ".#.", "..."], 1, 1, "wall-top" },
        { ["...", ".#.", ".#.", "..."], 1, 2, "wall-bottom" },
        // Walls and one-way planks are their own runs.
        { ["W", "W", "W", "#"], 0, 0, "wall-top" },
        { ["W", "W", "W", "#"], 0, 1, "wall" },
        { ["W", "W", "W", "#"], 0, 2, "wall-bottom" },
        { [".W", ".W", "##"], 1, 1, "wall-bottom" },
        { [".W", ".W", "##"], 1, 2, "top" },
        { ["===."], 0, 0, "oneway-left" },
        { ["===."], 1, 0, "oneway" },
        { ["===."], 2, 0, "oneway-right" },
        { ["=.", "##"], 0, 0, "oneway" },
        { ["=.", "##"], 1, 0, null },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Each_cell_takes_the_tile_its_neighbours_call_for(string[] map, int col, int row, string? piece)
        => Assert.Equal(piece, DemoArtLevel.PieceAt(map, col, row));

    /// <summary>
    /// Keeps the names of started clips in order and plays nothing, so the sounds of a run can be
    /// compared as a list.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Started = new();
        public void Start(AudioVoice voice) => Started.Add(voice.Clip.name);
        public void Stop(AudioVoice voice) { }
        public void Update(AudioVoice voice) { }
    }

    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly RecordingBackend Audio = new();
        public readonly LogCapture Log = new();
        public readonly DemoArtScene.Parts Parts;

        public Scene()
        {
            Engine.Screen.SetSize(1280, 720);
            // Set before the scene is built, or the click at the start would miss the recorder.
            AudioSystem.Current.Backend = Audio;
            RenderSystem.Ensure();
            Parts = DemoArtScene.Build();
            Host.Step();
        }

        public void Dispose() => Log.Dispose();
    }

    [Fact]
    public void The_level_is_drawn_from_the_seasons_tiles_with_every_kind_of_piece_and_nothing_missing()
    {
        using var scene = new Scene();
        Assert.Empty(scene.Log.Errors);
        var used = scene.Parts.Tiles.Select(t => t.sprite!.name).ToHashSet();
        string[] wanted = ["top-left", "top", "top-right", "left", "fill", "right", "bottom-left", "bottom", "bottom-right",
            "ledge-left", "ledge", "ledge-right", "wall-top", "wall", "wall-bottom", "oneway-left", "oneway-right"];
        // Checks one way only: each wanted piece must occur, while others such as "single" may
        // occur too.
        Assert.Empty(wanted.Except(used));
        Assert.All(scene.Parts.Tiles, t => Assert.Equal($"art/tiles/{DemoArtScene.Season}", t.sprite!.texture.Address));
        Assert.Equal(3, scene.Parts.Background.Count);
    }

    [Fact]
    public void The_background_layers_trail_the_moving_camera_by_their_own_share_and_always_cover_the_view()
    {
        using var scene = new Scene();
        var cam = Camera.main!;
        // Half the view's width follows from its half height and the 1280x720 screen: a half
        // height of 9 would give 16.
        float halfWidth = DemoArtScene.ViewHalfHeight * 1280f / 720f;
        // The level is centred on x = 0, so its edges lie at plus and minus this value.
        float levelHalf = DemoArtLevel.Columns / 2f;
        float seenMin = float.MaxValue, seenMax = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            scene.Host.RunSeconds(0.25f);
            var c = cam.transform.position;
            // The extremes feed the check after the loop: with half a view kept inside each edge,
            // the camera's centre can travel 2 * (levelHalf - halfWidth), and the run must cover
            // that to within 0.5.
            seenMin = Math.Min(seenMin, c.X);
            seenMax = Math.Max(seenMax, c.X);
            // The confiner keeps the void beside the level out of sight.
            Assert.InRange(c.X, -levelHalf + halfWidth - 0.01f, levelHalf - halfWidth + 0.01f);
            // Follow is the share of the camera's movement a layer copies: with Home.X 0 and
            // Follow 0.5, a camera at x 4 puts the layer at 2, and 1 would pin it to the camera.
            foreach (var layer in scene.Parts.Background)
            {
                // Placed after the rig moved the camera this frame: no lag behind it.
                Assert.Equal(layer.Home.X + c.X * layer.Follow, layer.transform.position.X, 3);
                var b = layer.GetComponent<SpriteRenderer>()!.bounds;
                Assert.True(b.min.X <= c.X - halfWidth && b.max.X >= c.X + halfWidth, $"{layer.name} leaves a side of the view bare at camera x {c.X}");
                Assert.True(b.min.Y <= c.Y - DemoArtScene.ViewHalfHeight, $"{layer.name} does not reach the bottom of the view");
            }
        }
        // The hero ran the camera from one end of the level to the other.
        Assert.True(seenMax - seenMin > 2 * (levelHalf - halfWidth) - 0.5f, $"the camera only moved over [{seenMin}, {seenMax}]");

        // Only the first layer, the sky, has to reach the top of the view; the loop above checks
        // the sides and bottom for all layers.
        var sky = scene.Parts.Background[0].GetComponent<SpriteRenderer>()!.bounds;
        Assert.True(sky.max.Y >= cam.transform.position.Y + DemoArtScene.ViewHalfHeight, "the sky does not reach the top of the view");
        // Further layers trail the camera more, so they seem further away.
        var follows = scene.Parts.Background.Select(l => l.Follow).ToArray();
        // Layers are listed from far to near, so Follow must not rise along the list; equal
        // neighbours pass.
        Assert.Equal(follows.OrderDescending(), follows);
    }

    [Fact]
    public void A_click_sounds_at_the_start_and_on_the_button_and_a_coin_is_collected_and_counted_every_two_seconds()
    {
        using var scene = new Scene();
        Assert.Equal(new[] { "click" }, scene.Audio.Started);
        Assert.Equal("1,250", scene.Parts.Hud.CoinLabel.text);

        // Slightly over one 2 second coin interval; the 2 seconds run later bring the total to
        // 4.1, just past the second coin.
        scene.Host.RunSeconds(2.1f);
        Assert.Equal(new[] { "click", "collect-coin" }, scene.Audio.Started);
        Assert.Equal("1,251", scene.Parts.Hud.CoinLabel.text);

        // Pressed between two coins, so its click must come before the second coin's sound.
        scene.Parts.Hud.Button.Press();
        scene.Host.RunSeconds(2f);
        Assert.Equal(new[] { "click", "collect-coin", "click", "collect-coin" }, scene.Audio.Started);
        Assert.Equal("1,252", scene.Parts.Hud.CoinLabel.text);
        Assert.All(new[] { scene.Parts.Sounds.Click, scene.Parts.Sounds.CollectCoin }, c => Assert.True(c!.length > 0, $"{c!.name} did not load"));
    }
}
