namespace Bladebound.Engine;

/// <summary>One placed chunk of a laid-out text: a run of one colour, or an inline sprite.</summary>
public readonly record struct PlacedRun(string Text, Color Color, int SpriteIndex, float X, float Width, int Line);

/// <summary>The result of laying text out in a rect: lines from the top, chunks with their x offsets.</summary>
public sealed class TextLayoutResult
{
    public readonly List<PlacedRun> Runs = new();
    public readonly List<float> LineWidths = new();
    public float LineHeight;
    public float FontSize;
    public int LineCount => LineWidths.Count;
    public float Width
    {
        get
        {
            float w = 0;
            for (int i = 0; i < LineWidths.Count; i++) w = MathF.Max(w, LineWidths[i]);
            return w;
        }
    }
    public float Height => LineWidths.Count * LineHeight;
    /// <summary>True when every line fits the rect (nothing cut off, nothing wider).</summary>
    public bool Fits;
}

/// <param name="PixelsPerUnit">Screen pixels one unit of the font size covers where the text is drawn (metrics are those of that pixel size).</param>
public readonly record struct TextLayoutSettings(
    string? Font, float FontSize, float LineSpacing, bool Wrap, float MaxWidth, float MaxHeight, bool TruncateLines,
    Func<int, float>? SpriteAspect = null, float PixelsPerUnit = 1f);

/// <summary>Greedy word wrapping over coloured runs; words split at spaces and, when too long, between letters.</summary>
public static class TextLayout
{
    private readonly record struct Chunk(string Text, Color Color, int Sprite, bool Space, bool Newline);

    public static TextLayoutResult Layout(IReadOnlyList<TextRun> runs, ITextMeasurer measure, in TextLayoutSettings s)
    {
        var result = new TextLayoutResult { FontSize = s.FontSize, LineHeight = measure.LineHeight(s.Font, s.FontSize, s.PixelsPerUnit) * (s.LineSpacing > 0 ? s.LineSpacing : 1f), Fits = true };
        var chunks = Split(runs);
        var line = new List<PlacedRun>();
        float x = 0;
        int lineIndex = 0;
        string? font = s.Font;
        float size = s.FontSize;
        var settings = s;

        float W(Chunk p) => p.Sprite >= 0 ? size * (settings.SpriteAspect?.Invoke(p.Sprite) ?? 1f) : measure.Width(p.Text, font, size, settings.PixelsPerUnit);

        void EndLine()
        {
            // Trailing spaces take no room for alignment.
            while (line.Count > 0 && line[^1].Text.Length > 0 && string.IsNullOrWhiteSpace(line[^1].Text) && line[^1].SpriteIndex < 0) line.RemoveAt(line.Count - 1);
            float width = line.Count == 0 ? 0 : line[^1].X + line[^1].Width;
            result.Runs.AddRange(line);
            result.LineWidths.Add(width);
            line.Clear();
            x = 0;
            lineIndex++;
        }

        int i = 0;
        while (i < chunks.Count)
        {
            var p = chunks[i];
            if (p.Newline) { EndLine(); i++; continue; }
            if (p.Space)
            {
                if (line.Count > 0) { float w = W(p); line.Add(new PlacedRun(p.Text, p.Color, -1, x, w, lineIndex)); x += w; }
                i++;
                continue;
            }
            // A word: consecutive non-space chunks, possibly of several colours.
            int j = i;
            float wordWidth = 0;
            while (j < chunks.Count && !chunks[j].Space && !chunks[j].Newline) { wordWidth += W(chunks[j]); j++; }
            if (s.Wrap && x > 0 && x + wordWidth > s.MaxWidth + 1e-3f) EndLine();
            for (int k = i; k < j; k++)
            {
                var q = chunks[k];
                float w = W(q);
                if (s.Wrap && x + w > s.MaxWidth + 1e-3f && q.Sprite < 0 && q.Text.Length > 1)
                {
                    // Too long for a line: break between letters.
                    foreach (var ch in q.Text)
                    {
                        var one = ch.ToString();
                        float cw = measure.Width(one, font, size, s.PixelsPerUnit);
                        if (x > 0 && x + cw > s.MaxWidth + 1e-3f) EndLine();
                        Append(line, one, q.Color, -1, ref x, cw, lineIndex);
                    }
                    continue;
                }
                if (s.Wrap && x > 0 && x + w > s.MaxWidth + 1e-3f) EndLine();
                Append(line, q.Text, q.Color, q.Sprite, ref x, w, lineIndex);
            }
            i = j;
        }
        if (line.Count > 0 || result.LineWidths.Count == 0 && chunks.Count > 0) EndLine();

        if (s.TruncateLines && s.MaxHeight > 0)
        {
            int keep = Math.Max(0, (int)MathF.Floor((s.MaxHeight + 1e-3f) / result.LineHeight));
            if (keep < result.LineCount)
            {
                result.Fits = false;
                result.Runs.RemoveAll(r => r.Line >= keep);
                result.LineWidths.RemoveRange(keep, result.LineCount - keep);
            }
        }
        if (result.Height > s.MaxHeight + 1e-3f && s.MaxHeight > 0) result.Fits = false;
        if (s.MaxWidth > 0 && result.Width > s.MaxWidth + 1e-3f) result.Fits = false;
        return result;
    }

    // Merges with the previous chunk when the colour matches, so a line draws in as few calls as it can.
    private static void Append(List<PlacedRun> line, string text, Color c, int sprite, ref float x, float w, int lineIndex)
    {
        if (sprite < 0 && line.Count > 0 && line[^1].SpriteIndex < 0 && line[^1].Color == c && Math.Abs(line[^1].X + line[^1].Width - x) < 1e-4f)
        {
            var last = line[^1];
            line[^1] = last with { Text = last.Text + text, Width = last.Width + w };
        }
        else line.Add(new PlacedRun(text, c, sprite, x, w, lineIndex));
        x += w;
    }

    private static List<Chunk> Split(IReadOnlyList<TextRun> runs)
    {
        var list = new List<Chunk>();
        foreach (var r in runs)
        {
            if (r.IsSprite) { list.Add(new Chunk("", r.Color, r.SpriteIndex, false, false)); continue; }
            var t = r.Text;
            int start = 0;
            for (int i = 0; i <= t.Length; i++)
            {
                bool end = i == t.Length;
                char ch = end ? '\0' : t[i];
                bool boundary = end || ch == '\n' || ch == ' ' || (i > start && t[i - 1] == ' ');
                if (!boundary) continue;
                if (i > start) list.Add(new Chunk(t[start..i], r.Color, -1, t[start] == ' ', false));
                if (!end && ch == '\n') { list.Add(new Chunk("", r.Color, -1, false, true)); start = i + 1; }
                else start = i;
            }
        }
        return list;
    }
}
