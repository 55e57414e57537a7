namespace Bladebound.Game;

public enum SkillType { None = 0, ThunderStorm = 1, Tornado = 2 }

/// <summary>The skill module's designer data: the kinds on offer, their icons, templates and values.</summary>
public sealed class SkillConfigObject
{
    /// <summary>Where the shipped configuration lives, for messages that name it.</summary>
    public const string FileName = "content/config/skill-config.json";

    public string generalName = "";
    /// <summary>Sprite name used by pickups, flying icons and the shop's skill item.</summary>
    public string mainSkillIcon = "";
    /// <summary>Seconds between two uses of the skill button.</summary>
    public float skillCooldown;
    public List<SkillInfo> skillInfos = new();

    public string? GetSkillIcon(SkillType type) => GetSkillInfo(type)?.icon;

    public SkillInfo? GetSkillInfo(SkillType type)
    {
        foreach (var info in skillInfos) if (info.type == type) return info;
        return null;
    }
}

public sealed class SkillInfo
{
    public SkillType type;
    /// <summary>Sprite name shown on the skill button.</summary>
    public string icon = "";
    public string description = "";
    /// <summary>Address of the template whose root carries the skill's behaviour.</summary>
    public string skillPrefab = "";
    /// <summary>Handed to the skill in order; each kind gives the indexes their meaning.</summary>
    public SkillPropertyConfig[] values = [];

    public string EditorName => type.ToString();

    public float[] Values => values.Select(v => v.value).ToArray();
}

public sealed class SkillPropertyConfig
{
    public float value;
    /// <summary>A label for the designer.</summary>
    public string description = "";
}
