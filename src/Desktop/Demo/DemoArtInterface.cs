using Bladebound.Engine;

namespace Bladebound.Desktop;

/// <summary>
/// The art demo's interface, from the UI kit, on an overlay canvas laid out for 1920x1080: the coin bar
/// and heart counter at the top left, a 9-sliced panel with a filled bar in its frame and a button at
/// the top centre, the pause button at the top right and the control pad along the bottom.
/// </summary>
public static class DemoArtInterface
{
    public const int StartCoins = 1250;
    public const int Hearts = 5;
    public const float BarFill = 0.7f;

    public sealed record Parts(Text CoinLabel, Button Button, Button Pause);

    /// <summary>A kit piece: its frame in art/ui, where it is anchored, its offset from there and its size.</summary>
    private sealed record Piece(string Name, string Frame, Vector2 Anchor, Vector2 Offset, Vector2 Size);

    /// <summary>The control pad: movement at the bottom left, actions at the bottom right.</summary>
    private static readonly Piece[] Pad =
    [
        new("Pad left", "pad-left", new(0, 0), new(150, 150), new(190, 190)),
        new("Pad right", "pad-right", new(0, 0), new(370, 150), new(190, 190)),
        new("Pad dash", "pad-dash", new(1, 0), new(-590, 130), new(170, 170)),
        new("Pad fight", "pad-fight", new(1, 0), new(-380, 150), new(190, 190)),
        new("Pad jump", "pad-jump", new(1, 0), new(-160, 230), new(210, 210)),
    ];

    public static Parts Build(DemoArt art)
    {
        var canvas = DemoCanvas.Create("Demo Art Canvas");
        var root = canvas.rectTransform;

        // The counters keep the bar's own height (its left end holds a round picture that must not
        // stretch) and are scaled up whole; the icon covers that picture and the number sits right of it.
        var coins = Counter(art, root, "Coin bar", "coin-bar", "art/icons/coin", new(230, -80));
        Counter(art, root, "Heart counter", "heart-counter", "art/icons/heart", new(230, -190)).text =
            Hearts.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var panel = Sliced(art, root, "Panel", "panel", new(0.5f, 1), new(0, -110), new(760, 180));
        var frame = Sliced(art, panel, "Bar frame", "bar-frame", new(0, 0.5f), new(260, 0), new(440, 64));
        var fill = Sliced(art, frame, "Bar fill", "bar-fill-green", new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        // The fill keeps its rounded ends: it is sliced to the filled share of the frame's inside.
        fill.anchorMin = new Vector2(0, 0);
        fill.anchorMax = new Vector2(BarFill, 1);
        fill.pivot = new Vector2(0, 0.5f);
        fill.offsetMin = new Vector2(10, 10);
        fill.offsetMax = new Vector2(0, -10);

        var buttonRt = Sliced(art, panel, "Button", "button-green", new(1, 0.5f), new(-145, 4), new(220, 110));
        var button = buttonRt.gameObject.AddComponent<Button>();
        var caption = Label(buttonRt, "Caption", new(0.5f, 0.56f), new(200, 80), 44);
        caption.text = "PLAY";

        var pauseRt = Simple(art, root, "Pause", "art/ui/button-pause", new(1, 1), new(-100, -100), new(130, 130));
        var pause = pauseRt.gameObject.AddComponent<Button>();

        foreach (var p in Pad) Simple(art, root, p.Name, "art/ui/" + p.Frame, p.Anchor, p.Offset, p.Size);
        return new Parts(coins, button, pause);
    }

    /// <summary>Where the round picture sits in the counter frames (256x72): centre and radius, in pixels.</summary>
    private static readonly Vector2 CounterIconCentre = new(34, 36);
    private const float CounterIconRadius = 30f, CounterScale = 1.25f;
    /// <summary>The icons fill a radius of 52 pixels of their 128-pixel frame.</summary>
    private const float IconFrame = 128f, IconRadius = 52f;

    private static Text Counter(DemoArt art, Transform parent, string name, string frame, string icon, Vector2 at)
    {
        var bar = Sliced(art, parent, name, frame, new(0, 1), at, new(290, 72));
        bar.localScale = new Vector3(CounterScale, CounterScale, 1);
        float iconSize = IconFrame * (CounterIconRadius + 3f) / IconRadius;
        Icon(art, bar, name + " icon", icon, new(0, 0.5f), new(CounterIconCentre.X, 36 - CounterIconCentre.Y), new(iconSize, iconSize));
        return Label(bar, name + " number", new(0.6f, 0.5f), new(180, 60), 40);
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    private static RectTransform Sliced(DemoArt art, Transform parent, string name, string frame, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = Rect(parent, name, anchor, offset, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = art.Find("art/ui/" + frame);
        image.type = Image.Type.Sliced;
        image.enabled = image.sprite is not null; // a missing picture is left out, not drawn as a blank box
        return rt;
    }

    private static RectTransform Simple(DemoArt art, Transform parent, string name, string address, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = Rect(parent, name, anchor, offset, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = art.Find(address);
        image.preserveAspect = true;
        image.enabled = image.sprite is not null;
        return rt;
    }

    private static void Icon(DemoArt art, Transform parent, string name, string address, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = Simple(art, parent, name, address, anchor, offset, size);
        rt.GetComponent<Image>()!.raycastTarget = false;
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 size, int fontSize)
    {
        var text = Rect(parent, name, anchor, Vector2.Zero, size).gameObject.AddComponent<Text>();
        text.font = "DejaVuSans-Bold";
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.color = Color.white;
        return text;
    }
}
