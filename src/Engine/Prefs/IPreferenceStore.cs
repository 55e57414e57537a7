namespace Bladebound.Engine;

/// <summary>A key-value store of integers, floats and strings; a key holds one value of one kind.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>
    /// Makes the values lasting. The file store coalesces: however many saves a frame asks for, it writes
    /// once, at the end of that frame.
    /// </summary>
    void Save();
    /// <summary>Writes at once whatever is not lasting yet (focus loss, quit).</summary>
    void Flush() => Save();
}

/// <summary>The player's preference store of the running game.</summary>
public static class PlayerPrefs
{
    private static IPreferenceStore S => EngineContext.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
    public static void Flush() => S.Flush();
}
