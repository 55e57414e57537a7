using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The game's fixed content, filled by designers and loaded at start-up. Pictures and object templates are
/// named by their asset addresses; the code only reads this object.
/// </summary>
public sealed class GameConfigObject
{
    /// <summary>Worlds in play order; world numbers past the end wrap to the start.</summary>
    [Required] public List<WorldLevelConfig> worlds = new();
    /// <summary>Sprite names "avatar-" + skin id.</summary>
    public List<string> m_playerAvatars = new();
    /// <summary>Sprite names equal to the boss names that boss level paths yield.</summary>
    public List<string> bossAvatars = new();
    public List<BackgroundSource> m_backgrounds = new();
    public List<SkinConfig> m_skins = new();
    /// <summary>The first entry is the fallback weapon.</summary>
    [Required] public List<WeaponConfig> m_weapons = new();
    /// <summary>Boss-mode levels; a Boss-mode level index is an index into this list.</summary>
    public List<BossConfig> bossLevels = new();
    /// <summary>Template addresses of the floating damage numbers.</summary>
    public List<string> m_damageText = new();

    /// <summary>The entry for that weapon; none matching: the first entry; empty list: null.</summary>
    public WeaponConfig? GetWeapon(WeaponName weaponName)
    {
        foreach (var w in m_weapons) if (w.weaponName == weaponName) return w;
        return m_weapons.Count > 0 ? m_weapons[0] : null;
    }

    /// <summary>The entry whose template carries that weapon id; none matching: the first entry; empty: null.</summary>
    public WeaponConfig? GetWeaponBySkinName(string weaponId)
    {
        foreach (var w in m_weapons) if (string.Equals(w.weapon?.skin, weaponId, StringComparison.Ordinal)) return w;
        return m_weapons.Count > 0 ? m_weapons[0] : null;
    }

    /// <summary>The entry listed under that wardrobe id; no fallback.</summary>
    public WeaponConfig? GetWeapon(string weaponSkinName)
    {
        foreach (var w in m_weapons) if (string.Equals(w.weaponSkinName, weaponSkinName, StringComparison.Ordinal)) return w;
        return null;
    }

    public SkinConfig? GetSkin(string skin)
    {
        foreach (var s in m_skins) if (string.Equals(s.skin, skin, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>The avatar sprite name "avatar-" + skin id exactly, or null.</summary>
    public string? GetPlayerAvatar(string skinName)
    {
        var wanted = "avatar-" + skinName;
        foreach (var a in m_playerAvatars) if (string.Equals(a, wanted, StringComparison.Ordinal)) return a;
        return null;
    }

    /// <summary>The backdrop template address of the first background of that season, or null.</summary>
    public string? GetBackground(Season season)
    {
        foreach (var b in m_backgrounds) if (b.season == season) return b.background;
        return null;
    }
}

public sealed class WorldLevelConfig
{
    public string worldName = "";
    /// <summary>Sprite name of the world's background picture.</summary>
    public string background = "";
    public MusicByWorld musics = new();
    [Required] public List<LevelConfig> levels = new();
}

/// <summary>One level; its template is found at "level-" + <see cref="levelPath"/>.</summary>
public sealed class LevelConfig
{
    public string levelName = "";
    [Required] public string levelPath = "";
}

public sealed class BackgroundSource
{
    [Required] public Season season;
    /// <summary>Address of the backdrop template.</summary>
    [Required, AssetAddress] public string background = "";
}

/// <summary>A world counts as having its own music when <see cref="ingameMusic"/> is set.</summary>
public sealed class MusicByWorld
{
    public AudioClip? ingameMusic;
    public AudioClip? homeMusic;
    public AudioClip? bossFightMusic;
}

public sealed class SkinConfig
{
    [Required] public string skin = "";
    public AudioClip[] fightVoices = [];
}

/// <summary>What the hero equips: the template's address and the weapon id it carries.</summary>
public sealed class WeaponTemplateRef
{
    [Required] public string address = "";
    /// <summary>The weapon's id in the player's data and its skin in the hero's skeleton (e.g. "w1").</summary>
    [Required] public string skin = "";
}

public sealed class WeaponConfig
{
    [Required] public WeaponName weaponName;
    [Required] public WeaponTemplateRef? weapon;
    [Required] public string weaponSkinName = "";
    /// <summary>Sprite name of the weapon's picture.</summary>
    public string avatar = "";
}

public sealed class BossConfig
{
    [Required] public string bossName = "";
    [Required] public string levelPath = "";
    public AudioClip? defaultMusic;
    public AudioClip? bossMusic;
}

public sealed class CutsceneButtonStyleConfig
{
    [Required] public ButtonStyle[] styles = [];
}

public sealed class ButtonStyle
{
    public string buttonOkSprite = "";
    public string processSprite = "";
    /// <summary>The timer bar's colour when the selected style is above 0; style 0 keeps the bar's own.</summary>
    public Color color = Color.white;
}
