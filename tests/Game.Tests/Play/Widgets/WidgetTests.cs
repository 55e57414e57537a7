/*
 * Builds each widget by hand from bare objects, triggers it the way the game does, and steps the
 * base class's Host to check what is on screen at chosen times. The strip and the celebration are
 * raised through static GameController calls that take no widget, so a test has to build its
 * widget before making the call. Coin effects are started through their own Init instead and add
 * to MainModel.gameInfo, which is why those tests call InitGameInfo first. Timing checks are
 * cumulative: each RunSeconds goes on from where the last one stopped.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play.Widgets;

/// <summary>The level-progress strip, coin texts and bursts, the fly text and the collect celebration.</summary>
public class WidgetTests : GameTestBase
{
    /// <summary>
    /// The strip and the celebration answer static calls, so a widget left over from one test could
    /// react in the next; destroying the scenes' objects prevents that.
    /// </summary>
    protected override void Cleanup() => Scenes.DestroyAll();

    // ---- progress strip -----------------------------------------------------------------------------

    private static readonly Sprite YellowSpecial = CameraPicture("yellow-special"), YellowNormal = CameraPicture("yellow-normal");
    /// <summary>
    /// The part before the hyphen is the colour and the part after it the kind; the strip test cuts
    /// these names at the hyphen, so renaming a sprite breaks its expectations.
    /// </summary>
    private static readonly Sprite GreenSpecial = CameraPicture("green-special"), GreenNormal = CameraPicture("green-normal");

    /// <summary>
    /// Only the name matters to the tests; the blank 8 by 8 texture is there because a sprite needs
    /// one.
    /// </summary>
    private static Sprite CameraPicture(string name) => new(name, new Texture2D(name, 8, 8), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// The object is switched off before anything is added and switched on last, after it has its
    /// parent. With active false it stays off, so the caller can add components and set their
    /// fields before anything on it starts running.
    /// </summary>
    private static GameObject Ui(string name, Transform? parent, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        if (parent is not null) go.transform.SetParent(parent, false);
        if (active) go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Builds the smallest tree the strip works with: a template for each node kind, a boss picture
    /// and a resting place. The root is activated only after the fields are set, so the component
    /// never wakes with missing references.
    /// </summary>
    private LevelProgressUI Strip()
    {
        var root = Ui("level-progress", null, active: false);
        var canvas = root.AddComponent<CanvasGroup>();
        var content = Ui("strip", root.transform, active: false);
        var nodes = Ui("nodes", content.transform);
        // These three are templates and stay inactive; Nodes relies on that to tell them from the
        // nodes the strip makes.
        foreach (var kind in new[] { "node-normal", "node-bonus", "node-skin" })
        {
            var node = Ui(kind, nodes.transform, active: false);
            Ui("icon", node.transform).AddComponent<Image>();
        }
        var boss = Ui("boss", content.transform).AddComponent<Image>();
        var end = Ui("end-pos", root.transform);
        // The height of 400 is where the rise must end; the pop-in test checks the content against
        // this number.
        end.transform.localPosition = new Vector3(0f, 400f, 0f);
        var strip = root.AddComponent<LevelProgressUI>();
        strip.m_content = content;
        strip.m_canvas = canvas;
        strip.m_endPos = (RectTransform)end.transform;
        strip.m_bossAvatar = boss;
        // Order matters in both arrays: the special sprite, used for bonus and skin levels, comes
        // first and the normal one second.
        strip.m_spritesYellow = [YellowSpecial, YellowNormal];
        strip.m_spritesGreen = [GreenSpecial, GreenNormal];
        root.SetActive(true);
        return strip;
    }

    /// <summary>The nodes made: name, icon shown, icon sprite.</summary>
    private static List<(string name, bool icon, string? sprite)> Nodes(LevelProgressUI strip)
    {
        var nodes = strip.m_content!.transform.Find("nodes")!;
        var made = new List<(string, bool, string?)>();
        for (int i = 0; i < nodes.childCount; i++)
        {
            var n = nodes.GetChild(i);
            // Skips the inactive templates, which share this parent with the made nodes.
            if (!n.gameObject.activeSelf) continue;
            var icon = n.Find("icon")!;
            made.Add((n.name, icon.gameObject.activeSelf, icon.GetComponent<Image>()!.sprite?.name));
        }
        return made;
    }

    /// <summary>
    /// In the expected nodes the icon is 1 up to and including the level being played and 0 after
    /// it, and only that level is yellow. In the third case world 2 of two worlds is 2 % 2 = 0, so
    /// a0 is current; the level before it is the boss b1, so the stretch starts at a0 itself.
    /// </summary>
    public static TheoryData<string, int, int, string[]> Stretches => new()
    {
        // case, world, level, nodes as "path:icon:sprite" (sprite y/g + n/s)
        {
            "inside a world: from the start to the boss", 0, 2,
            ["node-a0:1:gn", "node-a1_bonus:1:gs", "node-a2:1:yn", "node-a3_skin:0:gs", "node-a4_BossOne:0:gn"]
        },
        {
            "just after a boss: the stretch starts there and runs into the next world", 0, 5,
            ["node-a5:1:yn", "node-b0:0:gn", "node-b1_BossTwo:0:gn"]
        },
        {
            "world numbers past the list wrap around it", 2, 0,
            ["node-a0:1:yn", "node-a1_bonus:0:gs", "node-a2:0:gn", "node-a3_skin:0:gs", "node-a4_BossOne:0:gn"]
        },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void The_strip_shows_the_stretch_to_the_next_boss_with_the_level_being_played_in_yellow(string name, int world, int level, string[] expected)
    {
        MakeLoader(["a0", "a1_bonus", "a2", "a3_skin", "a4_BossOne", "a5"], ["b0", "b1_BossTwo"]);
        MainModel.InitGameInfo(level, world, PlayMode.Normal);
        var strip = Strip();
        GameController.ShowProgressLevel();
        Assert.True(strip.m_content!.activeSelf, name);
        // Shortens a sprite name to two letters: "yellow-normal" splits into two parts and gives
        // "yn". A missing sprite becomes "??", which has no hyphen, falls to the default arm and
        // shows up as a mismatch instead of throwing.
        var got = Nodes(strip).Select(n => $"{n.name}:{(n.icon ? 1 : 0)}:{(n.sprite ?? "??").Split('-') switch { [var c, var k] => $"{c[0]}{k[0]}", _ => "??" }}");
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// No frame is stepped between the call and the check, so the strip has to be hidden by the
    /// time ShowProgressLevel returns.
    /// </summary>
    [Fact]
    public void Without_any_boss_level_the_strip_hides_again_at_once()
    {
        MakeLoader(["a0", "a1", "a2"]);
        MainModel.InitGameInfo(1, 0, PlayMode.Normal);
        var strip = Strip();
        GameController.ShowProgressLevel();
        Assert.False(strip.m_content!.activeSelf);
    }

    /// <summary>
    /// Follows one strip through its life: scale zero at the call, full size by 0.3 s, at rest by
    /// 1.9 s, then a fade that waits for the player's first move.
    /// </summary>
    [Fact]
    public void The_strip_pops_in_rises_to_its_rest_and_only_the_first_move_starts_its_fade()
    {
        MakeLoader(["a0", "a1", "a2_BossOne"]);
        MainModel.InitGameInfo(1, 0, PlayMode.Normal);
        var strip = Strip();
        GameController.ShowProgressLevel();
        var content = strip.m_content!.transform;
        Assert.Equal(Vector3.Zero, content.localScale);
        Host.RunSeconds(0.3f);
        Assert.Equal(1f, content.localScale.X, 3);
        Host.RunSeconds(1.6f);
        Assert.Equal(400f, content.localPosition.Y, 1);

        // The first move starts the three-second wait. The later inputs come 2 s into it, and the
        // check at 3.1 s already expects a lower alpha; had they restarted the wait, only 1.1 s
        // would have passed and the strip would still be opaque. By 3.4 s it must be gone.
        InputController.rightAction?.Invoke();
        Host.RunSeconds(2f);
        InputController.rightAction?.Invoke(); // a held button fires every frame: no new fade
        InputController.jumpAction?.Invoke();
        Host.RunSeconds(1.1f);
        Assert.True(strip.m_canvas!.alpha < 1f && strip.m_content.activeSelf, "the fade did not start 3 s after the first move");
        Host.RunSeconds(0.3f);
        Assert.Equal(0f, strip.m_canvas.alpha);
        Assert.False(strip.m_content.activeSelf);
    }

    // ---- coins --------------------------------------------------------------------------------------

    [Theory]
    [InlineData(50, new[] { 20, 20, 10 })]
    [InlineData(40, new[] { 20, 20 })]
    [InlineData(3, new[] { 3 })]
    [InlineData(21, new[] { 20, 1 })]
    [InlineData(0, new int[0])]
    public void A_burst_splits_its_coins_into_pieces_shown_at_most_a_hundred(int coins, int[] pieces)
        => Assert.Equal(pieces, CoinEffect.Pieces(coins));

    /// <summary>
    /// Stays inactive because it is only a source for copies: an active template would run as a
    /// coin text itself and would be found by the burst test's search for text meshes.
    /// </summary>
    private static CoinSingleEffect SingleTemplate()
    {
        var go = new GameObject("coin-single-effect");
        go.SetActive(false);
        go.AddComponent<TextMesh>();
        var coin = new GameObject("coin");
        coin.transform.SetParent(go.transform, false);
        coin.AddComponent<SpriteRenderer>();
        return go.AddComponent<CoinSingleEffect>();
    }

    /// <summary>
    /// The label is 3 × 5 = "+15" while the level is credited with 3 coins, so the two numbers must
    /// not be mixed up. The credit is read before any frame runs. The text starts at height 2, has
    /// risen one unit after 0.55 s, and is destroyed by 1.15 s.
    /// </summary>
    [Fact]
    public void A_coin_text_shows_five_times_its_coins_credits_them_at_once_rises_fades_and_goes()
    {
        MainModel.InitGameInfo(0, 0, PlayMode.Normal);
        var parent = new GameObject("level").transform;
        var single = EngineObject.Instantiate(SingleTemplate().gameObject).GetComponent<CoinSingleEffect>()!;
        single.Init(3, new Vector3(4f, 2f, 0f), parent);
        Assert.Equal("+15", single.GetComponent<TextMesh>()!.text);
        Assert.Equal(3, MainModel.gameInfo.levelCoin);
        Assert.Same(parent, single.transform.parent);
        Host.RunSeconds(0.55f);
        Assert.Equal(3f, single.transform.position.Y, 2);
        Host.RunSeconds(0.6f);
        Assert.False(single.IsAlive);
    }

    /// <summary>
    /// 50 coins split into 20, 20 and 10, shown five times larger as +100, +100 and +50, while the
    /// level is credited with the plain 50.
    /// </summary>
    [Fact]
    public void A_burst_makes_its_pieces_a_fifth_of_a_second_apart_with_the_collect_sound_and_then_goes()
    {
        MainModel.InitGameInfo(0, 0, PlayMode.Normal);
        var go = new GameObject("coin-effect");
        go.SetActive(false);
        var burst = go.AddComponent<CoinEffect>();
        burst.m_coinEffect = SingleTemplate();
        burst.m_audioCollect = new AudioClip("collect-coin", 0.4f);
        var parent = new GameObject("level").transform;
        var texts = new List<string>();
        burst.Init(50, parent);
        for (int frame = 0; frame < 40; frame++)
        {
            // Texts come and go, so they are gathered on every frame. The instance id keeps the
            // two "+100" pieces apart and stops one piece from being counted again on later
            // frames; it is cut off before comparing.
            foreach (var t in EngineObject.FindObjectsOfType<TextMesh>())
                if (!texts.Contains(t.text + "@" + t.GetInstanceID())) texts.Add(t.text + "@" + t.GetInstanceID());
            Host.Step();
        }
        Assert.Equal(["+100", "+100", "+50"], texts.Select(t => t.Split('@')[0]));
        Assert.Equal(50, MainModel.gameInfo.levelCoin);
        Assert.False(burst.IsAlive);

        // With zero coins there are no pieces, so the burst must go without needing the template
        // or sound, which are left unset here, and without changing the credit.
        var none = new GameObject("none").AddComponent<CoinEffect>();
        none.Init(0, parent);
        Host.Step();
        Assert.False(none.IsAlive);
        Assert.Equal(50, MainModel.gameInfo.levelCoin);
    }

    // ---- fly text and celebration -------------------------------------------------------------------

    [Fact]
    public void A_fly_text_floats_up_fades_and_removes_itself()
    {
        // The label starts at height 30 and must reach 100 after about 0.6 s, already partly
        // faded; the whole root, not just the label, is gone about 0.6 s later.
        var root = Ui("fly-text", null, active: false);
        var text = Ui("text", root.transform);
        var label = text.AddComponent<Text>();
        ((RectTransform)text.transform).anchoredPosition = new Vector2(30f, 30f);
        var fly = root.AddComponent<FlyText>();
        fly.m_textFly = (RectTransform)text.transform;
        root.SetActive(true);
        Host.Step();
        Host.RunSeconds(0.6f);
        Assert.Equal(100f, ((RectTransform)text.transform).anchoredPosition.Y, 1);
        Assert.True(label.color.a < 1f);
        Host.RunSeconds(0.6f);
        Assert.False(root.IsAlive);
    }

    /// <summary>
    /// Loads a real rig from the shipped content, so "rigs/hero" is read from rigs/hero.json there.
    /// Sprites resolve to null because the tests look only at animation state. The blocker and hero
    /// start inactive, so a test can tell whether the popup switched them on.
    /// </summary>
    private PopupCollectSkillEffect Celebration(string rig)
    {
        AnimationSystem.Current.TextLoader = a => File.ReadAllText(Path.Combine(ShippedGame.RepositoryContent(), a + ".json"));
        AnimationSystem.Current.DefaultSpriteResolver = _ => null;
        var root = Ui("collect-effect", null, active: false);
        var blocker = Ui("blocker", root.transform, active: false);
        var hero = Ui("hero", root.transform, active: false);
        var skeleton = hero.AddComponent<SkeletonGraphic>();
        skeleton.SkeletonDataAddress = rig;
        var popup = root.AddComponent<PopupCollectSkillEffect>();
        popup.m_skeleton = skeleton;
        popup.m_blockInput = blocker;
        popup.m_audio = new AudioClip("celebration", 1.6f);
        root.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Getting the same track entry after the second call shows that the running animation was not
    /// restarted. After 2 s nothing is showing, so the second request was not kept for later
    /// either.
    /// </summary>
    [Fact]
    public void A_celebration_plays_blue_once_behind_the_blocker_and_drops_one_raised_meanwhile()
    {
        var popup = Celebration("rigs/celebration");
        GameController.ShowCollectWeaponEffect("1", "w2");
        Assert.True(popup.Showing);
        Assert.True(popup.m_blockInput!.activeSelf);
        var entry = popup.m_skeleton!.AnimationState!.GetCurrent(0)!;
        Assert.Equal(PopupCollectSkillEffect.CelebrationAnimation, entry.Animation.Name);
        GameController.ShowCollectWeaponEffect("2", "w3");
        Assert.Same(entry, popup.m_skeleton.AnimationState.GetCurrent(0));
        Host.RunSeconds(2f);
        Assert.False(popup.Showing);
        Assert.False(popup.m_blockInput.activeSelf);
        Assert.False(popup.m_skeleton.gameObject.activeSelf);
    }

    /// <summary>
    /// The hero rig loads but has no such animation. With nothing to play, no ending would ever
    /// release the blocker, and input would stay blocked; the popup must therefore let go during
    /// the call and name both rig and animation in the log.
    /// </summary>
    [Fact]
    public void A_celebration_rig_without_blue_is_logged_and_lets_the_blocker_go_at_once()
    {
        var popup = Celebration("rigs/hero");
        using var log = new LogCapture();
        GameController.ShowCollectWeaponEffect("1", "w2");
        Assert.False(popup.Showing);
        Assert.False(popup.m_blockInput!.activeSelf);
        Assert.Contains(log.Errors, e => e.Message.Contains("rigs/hero", StringComparison.Ordinal) && e.Message.Contains("'blue'", StringComparison.Ordinal));
    }
}
