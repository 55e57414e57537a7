/*
 * Builds a fixed 1920x1080 canvas, either a level HUD or a popup, and runs it frame by frame so
 * that its cost can be measured. Hud and Popup are the entry points: each creates the fixture,
 * adds its rects through the small helpers, may place the mouse over a button, and runs two frames
 * before returning. Callers then use Frame, Frames or AllocatedOver, which step the host and draw
 * into NullRenderContext. The layout flag chooses between layout components and hand-computed
 * positions, so changes to sizes or spacing must be made for both.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.UI;

/// <summary>
/// A level HUD as the game draws one, for the user-interface cost checks and benchmark: 105 rects on a
/// 1920x1080 canvas (hearts, coins in coloured text, stars, pause, skill buttons with cooldown rings and
/// counts, on-screen controls, a boss bar, quest rows, an item strip, floating numbers), or a popup
/// (blocker, faded panel, title, a masked list, two buttons). With <c>layout</c> rows and columns are
/// placed by layout groups and fitters; without, the same rects sit where those would put them.
/// </summary>
public sealed class HudFixture
{
    /// <summary>
    /// Includes the canvas root. Hud tops its tree up to this number, so that measurements with and
    /// without layout cover equally many rects.
    /// </summary>
    public const int HudRects = 105;

    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly ManualPointerSource Pointers = new();
    public readonly NullRenderContext Context = new();
    /// <summary>
    /// Kept in creation order, which matters because Hud hovers the first entry, pause, and Popup
    /// the last, ok.
    /// </summary>
    public readonly List<Button> Buttons = new();
    private readonly Sprite _sprite;
    private readonly bool _layout;

    /// <summary>
    /// Prepares an empty canvas and its event system. It is private, so a fixture comes only from
    /// Hud or Popup, filled and already run.
    /// </summary>
    private HudFixture(bool layout)
    {
        _layout = layout;
        Host = new HeadlessHost(settings: new EngineSettings());
        // Number converts positions with half of this size, 960 and 540, so the two must change
        // together.
        Screen.SetSize(1920, 1080);
        var go = new GameObject("hud");
        Canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        var events = new GameObject("events").AddComponent<EventSystem>();
        // One object feeds both pointer and keyboard, so no real device input reaches the
        // measurement.
        events.pointerSource = Pointers;
        events.keyboardSource = Pointers;
        // The one sprite that Picture gives to its images. Its border of 8 on each side gives the
        // sliced ones corners to keep.
        _sprite = new Sprite("ui", new Texture2D("ui", 64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100, new Vector4(8, 8, 8, 8));
        Canvas.UpdateCanvas();
    }

    public RectTransform Root => Canvas.rectTransform;

    /// <summary>
    /// Walks the whole tree on each read, so it is meant for building and not for use inside a
    /// measured frame.
    /// </summary>
    public int RectCount => Count(Root);

    private static int Count(Transform t)
    {
        // A plain Transform adds nothing itself, but its children are still searched. The starting
        // node counts too.
        int n = t is RectTransform ? 1 : 0;
        for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    /// <summary>One frame as the host runs it: the engine frame, then the canvas drawn.</summary>
    public void Frame()
    {
        // The step goes first, so the drawing shows this frame's layout and pointer state and not
        // the last one's.
        Host.Step();
        ((IScreenOverlay)Canvas).RenderOverlay(Context);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Bytes allocated on this thread over <paramref name="frames"/> frames.</summary>
    public long AllocatedOver(int frames)
    {
        // The runtime's counter only grows and a collection does not lower it, so the difference
        // is all that was allocated here. Divide by the number of frames for a cost per frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // ---- building ---------------------------------------------------------------------------------

    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // Both anchors sit on one point, so sizeDelta is the full size and the position is an
        // offset from that point of the parent. It does not stretch with the parent.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return rt;
    }

    private Image Picture(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, Image.Type type = Image.Type.Simple)
    {
        var image = Rect(name, parent, anchor, at, size).gameObject.AddComponent<Image>();
        image.sprite = _sprite;
        image.type = type;
        return image;
    }

    private static Text Label(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, string text, int fontSize = 36)
    {
        var t = Rect(name, parent, anchor, at, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        return t;
    }

    private Button Press(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var image = Picture(name, parent, anchor, at, size, Image.Type.Sliced);
        var b = image.gameObject.AddComponent<Button>();
        // Adding the button here, and nowhere else, is what keeps the order of Buttons equal to
        // the order of the Press calls.
        Buttons.Add(b);
        return b;
    }

    /// <summary>A row of children: a horizontal group places them, or they are placed at the group's spacing by hand.</summary>
    private RectTransform Row(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, int count, float itemWidth, float spacing,
        Action<RectTransform, Vector2, Vector2> item)
    {
        var row = Rect(name, parent, anchor, at, size);
        // The items below get their offsets in both modes; with a group present, the group then
        // does the placing. Expansion is off, so spare width is not shared out and the spacing
        // stays as given.
        if (_layout)
        {
            var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            g.spacing = spacing;
            g.childAlignment = TextAnchor.MiddleLeft;
            g.childForceExpandWidth = g.childForceExpandHeight = false;
        }
        // Offsets run to item centres from the row's left edge. For the hearts, 64 wide and 12
        // apart, they are 32, 108, 184, 260 and 336.
        for (int i = 0; i < count; i++)
            item(row, new Vector2(0, 0.5f), new Vector2(itemWidth / 2 + i * (itemWidth + spacing), 0));
        return row;
    }

    /// <summary>The HUD of a level: 105 rects, one of them hovered by the mouse when <paramref name="hovered"/>.</summary>
    public static HudFixture Hud(bool layout, bool hovered = true)
    {
        var f = new HudFixture(layout);
        var root = f.Root;
        var topLeft = new Vector2(0, 1);
        f.Row("hearts", root, topLeft, new Vector2(260, -60), new Vector2(400, 80), 5, 64, 12,
            (p, a, at) => f.Picture("heart", p, a, at, new Vector2(64, 64)));
        var coins = f.Picture("coins", root, new Vector2(1, 1), new Vector2(-220, -60), new Vector2(360, 80), Image.Type.Sliced).transform;
        f.Picture("coin-icon", coins, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(56, 56));
        var amount = Label("amount", coins, new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(240, 60), "<color=#FFD700>1,234,567</color> coins");
        if (layout)
        {
            // Here the fitter sets the width from the text; without layout the label keeps its
            // 240.
            var fit = amount.gameObject.AddComponent<ContentSizeFitter>();
            fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        Label("level", root, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(400, 60), "World <color=#80FF80>1</color> - 3");
        f.Row("stars", root, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(200, 50), 3, 48, 8,
            (p, a, at) => f.Picture("star", p, a, at, new Vector2(48, 48)));
        var pause = f.Press("pause", root, new Vector2(1, 1), new Vector2(-60, -160), new Vector2(90, 90)).transform;
        f.Picture("pause-icon", pause, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));

        // Each skill makes four rects: button, icon, cooldown ring and count. With the row itself
        // that is 17.
        f.Row("skills", root, new Vector2(1, 0), new Vector2(-420, 260), new Vector2(560, 130), 4, 120, 16, (p, a, at) =>
        {
            var skill = f.Press("skill", p, a, at, new Vector2(120, 120)).transform;
            f.Picture("skill-icon", skill, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
            var ring = Rect("cooldown", skill, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110)).gameObject.AddComponent<SegmentedRadialBar>();
            ring.fill = 0.6f;
            Label("count", skill, new Vector2(1, 0), new Vector2(-16, 16), new Vector2(40, 40), "<color=#FF4040>3</color>", 28);
        });
        foreach (var (name, x, y) in new[] { ("left", 120f, 140f), ("right", 330f, 140f), ("jump", -160f, 120f), ("attack", -340f, 120f), ("dash", -160f, 330f) })
        {
            // The sign of x picks the side: a positive offset is measured from the left edge and a
            // negative one from the right, so jump at -160 sits at 1760 on a 1920-wide canvas.
            var b = f.Press(name, root, new Vector2(x > 0 ? 0 : 1, 0), new Vector2(x, y), new Vector2(150, 150)).transform;
            f.Picture(name + "-icon", b, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        }
        var boss = f.Picture("boss-bar", root, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(800, 40), Image.Type.Sliced).transform;
        var fill = f.Picture("boss-fill", boss, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(790, 30), Image.Type.Filled);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0.7f;
        Label("boss-name", boss, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(400, 40), "Goldhorn", 30);

        var quests = Rect("quests", root, topLeft, new Vector2(230, -300), new Vector2(420, 240));
        // The group's spacing of 8 and the row height of 72 make the step of 80 that the
        // hand-placed rows use below.
        if (layout)
        {
            var g = quests.gameObject.AddComponent<VerticalLayoutGroup>();
            g.spacing = 8;
            g.childForceExpandHeight = false;
        }
        for (int i = 0; i < 3; i++)
        {
            var row = f.Row("quest", quests, new Vector2(0.5f, 1), new Vector2(0, -40 - i * 80), new Vector2(420, 72), 1, 64, 10,
                (p, a, at) => f.Picture("quest-icon", p, a, at, new Vector2(64, 64)));
            // Added after Row has placed its single icon, so it is the row's second child, and
            // with layout the horizontal group places it as well.
            Label("quest-text", row, new Vector2(0, 0.5f), new Vector2(240, 0), new Vector2(320, 60), $"Defeat <color=#FFD700>{i + 2}</color> slimes", 28);
        }
        f.Row("items", root, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(900, 80), 12, 64, 8, (p, a, at) =>
        {
            var slot = f.Picture("slot", p, a, at, new Vector2(64, 64), Image.Type.Sliced).transform;
            Label("slot-count", slot, new Vector2(1, 0), new Vector2(-10, 10), new Vector2(30, 30), "2", 22);
        });
        Label("combo", root, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(500, 80), "<color=#FF8000>12</color> HITS!", 48);
        for (int i = 0; i < 3; i++) f.Number(new Vector3(600 + i * 300, 500, 0), 100 * (i + 1));
        for (int i = 0; f.RectCount < HudRects; i++)
            f.Picture("marker", root, new Vector2(1, 1), new Vector2(-300 + i % 8 * 30, -260 - i / 8 * 30), new Vector2(20, 20));
        // The loop adds one rect at a time and so cannot overshoot. This catches a HUD that had
        // too many before the loop began.
        if (f.RectCount != HudRects) throw new InvalidOperationException($"the HUD has {f.RectCount} rects, not {HudRects}");
        // Pause hangs straight from the root with no layout group above it, so its position can be
        // read before the first frame.
        if (hovered) f.Pointers.Hover(0, Center(f.Buttons[0]));
        // Runs the first frames here, after the hover is set, so building the layout and entering
        // the button do not fall into a caller's measurement.
        f.Frames(2);
        return f;
    }

    /// <summary>Where a button sits on the screen (an overlay canvas's world is screen pixels).</summary>
    private static Vector2 Center(Button b)
    {
        // Uses the pivot's position, which is the centre as long as the button keeps a centred
        // pivot.
        var p = b.transform.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A damage number that stays up for the whole check (it rises and fades over a long life).</summary>
    private void Number(Vector3 at, int value)
    {
        // Spawn takes the screen position as it is. The hand-placed version is anchored at the
        // middle and subtracts half the screen, so (600, 500) becomes (-360, -40).
        if (_layout)
        {
            var n = FloatingNumber.Spawn(Root, at, null, value, "-", new Color(1, 0.3f, 0.3f, 1), 48);
            n.lifetime = 1000f;
            return;
        }
        // The same number rising and fading, its two texts placed by hand instead of by a row.
        var holder = Rect("floating-number", Root, new Vector2(0.5f, 0.5f), new Vector2(at.X - 960, at.Y - 540), new Vector2(400, 72));
        var number = holder.gameObject.AddComponent<FloatingNumber>();
        number.lifetime = 1000f;
        number.prefix = Label("prefix", holder, new Vector2(0.5f, 0.5f), new Vector2(-40, 0), new Vector2(24, 57), "-", 48);
        // The invariant culture keeps the digits, and so the text being measured, the same on each
        // machine.
        number.number = Label("number", holder, new Vector2(0.5f, 0.5f), new Vector2(12, 0), new Vector2(72, 57), value.ToString(System.Globalization.CultureInfo.InvariantCulture), 48);
    }

    /// <summary>A popup over the canvas: a blocker, a faded panel with a title, a masked list of rows and two buttons.</summary>
    public static HudFixture Popup(bool layout, bool hovered = true)
    {
        var f = new HudFixture(layout);
        var root = f.Root;
        root.gameObject.AddComponent<InputBlocker>();
        var panel = f.Picture("panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 700), Image.Type.Sliced);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.95f;
        Label("title", panel.transform, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(700, 80), "<color=#FFD700>Shop</color>", 56);
        var view = Rect("view", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(800, 420));
        view.gameObject.AddComponent<RectMask2D>();
        // At 600 high in a 420-high view, the list runs past the mask. Placed by hand, its top
        // meets the view's top, the first four rows fit, the fifth is cut and the sixth lies fully
        // outside.
        var content = Rect("content", view, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(800, 600));
        if (layout)
        {
            // Rows of 90 with this spacing of 10 give the step of 100 used in the loop below. The
            // fitter then takes the height from the rows instead of the fixed 600.
            var g = content.gameObject.AddComponent<VerticalLayoutGroup>();
            g.spacing = 10;
            g.childForceExpandHeight = false;
            var fit = content.gameObject.AddComponent<ContentSizeFitter>();
            fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        for (int i = 0; i < 6; i++)
        {
            var row = f.Picture("row", content, new Vector2(0.5f, 1), new Vector2(0, -45 - i * 100), new Vector2(780, 90), Image.Type.Sliced).transform;
            f.Picture("row-icon", row, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(70, 70));
            Label("row-name", row, new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(400, 60), $"Sword of <color=#80C0FF>frost</color> {i + 1}", 32);
            // These six buttons enter Buttons before close and ok, which keeps ok as the last one.
            var buy = f.Press("buy", row, new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(150, 70)).transform;
            Label("price", buy, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 60), $"{(i + 1) * 250}", 30);
        }
        foreach (var (name, x) in new[] { ("close", 300f), ("ok", -300f) })
        {
            var b = f.Press(name, panel.transform, new Vector2(0.5f, 0), new Vector2(x, 80), new Vector2(220, 90)).transform;
            Label(name + "-label", b, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 70), name.ToUpperInvariant(), 36);
        }
        // The ok button is a child of the panel, outside the list's layout group, so its position
        // is already final here.
        if (hovered) f.Pointers.Hover(0, Center(f.Buttons[^1]));
        // As in Hud, the first layout and the hover change are done before the fixture is handed
        // out.
        f.Frames(2);
        return f;
    }
}

/// <summary>A drawing context that draws nothing: what remains is the canvas's own cost.</summary>
public sealed class NullRenderContext : IRenderContext
{
    /// <summary>
    /// Counts draw calls over the context's whole life and is not reset by a frame, so a count per
    /// frame needs the difference of two readings.
    /// </summary>
    public int Draws;
    public void DrawSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX = false, bool flipY = false, in RenderStyle style = default) => Draws++;
    public void DrawSpriteSized(Sprite sprite, in Matrix3x2 world, Vector2 size, Color color, bool tiled = false, in RenderStyle style = default) => Draws++;
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, in RenderStyle style = default) => Draws++;
    public void FillRect(Rect rect, in Matrix3x2 world, Color color) => Draws++;
    public void DrawLine(ReadOnlySpan<Vector2> points, float width, Color color, bool loop = false) => Draws++;
    public void DrawText(string text, string? font, float size, in Matrix3x2 world, Color color, TextAlign align = TextAlign.Left) => Draws++;
    /// <summary>
    /// A fixed estimate of half the size per character and one line: "PLAY" at size 20 measures 40
    /// by 20. It reads no font, so measuring costs next to nothing.
    /// </summary>
    public Vector2 MeasureText(string text, string? font, float size) => new(text.Length * size / 2, size);
    /// <summary>
    /// Clips are accepted but neither applied nor counted, so Draws also includes what a mask would
    /// hide.
    /// </summary>
    public void PushClip(Rect rect, in Matrix3x2 world) { }
    public void PopClip() { }
}
