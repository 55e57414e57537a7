using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Hazards;

/// <summary>Builds the pushing and hurting level objects in code, with their fields set before they wake.</summary>
internal static class HazardRig
{
    /// <summary>A shipped clip by name ("spring").</summary>
    public static AudioClip Clip(string name)
    {
        var h = Engine.Assets.LoadAssetAsync<AudioClip>("audio/" + name);
        Assert.True(h.WaitForCompletion() && h.Result is not null, $"no clip audio/{name}");
        return h.Result!;
    }

    /// <summary>An inactive object under the level.</summary>
    public static GameObject Inactive(ObjectWorld w, string name, Vector2 at, string? layer = null, string? tag = null, Transform? parent = null)
    {
        var go = w.Make(name, at, layer, tag, parent);
        go.SetActive(false);
        return go;
    }

    /// <summary>A figure on a "view" child playing <paramref name="animations"/> ("name:duration").</summary>
    public static SkeletonRenderer Figure(GameObject go, params string[] animations)
    {
        var view = MonsterWorld.Child(go, "view");
        var skeleton = view.AddComponent<SkeletonRenderer>();
        skeleton.Initialize(MonsterWorld.Rig(animations));
        return skeleton;
    }

    public static string? Playing(SkeletonRenderer s) => s.AnimationState?.GetCurrent(0)?.Animation.Name;

    /// <summary>A free body (no gravity: tests move it by hand) with a box at an offset.</summary>
    public static Rigidbody2D Body(ObjectWorld w, string name, Vector2 at, float offsetY = 0f, string? tag = null,
        RigidbodyType2D type = RigidbodyType2D.Dynamic, float gravity = 0f, string? layer = null)
    {
        var go = w.Make(name, at, layer, tag);
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = type;
        body.gravityScale = gravity;
        body.freezeRotation = true;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.6f, 0.6f);
        box.offset = new Vector2(0f, offsetY);
        go.AddComponent<BounceProbe>();
        return body;
    }
}

/// <summary>Records every "OnBounce" its object receives, with the game time.</summary>
internal sealed class BounceProbe : Behaviour
{
    public List<(Vector2 Velocity, float Time)> Bounces { get; } = new();

    public void OnBounce(Vector2 velocity) => Bounces.Add((velocity, Time.time));
}

/// <summary>A monster of the base kind that keeps every hit record it receives.</summary>
internal sealed class TestMonster : STObjectMonster
{
    public List<DamageDealerInfo> Hits { get; } = new();

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        Hits.Add(new DamageDealerInfo { damage = attackerInfor.damage, critical = attackerInfor.critical, attacker = attackerInfor.attacker });
        base.OnHit(attackerInfor);
    }
}
