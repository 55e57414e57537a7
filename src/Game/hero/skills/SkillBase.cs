using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Base of a skill's object: placed at its shot point beside the hero, then released into the level's effect
/// layer so it stays where it appeared while the hero moves on. It knows the hero, the hero's weapon damage
/// at the moment of use and its configuration row's values.
/// </summary>
public class SkillBase : Behaviour
{
    /// <summary>Where the skill appears, in the hero's local space (so it mirrors with the hero's facing).</summary>
    public Vector2 shotPoint;
    [NonSerialized] public STPlayerStats? player;
    [NonSerialized] public int baseDamage;
    [NonSerialized] public float[] values = [];
    [NonSerialized] public bool stop;

    /// <summary>+1 while the hero faces right.</summary>
    public int direction => player is { } p && p.transform.localScale.X < 0f ? -1 : 1;

    protected override void OnDestroy() => stop = true;

    public virtual void Init(STPlayerStats playerObj, int characterDamage, float[] skillValues)
    {
        player = playerObj;
        values = skillValues;
        baseDamage = characterDamage;
        Begin();
        Fire();
    }

    public virtual void Begin()
    {
        if (player is null) return;
        transform.SetParent(player.transform, false);
        transform.localRotation = 0f;
        transform.localPosition = new Vector3(shotPoint.X, shotPoint.Y, 0f);
        transform.localScale = Vector3.One;
    }

    public virtual void Fire()
    {
        gameObject.SetActive(true);
        if (LevelView.layerEffect is { } layer && layer) transform.SetParent(layer.transform, true);
        else Log.Error($"{GetType().Name} '{name}': the level has no effect layer; the skill stays on the hero.");
    }

    public void Finish()
    {
        if (stop) return;
        stop = true;
        Destroy(gameObject);
    }
}
