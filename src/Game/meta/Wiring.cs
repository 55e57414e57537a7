using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// How the home screen's components report what their template left out: each missing reference or child
/// is logged once, naming the component, its object's path and the field, and that part of the screen is
/// left out rather than failing later. The content check reports the same faults in the template's file.
/// </summary>
internal static class Wiring
{
    public static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var x = t; x is not null; x = x.parent) names.Add(x.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>True (and logged) when the designer field holds no live object (or no clip, picture).</summary>
    public static bool Missing(Component owner, string field, object? value)
    {
        if (value is EngineObject o ? o.IsAlive : value is not null) return false;
        Log.Error($"{owner.GetType().Name} on '{PathOf(owner.transform)}': field {field} is not set; that part of the screen is left out.");
        return true;
    }

    /// <summary>The child at <paramref name="path"/> under <paramref name="parent"/>; a missing one is logged with the field it serves.</summary>
    public static Transform? Child(Component owner, Transform? parent, string path, string field)
    {
        if (parent is null) return null;
        var c = parent.Find(path);
        if (c is null) Log.Error($"{owner.GetType().Name} on '{PathOf(owner.transform)}': '{PathOf(parent)}' has no child '{path}' (for {field}); that part of the screen is left out.");
        return c;
    }

    public static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.IsAlive && go.activeSelf != on) go.SetActive(on);
    }

    public static void SetActive(Component? c, bool on)
    {
        if (c is not null && c.IsAlive) SetActive(c.gameObject, on);
    }

    public static void SetText(Text? text, string value)
    {
        if (text is not null && text.IsAlive && !string.Equals(text.text, value, StringComparison.Ordinal)) text.text = value;
    }
}
