using Bladebound.Engine;
using Bladebound.Game.Tests.Hero.Weapons;

namespace Bladebound.Game.Tests.Hero.Skills;

/// <summary>
/// A hero world with what a storm needs around it: the shipped skill configuration, the level's effect
/// layer and a main camera (whose lower edge bounds the strikes), and a log of every strike as it appears.
/// </summary>
internal sealed class StormWorld : IDisposable
{
    public readonly HeroWorld World;
    public readonly List<(float Time, Vector2 At, int Damage)> Strikes = new();
    public readonly List<float> Shakes = new();
    private readonly HashSet<SkillThunderStormLightning> _seen = new();
    private readonly Action _onShake;
    private float _start;

    public StormWorld(bool floor = true)
    {
        World = new HeroWorld();
        SkillModel.ResetToClassDefaults();
        var json = File.ReadAllText(Path.Combine(ShippedGame.RepositoryContent(), "config", "skill-config.json"));
        SkillModel.config = ConfigJson.Parse<SkillConfigObject>(json, "skill-config");
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().orthographicSize = 5.4f;
        var layer = new GameObject(LevelView.LayerName);
        layer.transform.SetParent(World.Level, false);
        LevelView.layerEffect = layer;
        if (floor) World.Floor();
        _onShake = () => Shakes.Add(Time.time - _start);
        GameController.shakeCameraWeakEvent += _onShake;
    }

    public STPlayerController Hero => World.Hero;

    /// <summary>A storm from the shipped template with the given values, started now at the given weapon damage.</summary>
    public SkillThunderStormView Fire(float[] values, int weaponDamage = 20)
    {
        var storm = World.Template<SkillThunderStormView>("objects/skill-thunderstorm", Vector2.Zero);
        _start = Time.time;
        storm.Init(World.Stats, weaponDamage, values);
        Record();
        return storm;
    }

    /// <summary>Steps frame by frame, noting each new strike with its time since the storm began.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step();
            Record();
        }
    }

    private void Record()
    {
        foreach (var s in EngineObject.FindObjectsOfType<SkillThunderStormLightning>())
            if (s.gameObject.activeInHierarchy && _seen.Add(s))
                Strikes.Add((Time.time - _start, new Vector2(s.transform.position.X, s.transform.position.Y), s.m_damageDealerInfo!.damage));
    }

    /// <summary>Strikes grouped by the moment they appeared.</summary>
    public List<List<(float Time, Vector2 At, int Damage)>> Waves()
        => Strikes.GroupBy(s => MathF.Round(s.Time, 3)).Select(g => g.ToList()).ToList();

    public void Dispose()
    {
        GameController.shakeCameraWeakEvent -= _onShake;
        LevelView.layerEffect = null;
        SkillModel.ResetToClassDefaults();
        World.Dispose();
    }
}

internal static class TransformChildren
{
    public static IEnumerable<Transform> Children(this Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }
}
