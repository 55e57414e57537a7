using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects;

/// <summary>Coins, bursts, hearts, heals and stars from the shipped templates, touched by the stand-in hero.</summary>
public sealed class PickupTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly List<GameObject> _destroyedReports = new();

    public PickupTests() => GameController.objectDestroyedEvent += OnDestroyed;

    public void Dispose()
    {
        // Unhooked before the world goes, so nothing raised while its objects are destroyed
        // reaches the list.
        GameController.objectDestroyedEvent -= OnDestroyed;
        _w.Dispose();
    }

    private void OnDestroyed(GameObject go) => _destroyedReports.Add(go);

    /// <summary>
    /// Parks the hero far to the left, so it touches nothing until the test moves it.
    /// </summary>
    private StandInHero HeroAway() => _w.Hero(new Vector2(-20f, 0f));

    /// <summary>
    /// A destroyed engine object leaves a non-null reference that converts to false, so this tests
    /// truth and not null.
    /// </summary>
    private static bool Gone(Component c) => !c || !c.gameObject;

    // ---- placed and loose coins ---------------------------------------------------------------------

    [Fact]
    public void A_magnet_pulls_a_placed_coin_a_fifth_of_the_way_per_frame_but_only_the_hero_takes_it()
    {
        var coin = _w.Template<ObjectCoin>("objects/pickups/coin", new Vector2(0f, 0f));
        var magnet = _w.Make("magnet", new Vector2(0.5f, 0f), tag: LevelObjects.TagMagnet);
        var field = magnet.AddComponent<Rigidbody2D>();
        field.bodyType = RigidbodyType2D.Kinematic;
        ObjectWorld.TriggerBox(magnet, 1f, 1f);
        _w.StepUntil(() => coin.m_target is not null, "the magnet touched the coin");

        ObjectWorld.Put(field, new Vector2(10f, 0f));
        // One frame passes before measuring, so that the first reading already follows the
        // magnet's new place.
        _w.Step();
        float before = coin.transform.position.X;
        _w.Step();
        float after = coin.transform.position.X;
        // Each frame covers 0.2 of the distance left: from x = 2 the next place is 2 + 8 * 0.2 =
        // 3.6. The steps shrink, so the wait below accepts 0.01 short of the magnet.
        Assert.Equal(before + (10f - before) * 0.2f, after, 3);
        _w.StepUntil(() => MathF.Abs(coin.transform.position.X - 10f) < 0.01f, "the coin reached the magnet");
        Assert.False(Gone(coin));
        Assert.Equal(0, MainModel.gameInfo.levelCoin);

        var hero = HeroAway();
        // The torso collider sits 0.9 above the hero's origin, so standing 0.9 lower centres it on
        // the coin.
        hero.MoveTo(new Vector2(10f, -0.9f));
        // Kept while the coin still exists; the text and effect are looked up under it after the
        // coin is gone.
        var parent = coin.transform.parent!;
        _w.StepUntil(() => Gone(coin), "the hero took the coin");
        Assert.Equal(1, MainModel.gameInfo.levelCoin);
        Assert.Single(_destroyedReports);
        Assert.Equal(1, _w.Heard("collect-coin"));
        var text = Assert.Single(parent.GetComponentsInChildren<TextMesh>(), t => t.text == "+5");
        var holder = parent.Find("effect")!;
        Assert.True(holder.gameObject.activeSelf);
        _w.Seconds(1.2f);
        Assert.True(Gone(text), "the floating text outlived its second");
        Assert.False(holder, "the collect effect outlived its animation");
    }

    [Fact]
    public void A_loose_coin_is_taken_through_its_relayed_area_and_tells_no_watcher()
    {
        // The block's top is at y = 0, so the coin dropped from y = 1 must come to rest just above
        // it before the hero arrives.
        _w.Block(-5f, -1f, 5f, 0f);
        var coin = _w.Template<ObjectSingleCoinPhysics>("objects/pickups/coin-single", new Vector2(0f, 1f));
        _w.Seconds(1f);
        Assert.InRange(coin.transform.position.Y, 0f, 0.5f);
        var hero = HeroAway();
        hero.MoveTo(new Vector2(0f, 0f));
        _w.StepUntil(() => Gone(coin), "the hero took the loose coin");
        Assert.Equal(1, MainModel.gameInfo.levelCoin);
        Assert.Empty(_destroyedReports);
    }

    // ---- bursts -------------------------------------------------------------------------------------

    private STObjectCoinPhysicsSpawner Spawner(int valueCoins = 100, int maxDrop = 1, int number = 3)
    {
        // The defaults give one burst of three coins worth 100 each; callers override what their
        // case is about before raising "drop".
        var spawner = _w.Template<STObjectCoinPhysicsSpawner>("objects/pickups/coin-spawner", new Vector2(0f, 1f));
        spawner.m_key = "drop";
        spawner.m_valueCoins = valueCoins;
        spawner.m_maxDrop = maxDrop;
        spawner.m_numberCoin = number;
        return spawner;
    }

    /// <summary>
    /// Units are the value divided by five in whole numbers, and the text is units times five: 100
    /// gives 20 and "+100", while 3 gives 0 and "+0", not "+3".
    /// </summary>
    public static TheoryData<int, int, string> CoinValues => new()
    {
        { 5, 1, "+5" },
        { 100, 20, "+100" },
        { 3, 0, "+0" },
    };

    [Theory]
    [MemberData(nameof(CoinValues))]
    public void A_burst_coin_pays_its_value_over_five_in_units_and_shows_five_times_that(int valueCoins, int units, string shown)
    {
        _w.Block(-5f, -1f, 5f, 0f);
        var spawner = Spawner(valueCoins, number: 1);
        GameController.DoTrigger("drop", true, null);
        _w.Seconds(1f);
        var coin = Assert.Single(spawner.m_coins);
        var hero = HeroAway();
        hero.MoveTo(new Vector2(coin.transform.position.X, coin.transform.position.Y - 0.9f));
        _w.StepUntil(() => !coin, "the hero took the burst coin");
        Assert.Equal(units, MainModel.gameInfo.levelCoin);
        Assert.Contains(_w.Level.GetComponentsInChildren<TextMesh>(), t => t.text == shown);
        // A taken coin also leaves the spawner's list, not just the scene.
        Assert.Empty(spawner.m_coins);
    }

    /// <summary>
    /// Columns are coin value, total and expected count. A total of 7 in coins of 5 gives 1 and
    /// loses the 2 left over; 99 in coins of 100 gives none.
    /// </summary>
    public static TheoryData<int, int, int> Splits => new()
    {
        { 5, 100, 20 },
        { 5, 7, 1 },
        { 100, 99, 0 },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void UpdateCoin_splits_a_total_into_whole_coins_and_drops_the_remainder(int valueCoins, int total, int coins)
    {
        var spawner = Spawner(valueCoins);
        spawner.UpdateCoin(total);
        Assert.Equal(coins, spawner.m_numberCoin);
    }

    [Fact]
    public void A_coin_value_of_zero_makes_no_coins_and_says_so_instead_of_dividing_by_it()
    {
        // The count starts at 4, so the zero found at the end must have been written and is not a
        // default.
        var spawner = Spawner(valueCoins: 0, number: 4);
        spawner.UpdateCoin(100);
        GameController.DoTrigger("drop", true, null);
        _w.Step(5);
        Assert.Equal(0, spawner.m_numberCoin);
        Assert.Empty(spawner.m_coins);
        Assert.Contains(_w.Errors, e => e.Contains("STObjectCoinPhysicsSpawner.m_valueCoins is 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spawner_releases_on_its_first_two_true_keys_and_ignores_false_keys_other_keys_and_later_ones()
    {
        _w.Block(-5f, -1f, 5f, 0f);
        var spawner = Spawner(maxDrop: 2, number: 3);
        var area = spawner.m_collider!;
        Assert.False(area.enabled);
        int bursts = 0;
        List<GameObject>? last = null;
        void Raise(string key, bool state)
        {
            GameController.DoTrigger(key, state, null);
            // A burst is recognised by the spawner holding a different list instance, not by coin
            // counts. A spawner that refilled the same list would go uncounted here.
            if (!ReferenceEquals(last, spawner.m_coins)) { bursts++; last = spawner.m_coins; }
            _w.Step(5);
        }
        // Seeded with the list held before any key, so that list is not taken for a burst.
        last = spawner.m_coins;
        Raise("drop", false);
        Raise("other", true);
        Raise("drop", true);
        Assert.False(area.enabled, "the area stayed on after the burst");
        Raise("drop", true);
        Raise("drop", true);
        Assert.Equal(2, bursts);
        Assert.Equal((2, true), (spawner.m_dropCounter, spawner.m_dropped));
        // Two bursts of three make six. They are counted under the level because m_coins was
        // replaced by the second burst.
        Assert.Equal(6, _w.Level.GetComponentsInChildren<Rigidbody2D>().Count(b => b.name == "coin(Clone)"));
    }

    [Fact]
    public void An_auto_collected_burst_flies_home_after_two_seconds_and_a_coin_without_its_effect_stays_put()
    {
        _w.Block(-5f, -1f, 5f, 0f);
        var spawner = Spawner(number: 2);
        spawner.m_autoCollect = true;
        var hero = _w.Hero(new Vector2(3f, 4f));
        var withoutEffect = spawner.m_coinObject!;
        // Strips the effect from the object the spawner copies, so it must happen before the
        // trigger. DestroyImmediate removes it at once, where an ordinary destroy would wait for
        // the end of the frame.
        EngineObject.DestroyImmediate(withoutEffect.transform.Find(CoinBurst.EffectChild)!.gameObject);
        // The burst finds the hero by its controller; the stand-in has none, so it is told.
        GameController.DoTrigger("drop", true, null);
        spawner.m_player = hero.transform;
        _w.Seconds(1.5f);
        // At 1.5 seconds the coins still have their bodies and lie loose; by 2.5 seconds
        // collecting is on and the bodies are gone, so physics no longer moves them.
        Assert.False(spawner.m_activeCollect);
        Assert.All(spawner.m_coins, c => Assert.NotNull(c.GetComponent<Rigidbody2D>()));
        _w.Seconds(1f);
        Assert.True(spawner.m_activeCollect);
        Assert.All(spawner.m_coins, c => Assert.Null(c.GetComponent<Rigidbody2D>()));
        _w.Seconds(0.5f);
        // Both coins must still exist and sit at the hero: without the effect child they arrive
        // and sound, but are neither removed nor paid.
        Assert.Equal(2, spawner.m_coins.Count(c => c && Vector3.Distance(c.transform.position, hero.transform.position) < 0.05f));
        Assert.Equal(0, MainModel.gameInfo.levelCoin);
        Assert.True(_w.Heard("collect-coin") >= 2, "the touch made no sound");
    }

    // ---- hearts, heals, stars ------------------------------------------------------------------------

    [Fact]
    public void A_heart_is_saved_at_once_so_it_stays_when_the_level_is_then_lost()
    {
        int before = MainModel.totalHeart;
        var heart = _w.Template<ObjectSingleHeartPhysics>("objects/pickups/heart", new Vector2(0f, 0f));
        // Without gravity the heart stays at the origin, where the hero is sent.
        heart.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        var hero = HeroAway();
        hero.MoveTo(new Vector2(0f, -0.5f));
        _w.StepUntil(() => Gone(heart), "the hero took the heart");
        GameController.FailLevel();
        Assert.Equal(before + 1, MainModel.totalHeart);
        // Reads the stored value as well as the one in memory. The fallback of -1 keeps a missing
        // key from passing as a count.
        Assert.Equal(before + 1, SavedValues.GetInt(MainModel.KeyHeart, -1));
        Assert.Equal(1, _w.Heard("heart"));
    }

    [Fact]
    public void A_heal_cannot_be_taken_while_it_rises_then_homes_in_a_tenth_per_frame_and_gives_its_hearts()
    {
        MainModel.gameInfo.health = 1;
        var heal = _w.Template<ObjectHeal>("objects/pickups/heal", new Vector2(0f, 0f));
        var hero = _w.Hero(new Vector2(0f, 0.5f));
        heal.Init(2, new Vector3(0f, 0f, 0f), hero.transform);
        _w.Seconds(1.9f);
        Assert.False(Gone(heal));
        Assert.Equal(1, MainModel.gameInfo.health);
        // No target is set during the rise, so the heal neither homes in nor is used up, though
        // the hero stands right above its start.
        Assert.Null(heal.m_target);

        // Moved well to the side so that the first homing step is large enough to measure.
        hero.MoveTo(new Vector2(6f, 2f));
        _w.StepUntil(() => heal.m_target is not null, "the rise ended");
        var p0 = heal.transform.position;
        _w.Step();
        var p1 = heal.transform.position;
        // A tenth of the distance left per frame: from x = 0 towards 6 the first step ends at 0.6.
        Assert.Equal(p0.X + (6f - p0.X) * 0.1f, p1.X, 3);
        _w.StepUntil(() => Gone(heal), "the heal reached the hero");
        // One heart at the start plus the two passed to Init.
        Assert.Equal(3, MainModel.gameInfo.health);
    }

    [Fact]
    public void A_star_touched_by_a_Player_tagged_object_without_the_heros_controller_stays()
    {
        var star = _w.Template<STObjectStar>("objects/pickups/star", new Vector2(0f, 1f));
        var hero = HeroAway();
        // The torso spans y 0.5 to 1.7 here and covers the star at y = 1, so the star stays for
        // want of a controller and not for want of contact.
        hero.MoveTo(new Vector2(0f, 0.2f));
        _w.Step(10);
        Assert.False(Gone(star));
        Assert.Equal(0, MainModel.levelResult.point);
    }

    [Fact]
    public void A_stars_points_float_under_its_parent_when_that_sorts_as_a_group_else_under_the_grandparent()
    {
        var outer = _w.Make("outer", Vector2.Zero);
        var plain = _w.Make("plain", Vector2.Zero, parent: outer.transform);
        var grouped = _w.Make("grouped", Vector2.Zero, parent: outer.transform);
        grouped.AddComponent<SortingGroup>();
        // The plain parent has no SortingGroup, so the answer goes one level up to outer; the
        // grouped parent below is returned itself.
        Assert.Same(outer.transform, STObjectStar.TextParent(_w.Make("a", Vector2.Zero, parent: plain.transform).transform));
        Assert.Same(grouped.transform, STObjectStar.TextParent(_w.Make("b", Vector2.Zero, parent: grouped.transform).transform));
    }
}
