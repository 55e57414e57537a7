/*
 * Checks the things that give loot: chests, crates of the newer and older kind, the hitter that
 * breaks crates, and reward bubbles. Chest, Box and Bubble each build an inactive object, fill its
 * fields and wake it; the tests then touch or hit it and step the world until it has paid or gone.
 * ShownTexts and Thrown find what came out by searching the level for active copies, so the
 * templates must stay inactive. Coins are counted in units, and the texts show five for each unit
 * before inflation. Level results, coin inflation and the editor setting are shared state, so the
 * constructor and Dispose reset them.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Hazards;

/// <summary>
/// Chests, cracking boxes of both generations, the box hitter and the rewarded-ad bubbles with their drops,
/// built in code over flat ground, with the shipped coin text and a seeded random source.
/// </summary>
public sealed class LootTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the random throws and draws the same on each run.
    /// </summary>
    private readonly MonsterWorld _m = new(seed: 11);
    private ObjectWorld W => _m.W;

    public LootTests()
    {
        _m.Floor();
        // A fresh level result and no inflation keep the shown coins at five times the units,
        // unless a test sets its own level and ratio.
        MainModel.levelResult = new LevelResult();
        RemoteConfig.ratioCoinInflation = 0;
    }

    public void Dispose()
    {
        // The paid bubble test turns this on to make a video available. It is put back first,
        // while the world that holds the host is still open.
        W.Host.Context.Settings.IsEditor = false;
        _m.Dispose();
    }

    private static int LevelCoins => MainModel.gameInfo.levelCoin;

    private ObjectChest Chest(int coins)
    {
        var go = HazardRig.Inactive(W, "chest", new Vector2(0f, 0f)); // the default layer: weapons pass through pickups
        ObjectWorld.TriggerBox(go, 1.5f, 1.2f, 0.6f);
        var chest = go.AddComponent<ObjectChest>();
        chest.coins = coins;
        chest.m_center = MonsterWorld.Child(go, "center", new Vector2(0f, 1f)).transform;
        var text = W.Template("objects/coin-single-effect", new Vector2(0f, 1.5f));
        // Inactive, so that ShownTexts counts the copies the chest shows and not this template.
        text.SetActive(false);
        chest.m_coinEffect = text;
        chest.m_animation = HazardRig.Figure(go, "idle:1", "open:0.5");
        chest.m_audioOpen = HazardRig.Clip("chest");
        chest.m_audioCollect = HazardRig.Clip("collect-coin");
        go.SetActive(true);
        _m.Step();
        return chest;
    }

    /// <summary>A swing of the hero's weapon: a kinematic trigger tagged "weapon" put on the chest.</summary>
    private GameObject Swing(Vector2 at, string tag = "weapon")
    {
        var go = W.Make("blade", at, "PlayerWeapon", tag);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        ObjectWorld.TriggerBox(go, 0.6f, 0.6f);
        return go;
    }

    /// <summary>
    /// The search includes inactive objects and then filters on each object's own switch, so a text
    /// counts as shown once it has been turned on itself.
    /// </summary>
    private List<string> ShownTexts() => W.Level.GetComponentsInChildren<CoinSingleEffect>(true)
        .Where(c => c.gameObject.activeSelf).Select(c => c.GetComponent<TextMesh>()!.text).ToList();

    /// <summary>
    /// 23 units are shown as 23 x 5 = 115, split into 100 and 15; 7 units make 35, and 100 units
    /// make 500, five texts of 100.
    /// </summary>
    [Theory]
    [InlineData(23, new[] { "+100", "+15" })]
    [InlineData(7, new[] { "+35" })]
    [InlineData(100, new[] { "+100", "+100", "+100", "+100", "+100" })]
    public void A_chest_pays_its_coins_in_texts_of_a_hundred_shown_coins_a_fifth_of_a_second_apart(int coins, string[] texts)
    {
        var chest = Chest(coins);
        Swing(new Vector2(0.3f, 0.6f));
        _m.Step(2);
        Assert.True(chest.m_opened);
        Assert.Equal("open", HazardRig.Playing(chest.m_animation!));
        Assert.Equal(1, W.Heard("chest"));
        // Two steps after the swing only the first text is out; the others follow at their
        // interval.
        Assert.Equal(texts.Take(1), ShownTexts());
        var seen = new List<string>(ShownTexts());
        for (int i = 0; i < 80 && chest; i++)
        {
            _m.Step();
            foreach (var t in ShownTexts()) if (seen.Count(s => s == t) < ShownTexts().Count(s => s == t)) seen.Add(t);
        }
        // The level is paid in units, so 23 is added for the 115 shown.
        Assert.Equal(coins, LevelCoins);
        // The sound is heard once per text, which also proves the number of texts when several of
        // them read the same.
        Assert.Equal(texts.Length, W.Heard("collect-coin"));
        // A destroyed object compares as false, which is also what ends the loop above early.
        Assert.False(chest, "the chest stays after paying");
    }

    [Fact]
    public void A_chest_of_nothing_opens_and_goes_at_once_and_only_a_weapon_opens_a_chest()
    {
        // With nothing to pay there is no text to wait for, so the chest is already gone after the
        // two steps that open it.
        var empty = Chest(0);
        var blade = Swing(new Vector2(0.3f, 0.6f));
        _m.Step(2);
        Assert.False(empty);
        Assert.Equal(0, LevelCoins);
        EngineObject.Destroy(blade);
        // Destroy takes effect at the end of the frame; without this step the old blade would
        // still be there to open the next chest.
        _m.Step();

        var full = Chest(5);
        W.Hero(new Vector2(0f, 0.05f));
        // The hero stands in the chest's trigger for half a second, and the chest stays closed
        // because he does not carry the weapon tag.
        _m.Seconds(0.5f);
        Assert.False(full.m_opened);
    }

    /// <summary>
    /// A row needs a value above 0 and a draw no higher than its rate: with a rate of 50 a draw of
    /// 50 throws and 51 does not.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, true)]    // a 0 % row still throws on a draw of 0
    [InlineData(1, 0, 1, false)]
    [InlineData(1, 100, 99, true)]
    [InlineData(2, 50, 50, true)]
    [InlineData(2, 50, 51, false)]
    [InlineData(0, 100, 0, false)] // no copies: never
    public void A_row_throws_when_the_draw_is_at_most_its_chance(int value, int rate, int draw, bool throws)
        => Assert.Equal(throws, new CrackingChestReward { value = value, spawnRate = rate }.Throws(draw));

    /// <summary>
    /// Makes an inactive template for thrown items. Without gravity a copy keeps the speed it was
    /// thrown with, so the tests can read that speed some steps later.
    /// </summary>
    private static GameObject Loot(GameObject parent, string name)
    {
        var t = MonsterWorld.Child(parent, name, layer: "Loot");
        t.SetActive(false);
        var body = t.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        t.AddComponent<CircleCollider2D>().radius = 0.2f;
        return t;
    }

    /// <summary>
    /// Builds a newer crate with 100 hit points and the given reward rows. The loot templates hang
    /// under the level and not under the crate, so they do not go when it is destroyed.
    /// </summary>
    private STCrackingBox Box(params CrackingChestReward[] rows)
    {
        var go = HazardRig.Inactive(W, "crate", new Vector2(0f, 0f), "Ground", "ground");
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 1f);
        box.offset = new Vector2(0f, 0.5f);
        var bar = MonsterWorld.Child(go, "bar", new Vector2(0f, 1.3f));
        var fill = MonsterWorld.Child(bar, "hp-progress").AddComponent<SpriteRenderer>();
        fill.size = new Vector2(STObjectInteractive.MAX_WIDTH_PROGRESS, 0.08f);
        // The second bar is given no field here; it carries the name in TrailingBarName and starts
        // as wide as the fill.
        MonsterWorld.Child(bar, STObjectInteractive.TrailingBarName).AddComponent<SpriteRenderer>().size = fill.size;
        var templates = MonsterWorld.Child(W.Level.gameObject, "templates");
        var crate = go.AddComponent<STCrackingBox>();
        crate.maxHP = 100f;
        crate.knockbackStrength = 0f;
        crate.healthProgress = fill;
        crate.m_rewards = rows;
        // Sideways the throw may be anything from -3 to 3, upwards it is 8.
        crate.m_force = new Vector2(3f, 8f);
        crate.m_coinObj = Loot(templates, "loose-coin");
        crate.m_heartObj = Loot(templates, "loose-heart");
        crate.m_healPotionMini = Loot(templates, "potion-mini");
        crate.m_healPotionLarge = Loot(templates, "potion-large");
        crate.m_effectBroken = MonsterWorld.Child(templates, "fx-crate", new Vector2(0f, 0.5f));
        crate.m_effectBroken.SetActive(false);
        crate.m_audiosBreak = [HazardRig.Clip("explosion")];
        // The 0.3 seconds of the "dead" animation decide how long the broken crate stays.
        crate.skeletonAnimation = HazardRig.Figure(go, "idle:1", "hit:0.2", "dead:0.3");
        crate.deadAnimation = "dead";
        go.SetActive(true);
        _m.Step();
        return crate;
    }

    /// <summary>
    /// Matches the start of the name, so a copy with something added to its name is found too, and
    /// leaves out the inactive templates.
    /// </summary>
    private List<GameObject> Thrown(string name) => W.Level.GetComponentsInChildren<Rigidbody2D>(true)
        .Select(b => b.gameObject).Where(g => g.activeSelf && g.name.StartsWith(name, StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(0f, 0f)]  // struck from the left: the effect stands as placed
    [InlineData(3f, 90f)] // from the right: turned a quarter
    public void A_broken_crate_shows_its_effect_then_throws_every_row_that_draws_and_goes_after_its_death(float attackerX, float turned)
    {
        var crate = Box(
            new CrackingChestReward { rewardType = CrackingChestRewardType.Coin, value = 3, spawnRate = 100 },
            new CrackingChestReward { rewardType = CrackingChestRewardType.Heart, value = 1, spawnRate = 100 },
            new CrackingChestReward { rewardType = CrackingChestRewardType.HealPotionLarge, value = 0, spawnRate = 100 });
        // A 0 in the data means the left side and puts the attacker at x -3; standing at 0 he
        // would be on neither side of the crate.
        var attacker = W.Make("attacker", new Vector2(attackerX == 0f ? -3f : attackerX, 0f));
        // The damage equals maxHP, so one hit breaks the crate.
        crate.OnHit(new DamageDealerInfo { damage = 100, attacker = attacker.transform });
        var fx = W.Level.GetComponentsInChildren<Transform>(true).Single(t => t.name.StartsWith("fx-crate", StringComparison.Ordinal) && t.gameObject.activeSelf);
        Assert.Equal(turned, fx.eulerAngles.Z, 2);
        // Read before any step: the hit shows the effect at once, while the loot comes in the
        // steps after it.
        Assert.Empty(Thrown("loose-coin"));
        _m.Step(3);
        var coins = Thrown("loose-coin");
        Assert.Equal(3, coins.Count);
        Assert.Single(Thrown("loose-heart"));
        // This row has a rate of 100 but a value of 0, so it throws nothing.
        Assert.Empty(Thrown("potion-large"));
        Assert.All(coins, c =>
        {
            var v = c.GetComponent<Rigidbody2D>()!.velocity;
            Assert.InRange(v.X, -3f, 3f);
            Assert.Equal(8f, v.Y, 0); // an impulse of 8 on a body of mass 1
            // The copies belong to the level, so they stay when the crate is destroyed.
            Assert.Same(W.Level, c.transform.parent);
        });
        // The collider is off while the death animation still plays, so the broken crate no longer
        // blocks.
        Assert.False(crate.GetComponent<BoxCollider2D>()!.enabled);
        _m.Seconds(0.5f);
        Assert.False(crate, "the crate stays after its death animation");
    }

    [Fact]
    public void The_box_hitter_breaks_a_crate_in_one_blow_of_its_whole_hit_points()
    {
        var crate = Box(new CrackingChestReward { rewardType = CrackingChestRewardType.Coin, value = 1, spawnRate = 100 });
        // The crate is awake by now with 100 points, so both the maximum and the current points
        // are raised by hand.
        crate.maxHP = 100.7f;
        crate.m_currentHP = 100.7f;
        // The hitter starts clear of the crate, from x 3.6 to 4.4 against a right side at 0.5, so
        // that moving it to 0.2 makes a fresh contact.
        var hitter = W.Make("boulder", new Vector2(4f, 0.5f));
        var body = hitter.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        ObjectWorld.TriggerBox(hitter, 0.8f, 0.8f);
        hitter.AddComponent<STObjectBoxHitter>();
        _m.Step();
        ObjectWorld.Put(body, new Vector2(0.2f, 0.5f));
        _m.Step(2);
        Assert.Equal(0.7f, crate.m_currentHP, 3); // trunc(100.7) = 100
        Assert.Same(hitter.transform, crate.m_damageDealer!.attacker);
    }

    /// <summary>
    /// The first touch starts the 0.3 second delay; the second must not start another break. A
    /// double break would give four coins and two explosions in place of two and one.
    /// </summary>
    [Fact]
    public void An_older_crate_touched_twice_during_its_break_delay_breaks_once()
    {
        var go = HazardRig.Inactive(W, "old-crate", new Vector2(0f, 0f), "Ground", "ground");
        var solid = go.AddComponent<BoxCollider2D>();
        solid.size = new Vector2(1f, 1f);
        solid.offset = new Vector2(0f, 0.5f);
        var crate = go.AddComponent<ObjectCrackingBox>();
        var templates = MonsterWorld.Child(W.Level.gameObject, "templates");
        crate.m_coinObj = Loot(templates, "loose-coin");
        crate.m_heartObj = Loot(templates, "loose-heart");
        // The value of 2 sets how many pieces are thrown.
        crate.m_rewards = [new CrackingChestReward { rewardType = CrackingChestRewardType.HealPotionMini, value = 2, spawnRate = 100 }];
        crate.m_brokenDelay = 0.3f;
        crate.m_audiosBreak = [HazardRig.Clip("explosion")];
        crate.m_animation = HazardRig.Figure(go, "idle:1", "broken2:0.4");
        go.SetActive(true);
        var hero = _m.Hero(new Vector2(-1.2f, 0.05f));
        _m.Step();
        // Each round drives the hero into the crate's left side and then puts him back where he
        // started, which makes two separate touches.
        for (int i = 0; i < 2; i++)
        {
            hero.Body.velocity = new Vector2(4f, 0f);
            _m.Step(6);
            hero.MoveTo(new Vector2(-1.2f, 0.05f));
            hero.Body.velocity = Vector2.Zero;
            _m.Step();
        }
        _m.Seconds(0.5f);
        Assert.True(crate.m_broken);
        Assert.Equal(2, Thrown("loose-coin").Count); // a potion row throws coins from the older crate
        Assert.Equal(1, W.Heard("explosion"));
        // Leaves time for the 0.4 second "broken2" animation, after which the crate goes.
        _m.Seconds(1f);
        Assert.False(crate);
    }

    /// <summary>
    /// The setup callback runs before the object wakes, so components it adds or sizes it changes
    /// are in place from the first frame. The steps afterwards bring the bubble to its resting
    /// state with label and animation set.
    /// </summary>
    private ObjectAds Bubble(ObjectAds.Type type, int quantity, bool free, Action<ObjectAds, GameObject>? setup = null)
    {
        var go = HazardRig.Inactive(W, $"bubble-{type}", new Vector2(0f, 1.5f), "Pickup");
        ObjectWorld.TriggerBox(go, 1f, 1f);
        var bubble = go.AddComponent<ObjectAds>();
        bubble.m_spriteType = type;
        bubble.m_quantity = quantity;
        bubble.m_isFree = free;
        bubble.m_text = MonsterWorld.Child(go, "label").AddComponent<TextMesh>();
        bubble.m_background = HazardRig.Figure(go, "Free-form:1", "Try-form:1", "close-wings:0.3");
        bubble.m_iconAds = MonsterWorld.Child(go, "icon-ads");
        MonsterWorld.Child(go, ObjectAds.TokenName);
        bubble.m_explodeEff = MonsterWorld.Child(W.Level.gameObject, "fx-bubble");
        bubble.m_explodeEff.SetActive(false);
        bubble.m_audioEatItem = HazardRig.Clip("grant");
        var text = W.Template("objects/coin-single-effect", new Vector2(0f, 1.5f));
        text.SetActive(false);
        // Hung under the bubble with its world position kept, and inactive like the other
        // templates.
        text.transform.SetParent(go.transform, true);
        bubble.m_textCointEffect = text;
        setup?.Invoke(bubble, go);
        go.SetActive(true);
        _m.Step(4);
        return bubble;
    }

    /// <summary>
    /// Coins are labelled at five per unit, so 4 gives +20, while hearts show their plain number. A
    /// heart amount of 0 and a single magnet get no label.
    /// </summary>
    [Theory]
    [InlineData(ObjectAds.Type.Heart, 2, "+2")]
    [InlineData(ObjectAds.Type.Heart, 0, "")]
    [InlineData(ObjectAds.Type.Coin, 4, "+20")]
    [InlineData(ObjectAds.Type.Magnet, 1, "")]
    [InlineData(ObjectAds.Type.Magnet, 2, "+2")]
    [InlineData(ObjectAds.Type.BigMike, 1, "")]
    public void A_bubble_labels_its_reward(ObjectAds.Type type, int quantity, string label)
        => Assert.Equal(label, ObjectAds.Label(type, quantity));

    [Fact]
    public void A_coin_bubble_at_level_12_with_an_inflation_of_3_shows_56_and_pays_11_units()
    {
        // Level and ratio are set before the bubble is built, because its label is already written
        // when the helper returns.
        MainModel.levelResult.fakeLevelIndex = 12;
        RemoteConfig.ratioCoinInflation = 3;
        var bubble = Bubble(ObjectAds.Type.Coin, 4, free: true);
        // The figures agree with 4 x 5 = 20 plus 12 x 3 = 36, together 56. Paid back in units, 56
        // / 5 = 11.2 becomes 11.
        Assert.Equal("+56", bubble.m_text!.text);
        Assert.Equal("Free-form", HazardRig.Playing(bubble.m_background!));
        Assert.False(bubble.m_iconAds!.activeSelf);
        W.Hero(new Vector2(0f, 0.6f));
        _m.Step(2);
        Assert.Equal(11, LevelCoins);
        Assert.False(bubble);
        Assert.Equal(1, W.Heard("grant"));
    }

    [Fact]
    public void A_free_bubble_touched_by_both_hero_colliders_in_one_step_pays_once()
    {
        // The bubble is widened to 3 by 3 so that it reaches both of the hero's colliders at once.
        var bubble = Bubble(ObjectAds.Type.Heart, 1, free: true, setup: (_, go) => go.GetComponent<BoxCollider2D>()!.size = new Vector2(3f, 3f));
        int hearts = MainModel.totalHeart;
        var hero = W.Hero(new Vector2(0f, 0.5f));
        // A second body collider on the hero: both reach the bubble in the same step.
        var second = hero.Object.AddComponent<BoxCollider2D>();
        second.size = new Vector2(0.5f, 0.5f);
        second.offset = new Vector2(0f, 1.2f);
        _m.Step(2);
        // One heart and not two: the first touch claims the bubble, and the second finds it taken.
        Assert.Equal(hearts + 1, MainModel.totalHeart);
        Assert.False(bubble);
    }

    [Fact]
    public void A_paid_bubble_whose_video_is_unavailable_stays_and_can_be_touched_again()
    {
        var bubble = Bubble(ObjectAds.Type.Heart, 1, free: false);
        Assert.Equal("Try-form", HazardRig.Playing(bubble.m_background!));
        Assert.True(bubble.m_iconAds!.activeSelf);
        int hearts = MainModel.totalHeart;
        var hero = W.Hero(new Vector2(0f, 0.6f));
        _m.Step(2);
        Assert.True(bubble);
        // After the failed offer the claim is given up and the collider stays on; otherwise the
        // bubble could not be touched again.
        Assert.False(bubble.Claimed);
        Assert.True(bubble.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(hearts, MainModel.totalHeart);
        Assert.Equal(0, W.Heard("grant"));

        // The feet alone offer nothing; once a video can be watched, the body's touch claims it.
        W.Host.Context.Settings.IsEditor = true;
        hero.MoveTo(new Vector2(20f, 0f));
        // He must be out for a moment, because a touch counts on entering and he still stands in
        // the bubble from before.
        _m.Step(2);
        hero.MoveTo(new Vector2(0f, 1.75f)); // feet inside, body above
        _m.Step(2);
        Assert.False(bubble.Claimed, "the hero's feet claimed the bubble");
        hero.MoveTo(new Vector2(20f, 0f));
        _m.Step(2);
        hero.MoveTo(new Vector2(0f, 0.6f));
        _m.Step(2);
        Assert.True(bubble.Claimed);
        Assert.Equal("close-wings", HazardRig.Playing(bubble.m_background!));
        Assert.False(bubble.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(1, W.Heard("grant"));
        // The claim, the sound and the closing animation come at once, but the heart only follows
        // the 0.3 seconds of "close-wings".
        Assert.Equal(hearts, MainModel.totalHeart); // paid when the wings are closed
        _m.Seconds(0.5f);
        Assert.Equal(hearts + 1, MainModel.totalHeart);
        Assert.False(bubble);
        // One active copy of the effect is left in the level, while its template stays inactive.
        Assert.Single(W.Level.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("fx-bubble", StringComparison.Ordinal) && t.gameObject.activeSelf);
    }

    [Fact]
    public void A_drop_bubble_throws_one_copy_per_entry_whatever_the_amount_within_its_force_ranges()
    {
        var templates = MonsterWorld.Child(W.Level.gameObject, "templates");
        var ball = Loot(templates, "big-ball");
        // The copies carry this component too, which is where the dropper writes the key and the
        // ad flag read below.
        ball.AddComponent<Dropable>();
        var bubble = Bubble(ObjectAds.Type.BigMike, 1, free: true, setup: (_, go) =>
            go.AddComponent<ItemDropper>().itemList =
            [
                new ItemToDrop { item = ball, amount = 5, xForce = 50f, yForce = 300f, keyTrigger = "k1", hasAds = false },
                new ItemToDrop { item = ball, amount = 0, xForce = 50f, yForce = 300f, secondKeyTrigger = "k2", hasAds = true },
                new ItemToDrop { item = ball, amount = 2, xForce = 50f, yForce = 300f },
            ]);
        W.Hero(new Vector2(0f, 0.6f));
        _m.Step(2);
        Assert.False(bubble);
        var thrown = Thrown("big-ball");
        // Amounts of 5, 0 and 2 still give one copy each, three in all.
        Assert.Equal(3, thrown.Count);
        // Only the first entry sets keyTrigger; the second sets secondKeyTrigger, which does not
        // show up here.
        Assert.Equal(new[] { "k1", "", "" }, thrown.Select(t => t.GetComponent<Dropable>()!.keyTrigger));
        Assert.Equal(new[] { false, true, false }, thrown.Select(t => t.GetComponent<Dropable>()!.hasAds));
        Assert.All(thrown, t =>
        {
            var v = t.GetComponent<Rigidbody2D>()!.velocity;
            // A force acts for one frame, so on a body of mass 1 a force of 50 gives a speed of 50
            // times the frame length.
            Assert.InRange(v.X, -50f * ObjectWorld.Frame, 50f * ObjectWorld.Frame);
            // Upwards the force lies between 200 and 300 for a yForce of 300; the 0.01 allows for
            // rounding.
            Assert.InRange(v.Y, 200f * ObjectWorld.Frame - 0.01f, 300f * ObjectWorld.Frame + 0.01f);
        });
    }
}
