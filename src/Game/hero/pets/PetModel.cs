using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Pets in stock and when the current pet's life began (decimal UTC file time; empty means no pet). Saved
/// at every change; the start time is stored exactly as given.
/// </summary>
public static class PetModel
{
    public const string KEY_PET_COUNTS = "pet-counts";
    public const string KEY_PET_START_LIFE_TIME = "pet-start-life-time";

    public static int m_petCount;
    public static string m_petStartLifeTime = "";

    public static PetConfigObject? config { get; set; }

    /// <summary>Without a configuration (a start-up fault, logged by the caller) the saved values still load.</summary>
    public static void Init(PetConfigObject? configObject)
    {
        config = configObject;
        LoadData();
    }

    public static void LoadData()
    {
        m_petCount = Math.Max(0, SavedValues.GetInt(KEY_PET_COUNTS, 0));
        m_petStartLifeTime = SavedValues.GetString(KEY_PET_START_LIFE_TIME, "");
    }

    public static void SaveData()
    {
        SavedValues.SetInt(KEY_PET_COUNTS, m_petCount);
        SavedValues.SetString(KEY_PET_START_LIFE_TIME, m_petStartLifeTime);
        SavedValues.Save();
    }

    /// <summary>Never below 0.</summary>
    public static void UpdatePetCount(int value)
    {
        m_petCount = (int)Math.Clamp((long)m_petCount + value, 0, int.MaxValue);
        SaveData();
    }

    public static void UpdatePetStartLifeTime(string value)
    {
        m_petStartLifeTime = value ?? "";
        SaveData();
    }

    public static int GetPetCount() => m_petCount;
    public static string GetPetStartLifeTime() => m_petStartLifeTime;

    internal static void ResetToClassDefaults()
    {
        m_petCount = 0;
        m_petStartLifeTime = "";
        config = null;
    }
}
