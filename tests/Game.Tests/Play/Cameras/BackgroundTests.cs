/*
 * Checks background layers at two levels, then two small camera helpers. The layer tests call Init
 * and Execute by hand with chosen camera positions, so no frame loop takes part and each number
 * can be worked out on paper. The cross-fade and rain tests build a whole CameraScene, raise
 * requests through the static GameController, advance time with Host and read the result from
 * scene.Movement. Templates must be registered with the loader's configuration before the scene is
 * built, which WithBackdrops takes care of. Objects are destroyed after each test by Cleanup.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play.Cameras;

/// <summary>Parallax layers on their own, and the follow camera's cross-fades and rain.</summary>
public class BackgroundTests : GameTestBase
{
    protected override void Cleanup() => Scenes.DestroyAll();

    // ---- one layer ----------------------------------------------------------------------------------

    private static BackgroundParallax Layer(float effect, float width, BackgroundParallax.SpritePivot pivot = BackgroundParallax.SpritePivot.Center)
    {
        // The root is dropped because the tests drive the layer component directly. Callers must
        // still call Init before Execute, since this only builds the objects.
        var root = CameraScene.Backdrop("backdrop", (effect, pivot, false, width));
        return root.GetComponentInChildren<BackgroundParallax>()!;
    }

    /// <summary>
    /// The rows fit one rule: the layer is placed at origin + camera x * effect, and the origin
    /// steps by 60 once camera x * (1 - effect) is more than 10 away from it. With effect 0.5 and
    /// camera 25, the layer is placed at 0 + 12.5; then 12.5 &gt; 10 moves the origin to 60, so the
    /// next call places it at 72.5. In the second row, 25.5 is too small a move to step again,
    /// while 30 gives 15, which is below 60 - 10, and the origin returns to 0.
    /// </summary>
    public static TheoryData<string, float, float[], float[], float[]> Steps => new()
    {
        // case, effect, camera x per call, layer x placed by each call, origin after each call (first sprite 20 wide, half view 10)
        { "half effect: steps 60 and shows it from the next call", 0.5f, [0f, 25f, 25f], [0f, 12.5f, 72.5f], [0f, 60f, 60f] },
        { "a step needs the camera to have moved more than 1", 0.5f, [25f, 25.5f, 30f], [12.5f, 72.75f, 75f], [60f, 60f, 0f] },
        { "backwards too", 0.5f, [-25f, -25f], [-12.5f, -72.5f], [-60f, -60f] },
        { "effect 1 is fixed to the view and never steps", 1f, [0f, 500f, -900f], [0f, 500f, -900f], [0f, 0f, 0f] },
        { "effect 0 is fixed to the world", 0f, [0f, 15f], [0f, 0f], [0f, 60f] },
    };

    /// <summary>
    /// Placement is checked before the origin for each call because a step shows only in the
    /// following placement. The messages carry the case name and call index, since one row covers
    /// several calls and later ones depend on the state left by earlier ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void A_layer_steps_its_origin_by_three_widths_once_the_camera_is_half_a_view_past_it(string name, float effect, float[] cameraX, float[] placedX, float[] origins)
    {
        var layer = Layer(effect, 20f);
        // Init gets the same x as the first Execute, yet that first call may still step: the
        // second row starts at 25 and already ends its first call with the origin at 60.
        layer.Init(cameraX[0], 0f);
        // The step length is three widths of the first sprite, 3 * 20 = 60, and must be known
        // after Init because the expected origins are multiples of it.
        Assert.Equal(60f, layer.m_length, 3);
        for (int i = 0; i < cameraX.Length; i++)
        {
            layer.Execute(5f, 10f, cameraX[i], 0f, -10f);
            Assert.True(MathF.Abs(placedX[i] - layer.transform.position.X) < 1e-3f, $"{name}: call {i} placed the layer at {layer.transform.position.X}, not {placedX[i]}");
            Assert.True(MathF.Abs(origins[i] - layer.m_startPosX) < 1e-3f, $"{name}: call {i} left the origin at {layer.m_startPosX}, not {origins[i]}");
        }
    }

    /// <summary>
    /// With the camera at y 3 and a half height of 5, Top gives 3 + 5 = 8, Bot gives 3 - 5 = -2 and
    /// Center stays at 3. The cast value 7 is no named pivot and pins the fallback, y 0. Depth is
    /// the camera's z plus one, -10 + 1 = -9.
    /// </summary>
    [Theory]
    [InlineData(BackgroundParallax.SpritePivot.Top, 8f)]
    [InlineData(BackgroundParallax.SpritePivot.Bot, -2f)]
    [InlineData(BackgroundParallax.SpritePivot.Center, 3f)]
    [InlineData((BackgroundParallax.SpritePivot)7, 0f)]
    public void A_layer_sticks_to_its_side_of_the_view_one_unit_behind_the_camera(BackgroundParallax.SpritePivot pivot, float y)
    {
        // Effect 1 ties x to the camera, so the expected x is simply the camera's 4 and only the
        // pivot changes between rows.
        var layer = Layer(1f, 20f, pivot);
        layer.Init(0f, 3f);
        layer.Execute(5f, 9f, 4f, 3f, -10f);
        Assert.Equal((4f, y, -9f), (layer.transform.position.X, layer.transform.position.Y, layer.transform.position.Z));
    }

    /// <summary>
    /// The starting scale differs on each axis so that a fit applied to the wrong one would show: a
    /// factor of 2 must turn (1.5, 2, 1) into (1.5, 4, 1).
    /// </summary>
    [Fact]
    public void Fit_stretches_the_height_only_and_alpha_and_colour_reach_every_sprite()
    {
        var layer = Layer(0.5f, 20f);
        layer.transform.localScale = new Vector3(1.5f, 2f, 1f);
        var second = new GameObject("second");
        second.transform.SetParent(layer.transform, false);
        second.AddComponent<SpriteRenderer>().sprite = CameraScene.Picture(5f);
        // The copy is taken after the second sprite was added, so it starts life with both
        // sprites, and the count of 2 below proves that neither was missed.
        var fresh = EngineObject.Instantiate(layer.gameObject).GetComponent<BackgroundParallax>()!;
        fresh.Init(0f, 0f);
        fresh.UpdateFit(2f);
        Assert.Equal(new Vector3(1.5f, 4f, 1f), fresh.transform.localScale);
        Assert.Equal(2, fresh.renderers.Length);
        // Alpha alone changes here and the white stays. SetColor afterwards replaces all four
        // channels, so the 0.25 does not survive it.
        fresh.SetAlpha(0.25f);
        Assert.All(fresh.renderers, r => Assert.Equal(new Color(1f, 1f, 1f, 0.25f), r.color));
        fresh.SetColor(new Color(0.5f, 0.6f, 0.7f, 1f));
        Assert.All(fresh.renderers, r => Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 1f), r.color));
    }

    // ---- cross-fades --------------------------------------------------------------------------------

    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);

    /// <summary>The scene with a configuration naming a backdrop per season, each a template made here.</summary>
    private CameraScene WithBackdrops(params (Season season, GameObject? template)[] backdrops)
    {
        // The configuration is filled before the scene is created. A null template still gets its
        // configuration entry but none in the dictionary, so the loader delegate returns null for
        // that address; this is how a test gets a season that is listed but cannot be loaded.
        var loader = MakeLoader(["w0_00"]);
        foreach (var (season, template) in backdrops)
        {
            var address = "backdrop-" + season.ToString().ToLowerInvariant();
            loader.config!.m_backgrounds.Add(new BackgroundSource { season = season, background = address });
            if (template is not null)
            {
                // Templates are live objects in the same scene, so they are parked far below the
                // view. A test can then also tell that a new background took the old one's
                // position and not its template's.
                template.transform.position = new Vector3(0f, -500f, 0f);
                _templates[address] = template;
            }
        }
        var scene = new CameraScene(designer: m => m.BackdropLoader = a => _templates.GetValueOrDefault(a));
        scene.PutHero(0f, 0f);
        // A few frames let the camera and its layers settle on the hero before a test changes
        // anything.
        Host.Run(3);
        return scene;
    }

    /// <summary>
    /// Layer 0 has effect 1 and stays with the view; layer 1 has effect 0.5 and is the one that can
    /// step, by 3 * 6 = 18.
    /// </summary>
    private static GameObject Plain(string name) => CameraScene.Backdrop(name, (1f, BackgroundParallax.SpritePivot.Bot, true, 30f), (0.5f, BackgroundParallax.SpritePivot.Bot, false, 6f));

    /// <summary>
    /// Reads the first sprite found only, which stands for the whole background as long as a fade
    /// gives its layers the same alpha.
    /// </summary>
    private static float AlphaOf(GameObject background) => background.GetComponentInChildren<SpriteRenderer>()!.color.a;

    /// <summary>
    /// At most two backgrounds exist in a fade, the current one and one outgoing. The chain runs
    /// original, autumn, winter: the second request has to retire the original at once to make room
    /// for autumn as the outgoing one.
    /// </summary>
    [Fact]
    public void A_second_change_mid_fade_drops_the_older_background_at_once_and_fades_in_over_the_half_faded_one()
    {
        var scene = WithBackdrops((Season.Autumn, Plain("autumn")), (Season.Winter, Plain("winter")));
        var original = scene.Background;
        var group = original.GetComponent<SortingGroup>()!;

        GameController.ChangeBackground(Season.Autumn, 1f);
        var autumn = scene.Movement.CurrentBackground!;
        Assert.NotSame(original, autumn);
        Assert.Same(original, scene.Movement.OutgoingBackground);
        Assert.Equal(STCameraMovement.OutgoingSortingOrder, group.sortingOrder);
        Assert.Same(original.transform.parent, autumn.transform.parent);
        Assert.Equal(original.transform.position, autumn.transform.position);
        // The new background must be invisible as soon as the call returns, before any frame has
        // run, or it would flash up at full strength.
        Assert.Equal(0f, AlphaOf(autumn));
        Host.RunSeconds(0.5f);
        float half = AlphaOf(autumn);
        // The range is wide on purpose: the test only needs a value clearly between the ends, and
        // keeps the exact one to compare after the second change.
        Assert.InRange(half, 0.1f, 0.95f);

        GameController.ChangeBackground(Season.Winter, 1f);
        var winter = scene.Movement.CurrentBackground!;
        // The original is switched off within the call, but destruction only shows after a step,
        // so the two states are asserted on either side of Host.Step.
        Assert.False(original.activeSelf);
        Assert.Same(autumn, scene.Movement.OutgoingBackground);
        Assert.Equal(STCameraMovement.OutgoingSortingOrder, autumn.GetComponent<SortingGroup>()!.sortingOrder);
        Host.Step();
        Assert.False(original.IsAlive);
        Assert.Equal(half, AlphaOf(autumn), 3); // the outgoing one keeps its colour; only the current layers fade

        Host.RunSeconds(1.1f);
        Assert.Equal(1f, AlphaOf(winter), 3);
        Assert.Null(scene.Movement.OutgoingBackground);
        // The outgoing reference is already cleared here, and one more step lets the destruction
        // of autumn take effect.
        Host.Step();
        Assert.False(autumn.IsAlive);
        Assert.Equal(2, scene.Movement.Layers.Count);
    }

    [Fact]
    public void A_new_background_starts_lined_up_with_a_camera_far_along_and_both_are_driven_during_the_fade()
    {
        // The hero is put 300 along and two seconds pass so that the camera catches up. Layers
        // that started at the world origin would then be far out of view.
        var scene = WithBackdrops((Season.Autumn, Plain("autumn")));
        scene.PutHero(300f, 0f);
        Host.RunSeconds(2f);
        GameController.ChangeBackground(Season.Autumn, 1f);
        var strip = scene.Movement.Layers[1];
        float camX = scene.Real.transform.position.X;
        float halfWidth = scene.Real.orthographicSize * 1920f / 1080f;
        float travelled = 0.5f * camX;
        // At effect 0.5 the strip's origin is compared with half the camera's x. With the camera
        // at 300 that is 150, and an origin of 144 would pass for a lens of 5, because 6 is less
        // than the half width of about 8.9.
        Assert.InRange(travelled - strip.m_startPosX, -halfWidth, halfWidth);

        var outgoing = scene.Movement.OutgoingLayers[1];
        float before = outgoing.transform.position.X;
        scene.PutHero(310f, 0f);
        // Only 0.3 of the 1 second fade passes, so the old background is still outgoing while the
        // hero's move shifts its strip.
        Host.RunSeconds(0.3f);
        Assert.NotEqual(before, outgoing.transform.position.X);
    }

    /// <summary>
    /// Each row holds a factory, so its objects are made inside the running test and not while the
    /// test data is listed. A width of -1 produces a layer without a sprite, and 0 a sprite without
    /// width, which would make the step length zero.
    /// </summary>
    public static TheoryData<string, Func<GameObject>, string> Refused => new()
    {
        { "no layer", () => { var g = new GameObject("empty"); g.AddComponent<SortingGroup>(); return g; }, "no BackgroundParallax layer" },
        { "a layer without a sprite", () => CameraScene.Backdrop("bare", (0.5f, BackgroundParallax.SpritePivot.Bot, false, -1f)), "without a sprite" },
        { "a first sprite of no width", () => CameraScene.Backdrop("flat", (0.5f, BackgroundParallax.SpritePivot.Bot, false, 0f)), "has no width" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_backdrop_that_cannot_be_laid_out_is_refused_by_name_and_the_background_stays(string name, Func<GameObject> make, string why)
    {
        var scene = WithBackdrops((Season.Lava, make()));
        var before = scene.Movement.CurrentBackground;
        using var log = new LogCapture();
        GameController.ChangeBackground(Season.Lava, 1f);
        Host.Run(3);
        Assert.Same(before, scene.Movement.CurrentBackground);
        Assert.Null(scene.Movement.OutgoingBackground);
        // Exactly one error is allowed after three more frames, so the refusal must not be retried
        // and logged every frame.
        var error = Assert.Single(log.Errors);
        Assert.Contains("backdrop-lava", error.Message, StringComparison.Ordinal);
        Assert.True(error.Message.Contains(why, StringComparison.Ordinal), $"{name}: {error.Message}");
    }

    [Fact]
    public void A_season_without_a_backdrop_or_template_is_logged_and_changes_nothing()
    {
        // Stone is listed without a template and Gold is not listed at all. The first error can
        // therefore only name the season, while the second names the address that failed to load.
        var scene = WithBackdrops((Season.Stone, null));
        var before = scene.Movement.CurrentBackground;
        using var log = new LogCapture();
        GameController.ChangeBackground(Season.Gold, 1f);
        GameController.ChangeBackground(Season.Stone, 1f);
        Assert.Same(before, scene.Movement.CurrentBackground);
        Assert.Contains(log.Errors, e => e.Message.Contains("Gold", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Message.Contains("backdrop-stone", StringComparison.Ordinal));
    }

    [Fact]
    public void Lining_up_with_a_camera_very_far_away_stops_after_its_passes_with_an_error_and_still_changes()
    {
        var scene = WithBackdrops((Season.Autumn, Plain("autumn")));
        // The camera is moved directly and no frame runs before the change, so following cannot
        // pull it back. Half of 1,000,000 is 500,000, which at 18 a step needs over 27,000 steps,
        // more than the pass limit allows.
        scene.Real.transform.position = new Vector3(1_000_000f, 0f, -10f);
        using var log = new LogCapture();
        GameController.ChangeBackground(Season.Autumn, 1f);
        Assert.Equal("backdrop-autumn", scene.Movement.CurrentBackground!.name);
        Assert.Contains(log.Errors, e => e.Message.Contains($"{STCameraMovement.MaxLayoutPasses} layout passes", StringComparison.Ordinal));
    }

    // ---- rain ---------------------------------------------------------------------------------------

    [Fact]
    public void Rain_starts_one_loop_however_often_it_is_raised_and_greys_only_the_background_it_falls_on()
    {
        // The recording backend goes in before the sound service is switched on, and the service
        // is built inactive so that its prefab is already set when it comes on.
        var audio = RecordingAudioBackend.Install();
        var soundGo = new GameObject("sound-service");
        soundGo.SetActive(false);
        var sound = soundGo.AddComponent<SoundManager>();
        sound.m_audioPrefab = ShippedAudio.Template();
        soundGo.SetActive(true);

        var scene = WithBackdrops((Season.Winter, Plain("winter")));
        GameController.UpdateWeather(Weather.Sunny);
        Assert.Null(scene.Movement.RainSound);
        GameController.UpdateWeather(Weather.Rain);
        var first = scene.Movement.RainSound;
        Assert.NotNull(first);
        // A repeated request must keep the same sound object. Counting looping voices on the
        // backend as well catches a second loop that the RainSound reference would hide.
        GameController.UpdateWeather(Weather.Rain);
        Host.Run(2);
        Assert.Same(first, scene.Movement.RainSound);
        Assert.Single(audio.Voices, v => v.Clip == scene.Movement.m_audioRain && v.Loop);
        Assert.All(scene.Background.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(STCameraMovement.RainTint, r.color));

        // Rain is never switched off here, yet the new background must end up plain white: the
        // tint belongs to the background that was current when rain was raised. The wait of 0.7
        // seconds outlasts the 0.5 second fade.
        GameController.ChangeBackground(Season.Winter, 0.5f);
        Host.RunSeconds(0.7f);
        Assert.All(scene.Movement.CurrentBackground!.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(Color.white, r.color));

        // The rain loop must not outlive the camera, or it would play on with nothing left to stop
        // it.
        EngineObject.Destroy(scene.MainCamera);
        Host.Step();
        Assert.False(first!.IsAlive);
    }
}

/// <summary>The small camera helpers: a scripted camera's blend time and a tint that comes on with its object.</summary>
public class CameraHelperTests : GameTestBase
{
    protected override void Cleanup() => Scenes.DestroyAll();

    /// <summary>
    /// The event is static, so the handler is removed in the finally block; left in place it would
    /// go on recording in later tests.
    /// </summary>
    [Fact]
    public void A_blend_controller_sets_the_blend_time_each_time_it_comes_on_and_flagged_goes_off_as_a_cut_scene_finishes()
    {
        var times = new List<float>();
        Action<float> record = times.Add;
        GameController.updateBlendTimeEvent += record;
        try
        {
            var go = new GameObject("scripted-camera");
            go.SetActive(false);
            var blend = go.AddComponent<CameraBlendController>();
            blend.BlendTime = 2.5f;
            go.SetActive(true);
            go.SetActive(false);
            // The value is changed while the object is off, which shows that it is read anew at
            // each activation and not remembered from the first.
            blend.m_blendTime = 0.5f;
            go.SetActive(true);
            Assert.Equal([2.5f, 0.5f], times);

            // Created only after the times are compared, because a controller on an active object
            // would raise the event itself and add an entry. It is left unflagged to show that the
            // finish switches off flagged cameras only.
            var other = new GameObject("kept-camera").AddComponent<CameraBlendController>();
            blend.m_hasToBeDisable = true;
            go.SetActive(false);
            CutSceneController.BeginFinish(); // a switched-off camera still hears it
            go.SetActive(true);
            CutSceneController.BeginFinish();
            Assert.False(go.activeSelf);
            Assert.True(other.gameObject.activeSelf);
        }
        finally { GameController.updateBlendTimeEvent -= record; }
    }

    /// <summary>
    /// Samples the tint part way through its 1 second and again at 1.1 seconds. The middle check
    /// accepts any red between the ends, so it requires a gradual change but no particular curve.
    /// </summary>
    [Fact]
    public void A_background_tint_turns_its_sprites_to_the_colour_over_its_time_each_time_it_is_enabled()
    {
        var sprite = new GameObject("sky").AddComponent<SpriteRenderer>();
        var go = new GameObject("cave-tint");
        // The component is set up while its object is off, because enabling it starts the change
        // with whatever colour, time and sprites it holds then.
        go.SetActive(false);
        var tint = go.AddComponent<ChangeBackgroundColor>();
        tint.m_targetColor = new Color(0.2f, 0.2f, 0.4f, 1f);
        tint.m_changeTime = 1f;
        tint.m_renderers = [sprite];
        go.SetActive(true);
        Host.RunSeconds(0.5f);
        Assert.InRange(sprite.color.r, 0.21f, 0.99f);
        Host.RunSeconds(0.6f);
        Assert.Equal((0.2f, 0.2f, 0.4f, 1f), (MathF.Round(sprite.color.r, 3), MathF.Round(sprite.color.g, 3), MathF.Round(sprite.color.b, 3), sprite.color.a));
    }
}
