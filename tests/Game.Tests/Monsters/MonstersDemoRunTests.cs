using Bladebound.Engine;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>
/// The first monsters' demo level over the shipped content, with the real hero steered through the game's
/// own keys: he is brought before each kind, which senses him, attacks and hurts him; his sword strikes it
/// down (one death reported, the camera shaken at the kill) and its coins and heart fly up. Then the wave:
/// the zone brings three monsters through portals, and their deaths open the tunnel door.
/// </summary>
public sealed class MonstersDemoRunTests
{
    public const string Level = "demo_monsters_basics";

    private sealed class Run : IDisposable
    {
        public readonly ShippedGame Game = new();
        public readonly List<GameObject> Deaths = new();
        public readonly List<string> Keys = new();
        public int Shakes, HeroHits;
        /// <summary>Drops seen so far (coins and hearts made after a death), with the highest upward speed each had.</summary>
        public readonly Dictionary<GameObject, float> Drops = new();
        private readonly Action<GameObject> _dead;
        private readonly Action _shake;
        private readonly Action<DamageDealerInfo> _hit;
        private readonly Action<string, bool, GameObject?> _key;

        public Run()
        {
            _dead = Deaths.Add;
            _shake = () => Shakes++;
            _hit = _ => HeroHits++;
            _key = (k, s, _) => { if (s) Keys.Add(k); };
            Game.Launch(Level);
            Game.RunUntilPlaying();
            GameController.monsterDeadEvent += _dead;
            GameController.shakeCameraEvent += _shake;
            STGameController.hitPlayerEvent += _hit;
            GameController.triggerEvent += _key;
        }

        public STPlayerController Hero => Game.Hero!;

        /// <summary>Puts the hero on the ground at x, facing the given way.</summary>
        public void Place(float x, float y = 3.05f)
        {
            var body = Hero.GetComponent<Rigidbody2D>()!;
            body.position = new Vector2(x, y);
            body.velocity = Vector2.Zero;
            Hero.transform.position = new Vector3(x, y, 0f);
            Game.Run(20);
        }

        /// <summary>Strikes (J) until the condition holds, turning to face the monster before each strike.</summary>
        public void StrikeUntil(Func<bool> done, Func<float> monsterX, string what, int strikes = 60)
        {
            for (int i = 0; i < strikes && !done(); i++)
            {
                float dx = monsterX() - Hero.transform.position.X;
                var face = dx > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow;
                Game.KeyDown(face);
                // Walk up to it when it is out of the sword's reach, else only turn to it.
                Frames(MathF.Abs(dx) > 1.6f ? 12 : 2);
                Game.KeyUp(face);
                Game.PressKey(KeyCode.J);
                Frames(18);
                // Kept alive for the test: the hero's own hit points are not what is at stake here.
                if (STGameModel.m_hp < 30) STGameController.UpdatePlayerHp(100);
            }
            Assert.True(done(), "never happened: " + what);
        }

        /// <summary>Frames one by one, noting the drops that fly (a near hero may take them within a few frames).</summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Game.Run(1);
                if (Deaths.Count == 0) continue;
                foreach (var b in EngineObject.FindObjectsOfType<Rigidbody2D>())
                {
                    if (!b.name.StartsWith("coin-single(Clone)", StringComparison.Ordinal) && !b.name.StartsWith("heart(Clone)", StringComparison.Ordinal)) continue;
                    Drops[b.gameObject] = MathF.Max(Drops.GetValueOrDefault(b.gameObject), b.velocity.Y);
                }
            }
        }

        public void Dispose()
        {
            GameController.monsterDeadEvent -= _dead;
            GameController.shakeCameraEvent -= _shake;
            STGameController.hitPlayerEvent -= _hit;
            GameController.triggerEvent -= _key;
            Game.Dispose();
        }
    }

    /// <summary>Each kind: its name in the level, and where the hero is put to meet it (beside it, on its ground).</summary>
    public static TheoryData<string, float, float> Kinds => new()
    {
        { "pig", -4f, 3.05f },
        { "skeleton", -4f, 5.05f },
        { "pipo", -3f, 3.05f },
        { "fly", -4f, 3.05f },
        { "scorpion", -4f, 3.05f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_senses_the_hero_hurts_him_and_falls_to_his_sword_with_one_death_one_shake_and_its_drops_flying_up(string name, float offsetX, float heroY)
    {
        using var run = new Run();
        var monster = GameObject.Find(name)!.GetComponent<STObjectMonster>()!;
        Assert.False(monster.IsMisconfigured);
        run.Place(monster.transform.position.X + offsetX, heroY);
        run.Game.RunUntil(() => run.HeroHits > 0, $"the {name} hurt the hero", 1500);
        int shakesBefore = run.Shakes;
        run.StrikeUntil(() => monster.isDead, () => monster ? monster.transform.position.X : 0f, $"the {name} fell");
        Assert.Single(run.Deaths, d => ReferenceEquals(d, monster.gameObject));
        Assert.True(run.Shakes > shakesBefore, "the killing blow shook the camera");
        run.Frames(3);
        Assert.True(run.Drops.Count == 3, $"{run.Drops.Count} drops");
        Assert.All(run.Drops.Values, vy => Assert.True(vy > 1f, $"a drop rose at only {vy}"));
        run.Game.Run(120);
        Assert.False(monster, "the dead monster was removed after its dead animation");
    }

    [Fact]
    public void The_zone_brings_the_wave_through_portals_and_its_three_deaths_open_the_tunnel_door()
    {
        using var run = new Run();
        var wave = new[] { "w-pipo", "w-skeleton", "w-scorpion" }.Select(n => GameObject.Find(n)).ToList();
        Assert.All(wave, Assert.Null);
        var spawner = EngineObject.FindObjectOfType<STObjectTriggerMonster>()!;
        var monsters = spawner.m_realMonsters.ToList();
        Assert.Equal(3, monsters.Count);
        Assert.All(monsters, m => Assert.False(m.activeSelf));
        run.Place(104f);
        run.Game.KeyDown(KeyCode.RightArrow);
        run.Game.RunUntil(() => run.Keys.Contains("wave-1"), "the zone's key");
        run.Game.KeyUp(KeyCode.RightArrow);
        Assert.Equal(3, spawner.m_portals.Count);
        run.Game.RunUntil(() => monsters.All(m => m.GetComponent<STObjectMonster>()!.startBehaviour && m.activeSelf), "the wave started", 200);
        run.Game.Run(20);
        Assert.Empty(spawner.m_portals);
        var door = GameObject.Find("door-wave")!.GetComponent<ObjectDoor>()!;
        Assert.False(door.m_state);
        foreach (var m in monsters.OrderBy(m => m.transform.position.X))
        {
            var monster = m.GetComponent<STObjectMonster>()!;
            run.Place(monster.transform.position.X - 1.5f);
            run.StrikeUntil(() => monster.isDead, () => monster ? monster.transform.position.X : 0f, $"the wave's {m.name} fell");
        }
        run.Game.RunUntil(() => door.m_state, "the door opened", 200);
        Assert.Single(run.Keys, k => k == "wave-door");
    }
}
