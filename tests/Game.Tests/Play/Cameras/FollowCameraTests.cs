using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play.Cameras;

/// <summary>The follow camera's height rule, smoothing and zoom, on the real rig stepped frame by frame.</summary>
public class FollowCameraTests : GameTestBase
{
    private const float Dt = 1f / 60f;

    protected override void Cleanup() => Scenes.DestroyAll();

    /// <summary>The scene with its first frames run: the hero found and the follow target put on it.</summary>
    private CameraScene Started(float heroX = 0f, float heroY = 0f, Action<STCameraMovement>? designer = null)
    {
        var scene = new CameraScene(designer: designer);
        scene.PutHero(heroX, heroY);
        Host.Run(3);
        Assert.True(scene.Movement.HasHero, "the hero was not found");
        return scene;
    }

    /// <summary>Each step moves the hero to a height (or, written as "r" + y, is the grounded hero's report).</summary>
    [Theory]
    [InlineData(new[] { "2" }, 0f)] // a jump lower than 4 does not pull the view up
    [InlineData(new[] { "3.99" }, 0f)]
    [InlineData(new[] { "4" }, 4f)] // a rise of 4 is followed
    [InlineData(new[] { "1", "2", "3", "4.5" }, 4.5f)]
    [InlineData(new[] { "-0.5" }, -0.5f)] // every drop at once
    [InlineData(new[] { "2", "r2" }, 2f)] // landing higher: the grounded report raises it
    [InlineData(new[] { "2", "r2", "5.5" }, 2f)] // from the new height a rise under 4 is kept out again
    [InlineData(new[] { "2", "r2", "6" }, 6f)]
    [InlineData(new[] { "2", "r2", "1" }, 1f)]
    public void Follow_height_takes_every_drop_and_only_rises_of_the_threshold(string[] steps, float expected)
    {
        var scene = Started();
        foreach (var step in steps)
        {
            if (step.StartsWith('r')) GameController.UpdateTargetYCamera(float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
            else scene.PutHero(0f, float.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
            Host.Step();
        }
        Assert.Equal(expected, scene.Movement.TargetY, 4);
    }

    /// <summary>
    /// One smoothing step toward the hero: critically damped over (lens ÷ designed lens) × the smoothing time,
    /// on the frame's scaled time, carrying its velocity into the next frame, without a speed cap.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10f)]
    [InlineData(2f, 1f, 10f)] // zoomed out: twice the smoothing time
    [InlineData(1f, 0.5f, 10f)] // slow motion: half the step
    [InlineData(1f, 0f, 10f)] // paused: the target stays
    [InlineData(1f, 1f, 400f)] // far away: no speed limit
    public void Smoothing_follows_over_the_lens_scaled_time_on_the_scaled_clock(float zoom, float timeScale, float distance)
    {
        var scene = Started();
        GameController.ZoomCamera(zoom, 0f);
        scene.PutHero(distance, 0f);
        Time.timeScale = timeScale;
        try
        {
            float smooth = zoom * 0.2f, v = 0f;
            float x1 = Mathf.SmoothDamp(0f, distance, ref v, smooth, float.PositiveInfinity, Dt * timeScale);
            float x2 = Mathf.SmoothDamp(x1, distance, ref v, smooth, float.PositiveInfinity, Dt * timeScale);
            Host.Step();
            Assert.Equal(x1, scene.FollowTarget.position.X, 3);
            Host.Step();
            Assert.Equal(x2, scene.FollowTarget.position.X, 3);
            if (timeScale == 0f) Assert.Equal(0f, scene.FollowTarget.position.X, 4);
            else Assert.InRange(scene.FollowTarget.position.X, 0.01f, distance);
            Assert.Equal(0f, scene.FollowTarget.position.Z);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void The_hero_camera_tracks_the_smoothed_point_at_its_follow_offset()
    {
        var scene = Started(heroX: 3f, heroY: 1f);
        Host.Run(2);
        var expected = scene.FollowTarget.position + CameraScene.HeroOffset;
        Assert.Equal(expected.X, scene.Real.transform.position.X, 3);
        Assert.Equal(expected.Y, scene.Real.transform.position.Y, 3);
    }

    [Fact]
    public void Without_a_hero_the_camera_keeps_looking_and_follows_once_one_comes()
    {
        var scene = new CameraScene(withHero: false);
        Host.Run(10);
        Assert.False(scene.Movement.HasHero);
        scene.AddHero();
        scene.PutHero(7f, 2f);
        Host.Run(3);
        Assert.True(scene.Movement.HasHero);
        Assert.Equal(2f, scene.Movement.TargetY, 4);
        Assert.Equal(7f, scene.FollowTarget.position.X, 2);
    }

    public static TheoryData<string, float, float[], float[], bool> Zooms => new()
    {
        // case, start scale, (ratio, time) requests, lens after each request and the waits below, zoomed at the end
        { "at once", 1f, [2f, 0f], [10f, 10f], true },
        { "start scale 1.5, ratio 2", 1.5f, [2f, 0f], [15f, 15f], true },
        { "ratio 1 is not zoomed", 1f, [1f, 0f], [5f, 5f], false },
        { "over 1 s, linear", 1f, [2f, 1f], [5f, 7.5f, 10f], true },
        { "a later zoom stops the first", 1f, [2f, 1f, 1f, 0f], [5f, 7.5f, 5f, 5f], false },
    };

    /// <summary>
    /// Each request is raised on the bus; the lens is read at once and then every half second of game time
    /// until the next request; after the last one also half a second later (a zoom over time: until it ends).
    /// </summary>
    [Theory]
    [MemberData(nameof(Zooms))]
    public void Zoom_sets_the_lens_from_the_start_size_at_once_or_over_its_time(string name, float scale, float[] requests, float[] lenses, bool zoomed)
    {
        var scene = Started(designer: m => m.m_scale = scale);
        Assert.Equal(CameraScene.Lens * scale, scene.HeroCamera.OrthographicSize, 3);
        int seen = 0;
        for (int r = 0; r < requests.Length; r += 2)
        {
            GameController.ZoomCamera(requests[r], requests[r + 1]);
            bool last = r + 2 >= requests.Length;
            int reads = requests[r + 1] > 0f ? (last ? 3 : 2) : (last ? 2 : 1);
            for (int k = 0; k < reads; k++)
            {
                if (k > 0) Host.RunSeconds(0.5f);
                Assert.True(Math.Abs(lenses[seen] - scene.HeroCamera.OrthographicSize) < 0.15f, $"{name}: lens {scene.HeroCamera.OrthographicSize} where {lenses[seen]} was due (read {seen})");
                seen++;
            }
        }
        Assert.Equal(lenses.Length, seen);
        Assert.Equal(zoomed, scene.Movement.Zoomed);
    }

    [Fact]
    public void A_zoom_refits_the_stretching_layers_only_and_marks_the_confiner_stale()
    {
        var scene = Started();
        var layers = scene.Background.GetComponentsInChildren<BackgroundParallax>();
        GameController.ZoomCamera(2f, 0f);
        Assert.Equal(2f, layers[0].transform.localScale.Y, 4);
        Assert.Equal(1f, layers[0].transform.localScale.X, 4);
        Assert.Equal(1f, layers[1].transform.localScale.Y, 4);
        Assert.Equal(10f, scene.Movement.CurrentParallaxSize, 4);
    }
}
