using System.Globalization;

namespace Bladebound.Game;

/// <summary>Small saved values kept outside the player model: heart-store ads, the keep-combo ads, played cut-scenes.</summary>
public static class PlayerPrefController
{
    public const string KeyHeartItemPrefix = "item-heart-";
    public const string KeySoldOutHeart = "sold-out-heart";
    public const string KeyComboPrefix = "combo-";
    public const string KeyPlayedCutscene = "played-cutscene";

    private static string HeartItemKey(int index) => KeyHeartItemPrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Does not save: the heart store saves with its next change.</summary>
    public static void SetAdsWatchedHeartItem(int index, int value) => SavedValues.SetInt(HeartItemKey(index), value);
    public static int GetAdsWatchedHeartItem(int index) => SavedValues.GetInt(HeartItemKey(index), 0);

    /// <summary>Does not save.</summary>
    public static void SetSoldOutHeartList(IEnumerable<int> list) => SavedValues.SetString(KeySoldOutHeart, SavedValues.JoinInts(list));

    /// <summary>Indexes of the sold-out heart items; an absent key reads as [-1].</summary>
    public static List<int> GetSoldOutHeartList() => SavedValues.ParseInts(KeySoldOutHeart, SavedValues.GetString(KeySoldOutHeart, "-1"));

    public static void SetAdsWatchedKeepCombo(string heroName, int value)
    {
        SavedValues.SetInt(KeyComboPrefix + heroName, value);
        SavedValues.Save();
    }

    public static int GetAdsWatchedKeepCombo(string heroName) => SavedValues.GetInt(KeyComboPrefix + heroName, 0);

    public static void SaveAllPlayedCutscene(string id)
    {
        var played = GetAllPlayedCutscene();
        if (played.Contains(id)) return;
        played.Add(id);
        SavedValues.SetString(KeyPlayedCutscene, SavedValues.Join(played));
        SavedValues.Save();
    }

    public static List<string> GetAllPlayedCutscene() => SavedValues.SplitOrEmpty(SavedValues.GetString(KeyPlayedCutscene, ""));
}
