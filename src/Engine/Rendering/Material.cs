/*
 * Holds a renderer's look as named floats, colours and texture offsets, and turns it into the
 * RenderStyle used for drawing. Setters only store values; ToStyle reads the blend mode, the fill
 * colour and phase and the main texture's offset when it is called, and leaves the other
 * properties out. Names are case-sensitive, and each kind has its own dictionary, so one name can
 * hold a float, a colour and an offset together.
 */
namespace Bladebound.Engine;

/// <summary>
/// A renderer's look beyond its picture: blend mode, the hit-flash fill ("_FillColor", "_FillPhase") and
/// the scrolling texture offset ("_MainTex"). Other named properties are kept for code that reads them back.
/// </summary>
public sealed class Material
{
    public const string FillColorProperty = "_FillColor";
    public const string FillPhaseProperty = "_FillPhase";
    public const string MainTexture = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    public Material(string name = "Sprites-Default", string? shader = null) { this.name = name; this.shader = shader; }

    /// <summary>
    /// Copies the entries into new dictionaries, so later changes to one material do not reach the
    /// other.
    /// </summary>
    public Material(Material source)
    {
        name = source.name; shader = source.shader; blend = source.blend;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._offsets) _offsets[kv.Key] = kv.Value;
    }

    public string name { get; set; }
    public string? shader { get; set; }
    public BlendMode blend { get; set; } = BlendMode.Alpha;

    public Vector2 mainTextureOffset { get => GetTextureOffset(MainTexture); set => SetTextureOffset(MainTexture, value); }

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetColor(string property, Color value) => _colors[property] = value;
    /// <summary>
    /// A missing colour reads as white, while a missing float or offset reads as zero.
    /// </summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : Color.white;
    public void SetTextureOffset(string property, Vector2 value) => _offsets[property] = value;
    public Vector2 GetTextureOffset(string property) => _offsets.TryGetValue(property, out var v) ? v : Vector2.Zero;
    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colors.ContainsKey(property) || _offsets.ContainsKey(property);

    /// <summary>The draw style the host applies.</summary>
    public RenderStyle ToStyle()
    {
        float phase = Mathf.Clamp01(GetFloat(FillPhaseProperty));
        // Reads the dictionary rather than GetColor, whose white default would paint a renderer
        // that has a phase but no fill colour.
        Color? fill = phase > 0f && _colors.TryGetValue(FillColorProperty, out var c) ? c : null;
        return new RenderStyle(blend, fill, fill is null ? 0f : phase, mainTextureOffset);
    }
}
