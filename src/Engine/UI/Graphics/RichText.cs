using System.Text;

namespace Bladebound.Engine;

/// <summary>A stretch of text in one colour, or an inline sprite (<see cref="SpriteIndex"/> ≥ 0).</summary>
public readonly record struct TextRun(string Text, Color Color, int SpriteIndex = -1)
{
    public bool IsSprite => SpriteIndex >= 0;
}

/// <summary>
/// Splits marked-up text into runs. Understood: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;/color&gt;
/// (nested colours stack) and &lt;sprite=N&gt;. Anything else that looks like a tag, or a tag that does not
/// parse, stays in the text as typed, so a typo shows up on screen instead of breaking it.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string? text, Color baseColor, bool richText = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!richText) { runs.Add(new TextRun(text, baseColor)); return runs; }

        var colours = new Stack<Color>();
        var current = new StringBuilder();
        Color Now() => colours.Count > 0 ? colours.Peek() : baseColor;
        void Flush()
        {
            if (current.Length == 0) return;
            runs.Add(new TextRun(current.ToString(), Now()));
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int nextOpen = text.IndexOf('<', i + 1);
                if (close > 0 && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryColourOpen(tag, out var c)) { Flush(); colours.Push(c * WhiteWithBaseAlpha(baseColor)); i = close + 1; continue; }
                    if (tag.SequenceEqual("/color") && colours.Count > 0) { Flush(); colours.Pop(); i = close + 1; continue; }
                    if (TrySprite(tag, out int index)) { Flush(); runs.Add(new TextRun("", Now(), index)); i = close + 1; continue; }
                }
            }
            current.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text with the understood tags removed (what a plain renderer would show).</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, Color.white)) if (!r.IsSprite) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>Wraps text in a colour tag: "&lt;color=#RRGGBBAA&gt;text&lt;/color&gt;".</summary>
    public static string Colored(string text, Color c) => "<color=" + c.ToHex() + ">" + text + "</color>";

    // A faded text fades its tagged runs with it.
    private static Color WhiteWithBaseAlpha(Color b) => new(1, 1, 1, b.a);

    private static bool TryColourOpen(ReadOnlySpan<char> tag, out Color c)
    {
        c = default;
        const string prefix = "color=";
        if (!tag.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var value = tag[prefix.Length..];
        if (value.Length > 1 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        return Color.TryParseHex(value.ToString(), out c);
    }

    private static bool TrySprite(ReadOnlySpan<char> tag, out int index)
    {
        index = -1;
        const string prefix = "sprite=";
        if (!tag.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var value = tag[prefix.Length..];
        if (value.Length == 0 || value.Length > 6) return false;
        foreach (var ch in value) if (ch is < '0' or > '9') return false;
        index = int.Parse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }
}
