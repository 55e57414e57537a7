/*
 * Checks when background zones ask for a new season and when they stay silent, and what a weather
 * object does as its level starts. The constructor records each season sent through the static
 * changeBackgroundEvent into _asked, and Dispose detaches that handler again. Zone places a
 * template at the origin with Summer as its start and Winter as its end, and Walk moves the hero
 * through it in short stops. The silent cases cover feet-only contact, a dead hero and a finished
 * level.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>Background zones crossed by a stand-in hero, weather objects, and the hidden-tile fade under the real hero.</summary>
public sealed class BackgroundZoneTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly List<Season> _asked = new();
    private readonly Action<Season, float> _onChange;

    public BackgroundZoneTests()
    {
        _onChange = (s, _) => _asked.Add(s);
        GameController.changeBackgroundEvent += _onChange;
        // Static, so it is set anew for each test: one of them drops it to 0, which makes the
        // newer zone ignore the hero.
        STGameModel.m_hp = 100;
    }

    public void Dispose()
    {
        GameController.changeBackgroundEvent -= _onChange;
        _w.Dispose();
    }

    private ChangeBackgroundZone Zone(string address, bool area)
    {
        var zone = _w.Template<ChangeBackgroundZone>(address, Vector2.Zero);
        zone.m_startSeason = Season.Summer;
        zone.m_endSeason = Season.Winter;
        zone.m_useArea = area;
        return zone;
    }

    /// <summary>The hero's path as a list of x positions, a few steps at each.</summary>
    private void Walk(StandInHero hero, params float[] xs)
    {
        // Each stop is held for three steps, so that the physics notices the hero at that place
        // before he moves on.
        foreach (var x in xs)
        {
            hero.MoveTo(new Vector2(x, 0f));
            _w.Step(3);
        }
    }

    /// <summary>
    /// Edge mode asks once per crossing, and the direction picks the season. Area mode asks twice
    /// on one pass, Summer on the way in and Winter on the way out.
    /// </summary>
    public static TheoryData<string, bool, float[], Season[]> Crossings => new()
    {
        { "edge, left to right: the end season", false, [-5f, -0.3f, 5f], [Season.Winter] },
        { "edge, right to left: the start season", false, [5f, 0.3f, -5f], [Season.Summer] },
        { "edge, there and back", false, [-5f, -0.3f, 5f, 0.3f, -5f], [Season.Winter, Season.Summer] },
        { "area: start in, end out", true, [-5f, 0f, 5f], [Season.Summer, Season.Winter] },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Crossing_a_zone_asks_for_the_season_of_its_mode_and_side(string because, bool area, float[] path, Season[] asked)
    {
        // One hero serves both zones. For the second he still stands where the first path ended,
        // and Walk's first stop puts him back at path[0], outside the zone.
        var hero = _w.Hero(new Vector2(path[0], 0f));
        foreach (var address in new[] { "objects/setpieces/background-zone", "objects/setpieces/background-zone-old" })
        {
            _asked.Clear();
            var zone = Zone(address, area);
            _w.Step(2);
            Walk(hero, path);
            // The older zone answers the feet too, so it asks once for each of the hero's colliders.
            var expected = address.EndsWith("-old", StringComparison.Ordinal) ? asked.SelectMany(s => new[] { s, s }).ToArray() : asked;
            // For the older zone each season is doubled in place: [Winter, Summer] is expected as
            // [Winter, Winter, Summer, Summer].
            Assert.True(expected.SequenceEqual(_asked), $"{because} ({address}): asked {string.Join(", ", _asked)}");
            // Removed at once, because the next zone is placed at the same spot and both would
            // answer the hero.
            EngineObject.DestroyImmediate(zone.gameObject);
        }
    }

    [Fact]
    public void The_newer_zone_ignores_the_feet_and_both_go_inert_at_the_finish_or_death()
    {
        var feetOnly = _w.Make("feet", new Vector2(-5f, 0f), "Player", "Player");
        var body = feetOnly.AddComponent<Rigidbody2D>();
        // Without gravity the body stays at the height where it is put and does not fall out of
        // the zone.
        body.gravityScale = 0f;
        feetOnly.AddComponent<BoxCollider2D>().offset = new Vector2(0f, 0.15f);
        var zone = Zone("objects/setpieces/background-zone", area: true);
        _w.Step(2);
        ObjectWorld.Put(body, Vector2.Zero);
        _w.Step(3);
        Assert.Empty(_asked);

        var hero = _w.Hero(new Vector2(-5f, 0f));
        STGameModel.m_hp = 0;
        Walk(hero, 0f, -5f);
        Assert.Empty(_asked);

        // Health is restored so that the silence checked below can come only from the finish.
        STGameModel.m_hp = 100;
        var old = Zone("objects/setpieces/background-zone-old", area: true);
        old.transform.position = new Vector3(20f, 0f, 0f);
        // Pushes the older zone's move to x = 20 into the physics before the walk, which visits
        // the newer zone at 0 and the older one at 20.
        Physics2D.SyncTransforms();
        GameController.Finish(Vector3.Zero, Vector3.Zero);
        Walk(hero, 0f, -5f, 20f, 25f);
        Assert.Empty(_asked);
        Assert.True(zone.m_gameFinished && old.m_gameFinished);
    }

    [Fact]
    public void The_older_zone_is_inert_from_the_heros_death()
    {
        // With a single heart left, the one hurt below is fatal. The test leaves m_hp alone, so it
        // is the hearts' event that sets m_ballDead on this zone.
        MainModel.gameInfo.health = 1;
        var old = (ObjectChangeBackground)Zone("objects/setpieces/background-zone-old", area: true);
        var hero = _w.Hero(new Vector2(-5f, 0f));
        // Past the hearts' half-second of immunity at the level's start.
        _w.Seconds(0.6f);
        GameController.UpdateHealth(-1);
        Assert.True(old.m_ballDead);
        Walk(hero, 0f, -5f);
        Assert.Empty(_asked);
    }

    [Theory]
    [InlineData(Weather.Rain, true)]
    [InlineData(Weather.Storm, false)]
    [InlineData(Weather.Sunny, false)]
    [InlineData(Weather.None, false)]
    public void Only_rain_does_anything_when_the_weather_starts(Weather weather, bool rains)
    {
        var asked = new List<Weather>();
        Action<Weather> onWeather = asked.Add;
        GameController.updateWeatherEvent += onWeather;
        try
        {
            var level = _w.Make("level-data", Vector2.Zero);
            // Under an inactive parent the new object does not wake up yet. That leaves time to
            // set the weather, radius and rate, and activating the level then starts it with those
            // values.
            level.SetActive(false);
            var placed = EngineObject.Instantiate(Template("objects/setpieces/weather"), level.transform);
            var weatherObject = placed.GetComponent<ObjectWeather>()!;
            weatherObject.m_weather = weather;
            weatherObject.m_radius = 40f;
            weatherObject.m_rate = 200f;
            level.SetActive(true);
            _w.Seconds(0.5f);
            var rain = weatherObject.m_rainEff!;
            Assert.Equal(rains ? new[] { Weather.Rain } : Array.Empty<Weather>(), asked);
            Assert.Equal(rains, rain.transform.parent!.gameObject.activeSelf);
            Assert.Equal(rains, rain.isPlaying && rain.particleCount > 0);
            if (rains)
            {
                // The emitter's shape gets half of m_radius, so 40 becomes 20, while the rate of
                // 200 is passed on unchanged.
                Assert.Equal(20f, rain.shape.radius);
                Assert.Equal(200f, rain.emission.rateOverTime.min);
            }
        }
        finally
        {
            GameController.updateWeatherEvent -= onWeather;
        }
    }

    private static GameObject Template(string address)
    {
        var h = Engine.Assets.LoadAssetAsync<GameObject>(address);
        Assert.True(h.WaitForCompletion() && h.Result is not null, $"no template at '{address}'");
        return h.Result!;
    }
}
