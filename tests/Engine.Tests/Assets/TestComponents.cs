/*
 * Declares the data records and behaviours whose fields span numbers, enums, flags, engine
 * structs, lists, arrays, assets and object references. FixtureHero and FixtureWeapon can point at
 * each other, and their Awake hooks write what they see of that link to the static list
 * FixtureHero.Seen. FixtureCounter counts its Awake calls in a static too, so both records carry
 * over from one object to the next. FixtureChecked instead reports on its own fields through
 * IFieldCheck.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Assets;

public enum FixtureMood { Calm, Angry, Sleepy }

/// <summary>
/// Each named sense is a single bit, so values combine with |: Sight | Smell is 1 | 4 = 5. A
/// further member needs the next power of two, 8.
/// </summary>
[Flags]
public enum FixtureSenses { None = 0, Sight = 1, Hearing = 2, Smell = 4 }

/// <summary>A record of a configuration object with what content must give.</summary>
public class FixtureLevel
{
    [Required] public string path = "";
    public string title = "";
    [Required] public List<string> waves = new();
    [Required] public FixtureMood mood;
    [AssetAddress] public string music = "";
    public double weight;
    public FixtureSenses senses;
}

public class FixtureCampaign
{
    [Required] public List<FixtureLevel> levels = new();
    public Vector2 start;
}

[Serializable]
public class FixtureDrop
{
    public string item = "";
    public int count;
    public Transform? spawnAt;
}

public struct FixtureFilter
{
    public bool useTriggers;
    public LayerMask layerMask;
    public float minDepth;
}

/// <summary>A configuration object as the game has them: plain data with nested records and assets.</summary>
public class FixtureConfig
{
    public string title = "";
    public List<FixtureDrop> drops = new();
    public Sprite? icon;
    public FixtureMood mood;
}

public class FixtureHero : Behaviour
{
    public int m_hp;
    [SerializeField] private float m_speed = 0f;
    public FixtureMood m_mood;
    public Vector2 m_offset;
    public Vector3 m_home;
    public Color m_tint;
    public Rect m_area;
    public LayerMask m_ground;
    public FixtureFilter m_filter;
    public List<Vector2> m_path = new();
    public FixtureDrop[] m_drops = Array.Empty<FixtureDrop>();
    public FixtureWeapon? m_weapon;
    public Transform? m_spawn;
    public GameObject? m_body;
    public Collider2D? m_feet;
    public GameObject? m_bulletPrefab;
    public FixtureWeapon? m_spareWeapon;
    public Sprite? m_icon;
    public Texture2D? m_picture;
    public FixtureConfig? m_config;
    public AssetReference m_popup = new();
    public DesignerCall? m_onDie;
    public DesignerEvent m_onClick = new();
    public string? m_note;
    [AssetAddress] public string m_nextScene = "";
    public double m_weight;
    public FixtureSenses m_senses;

    public float Speed => m_speed;
    /// <summary>
    /// Shared by heroes and weapons alike; entries stand in the order in which the Awake hooks ran.
    /// </summary>
    public static readonly List<string> Seen = new();
    public int Calls;
    public string? LastArgument;

    protected internal override void Awake()
    {
        // A creation hook must see the whole tree wired: its own fields and those of objects after it.
        Seen.Add($"Awake {name}: weapon={(m_weapon is null ? "null" : m_weapon.name)} owner={(m_weapon?.m_owner == this)}");
    }

    public void Shout() => Calls++;
    /// <summary>
    /// Keeps only the latest text, while Calls goes up by one for Say and Shout alike.
    /// </summary>
    public void Say(string text) { Calls++; LastArgument = text; }
    public void Hit(int amount) { m_hp -= amount; }
}

[Serializable]
public class FixtureStats
{
    [Required] public int hp = 3;
    public float speed = 3;
    public FixtureFilter reach;
}

public class FixtureWeapon : Behaviour
{
    public int m_damage = 1;
    public FixtureHero? m_owner;
    public FixtureStats m_stats = new();
    public FixtureFilter m_filter;
    public Transform? m_edge;

    /// <summary>
    /// ownerWeapon is True only when the link holds both ways, with the owner's m_weapon being this
    /// weapon. Without an owner the entry ends in owner=null ownerWeapon=False.
    /// </summary>
    protected internal override void Awake()
        => FixtureHero.Seen.Add($"Awake weapon {name}: owner={(m_owner is null ? "null" : m_owner.name)} ownerWeapon={(m_owner?.m_weapon == this)}");
}


public class FixtureCounter : Behaviour
{
    /// <summary>
    /// Adds up over all instances and is not reset here, so compare it with a value taken
    /// beforehand.
    /// </summary>
    public static int Awakes;
    protected internal override void Awake() => Awakes++;
}

/// <summary>Says what is wrong with its fields: an unset target, a count below one, and a check that breaks.</summary>
public class FixtureChecked : Behaviour, IFieldCheck
{
    public Transform? m_target;
    public int m_count = 1;
    public bool m_breakCheck;

    /// <summary>
    /// With m_breakCheck set it throws before anything is reported. Otherwise the two checks are
    /// independent: an m_count of 0 is reported whether or not the target is set, and 1 passes.
    /// </summary>
    public void CheckFields(FieldReport report)
    {
        if (m_breakCheck) throw new InvalidOperationException("broken on purpose");
        report.Required(m_target, "m_target", "nothing to follow");
        if (m_count < 1) report.Error("m_count", $"is {m_count}; at least 1 is needed");
    }
}
