using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The skill charges the player owns and whether a charge was ever owned; saved at every change.</summary>
public static class SkillModel
{
    public const string KEY_SKILL_COUNTS = "skill-counts";
    public const string KEY_SKILL_FIRST_OWNED = "skill-first-owned";

    public static int m_skillCount;
    public static bool m_skillFirstOwned;
    public static List<SkillType> m_skillTypeList = new();
    public static SkillConfigObject? config;

    /// <summary>
    /// A player who already holds charges gets the first-owned flag. Without a configuration (a start-up
    /// fault, logged by the caller) the saved counters still load.
    /// </summary>
    public static void Init(SkillConfigObject? configObject)
    {
        config = configObject;
        LoadData();
        if (m_skillCount > 0) UpdateSkillFirstOwned(true);
    }

    /// <summary>Only a stored 1 counts as owned before.</summary>
    public static void LoadData()
    {
        m_skillCount = Math.Max(0, SavedValues.GetInt(KEY_SKILL_COUNTS, 0));
        m_skillFirstOwned = SavedValues.GetInt(KEY_SKILL_FIRST_OWNED, 0) == 1;
    }

    public static void SaveData()
    {
        SavedValues.SetInt(KEY_SKILL_COUNTS, m_skillCount);
        SavedValues.SetBool(KEY_SKILL_FIRST_OWNED, m_skillFirstOwned);
        SavedValues.Save();
    }

    /// <summary>Never below 0.</summary>
    public static void UpdateSkillCount(int value)
    {
        m_skillCount = (int)Math.Clamp((long)m_skillCount + value, 0, int.MaxValue);
        SaveData();
    }

    public static void UpdateSkillFirstOwned(bool value)
    {
        m_skillFirstOwned = value;
        SaveData();
    }

    public static int GetSkillCount() => m_skillCount;
    public static bool GetSkillFirstOwned() => m_skillFirstOwned;

    /// <summary>One entry per configured row, in order: a kind listed twice is twice as likely to be drawn.</summary>
    public static void InitSkillTypeList()
    {
        m_skillTypeList.Clear();
        foreach (var info in config?.skillInfos ?? []) m_skillTypeList.Add(info.type);
    }

    public static SkillType GetRandomSkillAvailable()
    {
        if (m_skillTypeList.Count == 0) return SkillType.None;
        return m_skillTypeList[EngineContext.Current.Random.Range(0, m_skillTypeList.Count)];
    }

    internal static void ResetToClassDefaults()
    {
        m_skillCount = 0;
        m_skillFirstOwned = false;
        m_skillTypeList = new();
        config = null;
    }
}
