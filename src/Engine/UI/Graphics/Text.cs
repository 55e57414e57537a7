namespace Bladebound.Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Text drawn in the rect: font, size, colour, alignment, wrapping, optional best fit, and rich-text colour
/// and inline sprite tags. Layout goes through <see cref="UISystem.TextMeasurer"/>, so it also runs headless.
/// </summary>
public class Text : Graphic, ILayoutElement, ILayoutInputs
{
    [SerializeField] private string m_Text = "";
    public string? font;
    public int fontSize = 32;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    /// <summary>Pictures for &lt;sprite=N&gt; tags.</summary>
    public Sprite[] sprites = [];

    public Text() { raycastTarget = false; }

    public virtual string text { get => m_Text; set => m_Text = value ?? ""; }

    public ITextMeasurer Measurer => UISystem.Current.TextMeasurer;

    /// <summary>The runs of the text with colour tags applied (plain text when rich text is off).</summary>
    public List<TextRun> Runs() => RichText.Parse(m_Text, DrawColor, supportRichText);

    /// <summary>The size actually used (after best fit).</summary>
    public float ResolvedFontSize => ComputeLayout().FontSize;

    /// <summary>
    /// The text laid out in its rect. Kept until something it depends on changes (the text, font, size,
    /// spacing, wrapping, best fit, the rect's size, the colour the runs carry, the sprites or the measurer),
    /// so a still label is laid out once, not at every draw and every layout pass. Do not change the result.
    /// </summary>
    public TextLayoutResult ComputeLayout()
    {
        var key = KeyFor(rectTransform.rect.size, LayoutUse.Box);
        if (_boxed is null || !key.Equals(_boxedKey)) { _boxed = Lay(key); _boxedKey = key; }
        return _boxed;
    }

    private enum LayoutUse { Box, Free, ForWidth }

    /// <summary>Everything a layout depends on.</summary>
    private readonly record struct LayoutKey(
        string Text, string? Font, int FontSize, float LineSpacing, HorizontalWrapMode Wrap, VerticalWrapMode Truncate, bool Rich,
        bool BestFit, int MinSize, int MaxSize, Vector2 Box, Color Color, ITextMeasurer Measurer, Sprite[] Sprites, LayoutUse Use, float PixelsPerUnit);

    private TextLayoutResult? _boxed, _free, _forWidth;
    private LayoutKey _boxedKey, _freeKey, _forWidthKey;

    private LayoutKey KeyFor(Vector2 box, LayoutUse use) => new(m_Text, font, fontSize, lineSpacing, horizontalOverflow, verticalOverflow,
        supportRichText, use == LayoutUse.Box && resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, box, DrawColor, Measurer, sprites, use, PixelsPerUnit);

    /// <summary>
    /// Screen pixels one unit of the font size covers: the text's scale on its canvas times the canvas's pixels
    /// per world unit. Text is measured at the pixel size it is drawn at, as the host's fonts are hinted per size.
    /// </summary>
    public float PixelsPerUnit
    {
        get
        {
            var m = rectTransform.localToWorldMatrix;
            float scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            float k = scale * (RootCanvas()?.PixelsPerWorldUnit ?? 1f);
            return k > 0 && float.IsFinite(k) ? k : 1f;
        }
    }

    private TextLayoutResult Lay(LayoutKey k)
    {
        var runs = RichText.Parse(k.Text, k.Color, k.Rich);
        var aspect = SpriteAspect;
        var box = k.Box;
        TextLayoutResult Fit(float size) => k.Use switch
        {
            LayoutUse.Free => TextLayout.Layout(runs, k.Measurer, new TextLayoutSettings(k.Font, size, k.LineSpacing, false, 0, 0, false, aspect, k.PixelsPerUnit)),
            LayoutUse.ForWidth => TextLayout.Layout(runs, k.Measurer, new TextLayoutSettings(k.Font, size, k.LineSpacing,
                k.Wrap == HorizontalWrapMode.Wrap, box.X, 0, false, aspect, k.PixelsPerUnit)),
            _ => TextLayout.Layout(runs, k.Measurer, new TextLayoutSettings(k.Font, size, k.LineSpacing, k.Wrap == HorizontalWrapMode.Wrap,
                box.X, box.Y, k.Truncate == VerticalWrapMode.Truncate, aspect, k.PixelsPerUnit)),
        };
        if (!k.BestFit) return Fit(k.FontSize);
        int lo = Math.Max(1, Math.Min(k.MinSize, k.MaxSize)), hi = Math.Max(lo, Math.Max(k.MinSize, k.MaxSize));
        var best = Fit(lo);
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            var l = Fit(mid);
            if (l.Fits) { best = l; lo = mid; } else hi = mid - 1;
        }
        return best;
    }

    private float SpriteAspect(int index)
    {
        if ((uint)index >= (uint)sprites.Length || sprites[index] is not { } s || s.rect.height <= 0) return 1f;
        return s.rect.width / s.rect.height;
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var key = KeyFor(Vector2.Zero, LayoutUse.Free);
            if (_free is null || !key.Equals(_freeKey)) { _free = Lay(key); _freeKey = key; }
            return new Vector2(_free.Width, _free.Height);
        }
    }

    public float preferredHeightForWidth(float width)
    {
        var key = KeyFor(new Vector2(width, 0), LayoutUse.ForWidth);
        if (_forWidth is null || !key.Equals(_forWidthKey)) { _forWidth = Lay(key); _forWidthKey = key; }
        return _forWidth.Height;
    }

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = PreferredSize;
    }

    /// <summary>Local position (rect space) of the bottom-left of the box of each placed run.</summary>
    public Vector2 RunOrigin(TextLayoutResult layout, PlacedRun run)
    {
        var r = rectTransform.rect;
        float h = TextAnchorMath.Horizontal(alignment), v = TextAnchorMath.Vertical(alignment);
        float lineWidth = layout.LineWidths[run.Line];
        float left = r.x + (r.width - lineWidth) * h;
        float top = r.yMax - (r.height - layout.Height) * (1 - v);
        return new Vector2(left + run.X, top - (run.Line + 1) * layout.LineHeight);
    }

    public override void Draw(UIDrawContext dc)
    {
        if (m_Text.Length == 0) return;
        var layout = ComputeLayout();
        var world = rectTransform.localToWorldMatrix;
        foreach (var run in layout.Runs)
        {
            var at = RunOrigin(layout, run);
            var colour = dc.Fade(run.Color);
            if (colour.a <= 0) continue;
            if (run.SpriteIndex >= 0)
            {
                if ((uint)run.SpriteIndex < (uint)sprites.Length && sprites[run.SpriteIndex] is { } s)
                {
                    var size = new Vector2(run.Width, layout.FontSize);
                    var pivotAt = at + new Vector2(s.pivot.X * size.X, s.pivot.Y * size.Y);
                    dc.Context.DrawSpriteSized(s, Matrix3x2.CreateTranslation(pivotAt) * world, size, dc.Fade(Color.white.WithAlpha(run.Color.a)), false, Style);
                }
                continue;
            }
            if (string.IsNullOrWhiteSpace(run.Text)) continue;
            dc.Context.DrawText(run.Text, font, layout.FontSize, Matrix3x2.CreateTranslation(at) * world, colour, TextAlign.Left);
        }
    }

    // ---- layout -------------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float preferredWidth => PreferredSize.X;
    public virtual float flexibleWidth => -1;
    public virtual float minHeight => 0;
    public virtual float preferredHeight => horizontalOverflow == HorizontalWrapMode.Wrap ? preferredHeightForWidth(rectTransform.rect.width) : PreferredSize.Y;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    void ILayoutInputs.AddLayoutInputs(LayoutSignature s)
    {
        s.AddRef(text);
        s.AddRef(font);
        s.AddRef(sprites);
        s.AddRef(Measurer);
        // The pixel size it is measured at comes from the scales above it, which the root's signature holds.
        s.Add(fontSize);
        s.Add(lineSpacing);
        s.Add((long)horizontalOverflow);
        s.Add((long)verticalOverflow);
        s.Add(supportRichText);
        s.Add(resizeTextForBestFit);
        s.Add(resizeTextMinSize);
        s.Add(resizeTextMaxSize);
    }
}
