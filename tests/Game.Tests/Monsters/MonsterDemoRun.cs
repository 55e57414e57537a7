using Bladebound.Engine;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>
/// A monster demo level over the shipped content with the real hero steered through the game's keys, as the
/// demo runs share it: the deaths, camera shakes, hits on the hero (and who dealt them) and trigger keys it
/// saw, the drops that flew after a death with the highest upward speed each had, and the hero kept alive,
/// since his own hit points are not what these runs are about.
/// </summary>
internal sealed class MonsterDemoRun : IDisposable
{
    public readonly ShippedGame Game = new();
    public readonly List<GameObject> Deaths = new();
    public readonly List<string> Keys = new();
    public readonly List<string> Attackers = new();
    public int Shakes, HeroHits;
    public readonly Dictionary<GameObject, float> Drops = new();
    private readonly int _placeFrames, _strikes;
    private readonly float _keepAliveBelow;
    private readonly Action<GameObject> _dead;
    private readonly Action _shake;
    private readonly Action<DamageDealerInfo> _hit;
    private readonly Action<string, bool, GameObject?> _key;

    /// <param name="seed">The play seed, or null for the harness's own.</param>
    /// <param name="placeFrames">Frames run after the hero is put somewhere.</param>
    /// <param name="strikes">The most strikes <see cref="StrikeUntil"/> tries unless told.</param>
    /// <param name="keepAliveBelow">The hero's hit points are filled again below this.</param>
    public MonsterDemoRun(string level, int? seed = null, int placeFrames = 20, int strikes = 60, float keepAliveBelow = 30f)
    {
        _placeFrames = placeFrames;
        _strikes = strikes;
        _keepAliveBelow = keepAliveBelow;
        _dead = Deaths.Add;
        _shake = () => Shakes++;
        _hit = d => { HeroHits++; Attackers.Add(d.attacker?.name ?? ""); };
        _key = (k, s, _) => { if (s) Keys.Add(k); };
        Game.Launch(level);
        if (seed is { } s) Game.PlaySeed = s;
        Game.RunUntilPlaying();
        GameController.monsterDeadEvent += _dead;
        GameController.shakeCameraEvent += _shake;
        STGameController.hitPlayerEvent += _hit;
        GameController.triggerEvent += _key;
    }

    public STPlayerController Hero => Game.Hero!;

    /// <summary>Puts the hero at rest at (x, y).</summary>
    public void Place(float x, float y = 3.05f)
    {
        var body = Hero.GetComponent<Rigidbody2D>()!;
        body.position = new Vector2(x, y);
        body.velocity = Vector2.Zero;
        Hero.transform.position = new Vector3(x, y, 0f);
        Frames(_placeFrames);
    }

    /// <summary>Strikes (J) until the condition holds, turning to face the monster (walking up to it when out of reach).</summary>
    public void StrikeUntil(Func<bool> done, Func<float> monsterX, string what, int? strikes = null)
    {
        for (int i = 0; i < (strikes ?? _strikes) && !done(); i++)
        {
            float dx = monsterX() - Hero.transform.position.X;
            var face = dx > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow;
            Game.KeyDown(face);
            Frames(MathF.Abs(dx) > 1.6f ? 12 : 2);
            Game.KeyUp(face);
            Game.PressKey(KeyCode.J);
            Frames(18);
        }
        Assert.True(done(), "never happened: " + what);
    }

    /// <summary>Frames one by one, keeping the hero alive and noting the drops that fly (a near hero may take them within a few frames).</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Game.Run(1);
            KeepAlive();
            if (Deaths.Count == 0) continue;
            foreach (var b in EngineObject.FindObjectsOfType<Rigidbody2D>())
            {
                if (!b.name.StartsWith("coin-single(Clone)", StringComparison.Ordinal) && !b.name.StartsWith("heart(Clone)", StringComparison.Ordinal)) continue;
                Drops[b.gameObject] = MathF.Max(Drops.GetValueOrDefault(b.gameObject), b.velocity.Y);
            }
        }
    }

    public void KeepAlive()
    {
        if (STGameModel.m_hp < _keepAliveBelow) STGameController.UpdatePlayerHp(100);
    }

    public void UntilHurt(string what, int frames = 1500)
    {
        int before = HeroHits;
        for (int i = 0; i < frames && HeroHits == before; i++) Frames(1);
        Assert.True(HeroHits > before, "never happened: " + what);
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
