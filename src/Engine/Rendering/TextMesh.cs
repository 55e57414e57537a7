namespace Bladebound.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text placed in the world (floating texts, damage numbers). A line is
/// <see cref="fontSize"/> × <see cref="characterSize"/> / 10 world units high.
/// </summary>
public class TextMesh : Renderer
{
    public string text = "";
    /// <summary>A font name the host knows; none is the default font.</summary>
    public string? font;
    public int fontSize = 13;
    public float characterSize = 1f;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public TextAlign alignment = TextAlign.Center;

    public float worldHeight => Math.Max(0, fontSize) * characterSize / 10f;

    /// <summary>A rough box for culling, as no font metrics exist without a host.</summary>
    private Vector2 EstimatedSize
    {
        get
        {
            // Counted in place: culling asks every frame, and splitting the text would allocate each time.
            int lines = 1, longest = 0, run = 0;
            foreach (var ch in text)
            {
                if (ch == '\n') { lines++; run = 0; continue; }
                longest = Math.Max(longest, ++run);
            }
            return new Vector2(longest * worldHeight * 0.6f, lines * worldHeight);
        }
    }

    private static Vector2 AnchorShift(TextAnchor a, Vector2 size)
    {
        int col = (int)a % 3, row = (int)a / 3;
        float x = col switch { 0 => 0f, 1 => -size.X / 2, _ => -size.X };
        float y = row switch { 0 => -size.Y, 1 => -size.Y / 2, _ => 0f };
        return new Vector2(x, y);
    }

    public override Bounds bounds
    {
        get
        {
            var s = EstimatedSize;
            var shift = AnchorShift(anchor, s);
            return RenderBounds.OfLocalRect(new Rect(shift.X, shift.Y, s.X, s.Y), transform.localToWorldMatrix, transform.position.Z);
        }
    }

    public override void Render(IRenderContext context)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f || worldHeight <= 0f) return;
        var size = context.MeasureText(text, font, worldHeight);
        var shift = AnchorShift(anchor, size);
        // The host places the box by its alignment edge; move that edge to where the anchor wants it.
        float alignX = alignment switch { TextAlign.Center => size.X / 2, TextAlign.Right => size.X, _ => 0f };
        var world = Matrix3x2.CreateTranslation(shift.X + alignX, shift.Y) * transform.localToWorldMatrix;
        context.DrawText(text, font, worldHeight, world, color, alignment);
    }
}
