namespace Bladebound.Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Text drawn in the rect: font, size, colour, alignment, wrapping, optional best fit, and rich-text colour
/// and inline sprite tags. Layout goes through <see cref="UISystem.TextMeasurer"/>, so it also runs headless.
/// </summary>
public class Text : Graphic, ILayoutElement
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

    public TextLayoutResult ComputeLayout() => ComputeLayout(rectTransform.rect.size);

    private TextLayoutResult ComputeLayout(Vector2 box)
    {
        var runs = Runs();
        TextLayoutResult Fit(float size) => TextLayout.Layout(runs, Measurer, new TextLayoutSettings(
            font, size, lineSpacing, horizontalOverflow == HorizontalWrapMode.Wrap, box.X, box.Y,
            verticalOverflow == VerticalWrapMode.Truncate, SpriteAspect));
        if (!resizeTextForBestFit) return Fit(fontSize);
        int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, Math.Max(resizeTextMinSize, resizeTextMaxSize));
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
            var free = TextLayout.Layout(Runs(), Measurer, new TextLayoutSettings(font, fontSize, lineSpacing, false, 0, 0, false, SpriteAspect));
            return new Vector2(free.Width, free.Height);
        }
    }

    public float preferredHeightForWidth(float width)
    {
        var l = TextLayout.Layout(Runs(), Measurer, new TextLayoutSettings(font, fontSize, lineSpacing,
            horizontalOverflow == HorizontalWrapMode.Wrap, width, 0, false, SpriteAspect));
        return l.Height;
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
}
