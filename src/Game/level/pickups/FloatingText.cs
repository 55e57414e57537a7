using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The floating text of a pickup: set, shown, moved under a parent that outlives the pickup (keeping where
/// it is in the world), then risen for half a second, faded for half a second and destroyed.
/// </summary>
public static class FloatingText
{
    public const float RiseSeconds = 0.5f, FadeSeconds = 0.5f;

    /// <summary>Floats the text object up to world height <paramref name="toY"/>; false (logged) when it cannot show.</summary>
    public static bool Float(GameObject? textObject, string value, Transform? parent, float toY, string owner)
    {
        if (textObject is null || !textObject)
        {
            Log.Error($"{owner}: the floating text is not set; \"{value}\" is not shown.");
            return false;
        }
        var text = textObject.GetComponent<TextMesh>();
        if (text is null) Log.Error($"{owner}: the floating text '{textObject.name}' has no TextMesh; \"{value}\" is not shown.");
        else text.text = value;
        textObject.SetActive(true);
        var t = textObject.transform;
        t.SetParent(parent, true);
        t.localRotation = 0f;
        t.DOMoveY(toY, RiseSeconds).OnComplete(() =>
        {
            if (!textObject) return;
            if (text is { } tm && tm) tm.DOFade(0f, FadeSeconds).OnComplete(() => Done(textObject));
            else Done(textObject);
        });
        return true;
    }

    private static void Done(GameObject textObject)
    {
        if (!textObject) return;
        Tween.Kill(textObject.transform);
        foreach (var r in textObject.GetComponentsInChildren<Renderer>()) Tween.Kill(r);
        EngineObject.Destroy(textObject);
    }
}
