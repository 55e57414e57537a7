using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>Small pieces the ground kinds' tests share.</summary>
internal static class GroundKit
{
    /// <summary>An inactive drop template: a weightless body far below the scene.</summary>
    public static GameObject Drop(MonsterWorld w)
    {
        var d = w.W.Make("drop", new Vector2(0, -50));
        d.AddComponent<Rigidbody2D>().gravityScale = 0f;
        d.SetActive(false);
        return d;
    }

    /// <summary>Drops thrown so far (active copies of <see cref="Drop"/>).</summary>
    public static int Drops(MonsterWorld w)
        => Enumerable.Range(0, w.Level.childCount).Select(w.Level.GetChild).Count(t => t.name.StartsWith("drop", StringComparison.Ordinal) && t.gameObject.activeSelf);

    /// <summary>A trigger child on the sensor layer whose relay calls the given methods on the monster, masked to the hero.</summary>
    public static BoxCollider2D RelayBox(GameObject monster, string name, Vector2 size, Vector2 offset, string enter, string? exit = null)
    {
        var c = MonsterWorld.Child(monster, name, layer: STMonsterActiveRange.SensorLayer);
        var box = c.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        box.offset = offset;
        var relay = c.AddComponent<Trigger2DHelper>();
        relay.m_layerMask = LayerMask.GetMask("Player");
        relay.m_onTriggerEnter2D.Add(new Trigger2DHelper.TriggerHandler { target = monster, method = enter });
        if (exit is not null) relay.m_onTriggerExit2D.Add(new Trigger2DHelper.TriggerHandler { target = monster, method = exit });
        return box;
    }

    /// <summary>
    /// A rig with the named animations: "name:duration", with events as "@time=event" (several may follow:
    /// "attack:0.6@0.2=attack@0.4=attack"); an event without "=name" is named "attack".
    /// </summary>
    public static SkeletonData Rig(params string[] animations) => RigWithSkins([], animations);

    /// <summary>The same with empty skins of the given names (a kind that wears skins by name finds them).</summary>
    public static SkeletonData RigWithSkins(string[] skins, params string[] animations)
    {
        var anims = new List<string>();
        var names = new HashSet<string> { "attack" };
        foreach (var a in animations)
        {
            var parts = a.Split('@');
            var head = parts[0].Split(':');
            string duration = head.Length > 1 ? head[1] : "0.5";
            var events = new List<string>();
            foreach (var e in parts.Skip(1))
            {
                var te = e.Split('=');
                string name = te.Length > 1 ? te[1] : "attack";
                names.Add(name);
                events.Add($$"""{ "time": {{te[0]}}, "name": "{{name}}" }""");
            }
            string ev = events.Count > 0 ? $", \"events\": [ {string.Join(", ", events)} ]" : "";
            anims.Add($"\"{head[0]}\": {{ \"duration\": {duration}{ev} }}");
        }
        string eventData = string.Join(", ", names.Select(n => $"\"{n}\": {{}}"));
        string skinJson = string.Join(", ", skins.Select(n => "{ \"name\": \"" + n + "\", \"attachments\": {} }"));
        return SkeletonJson.Read($$"""
            { "name": "ground-test", "bones": [ { "name": "root" } ], "slots": [],
              "skins": [ {{skinJson}} ],
              "events": { {{eventData}} },
              "animations": { {{string.Join(", ", anims)}} } }
            """, "ground-test");
    }
}
