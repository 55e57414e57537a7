using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

/// <summary>The sample rig and a host wired to load it by address and resolve its sprites.</summary>
internal static class AnimTestKit
{
    public const string RigAddress = "rigs/test-rig";

    /// <summary>
    /// Resolved from the test binaries' folder, not the working directory, so the data files must
    /// be copied to the output under Animation/Data.
    /// </summary>
    public static string DataPath(string file) => Path.Combine(AppContext.BaseDirectory, "Animation", "Data", file);

    public static SkeletonData LoadRig() => SkeletonJson.Read(File.ReadAllText(DataPath("test-rig.json")), "test-rig");

    public static readonly Texture2D Sheet = new("sheets/hero", 256, 128);

    private static readonly string[] SpriteNames = { "hero/body", "hero/arm", "knight/body", "weapons/sword" };
    /// <summary>
    /// Static initialisers run in textual order, so Sheet and SpriteNames must stay above this
    /// field or they would still be null here. Cell i starts at x = i * 64: "knight/body" is index
    /// 2 and sits at x 128, and the four cells fill the 256-pixel width, so a fifth name would need
    /// a wider sheet or a second row.
    /// </summary>
    private static readonly Sprite[] SheetCells = SpriteNames.Select((n, i) => new Sprite(n, Sheet, new Rect(i * 64, 0, 64, 32), new Vector2(0.5f, 0.5f))).ToArray();

    /// <summary>Every sprite the rig names, as 64x32-pixel cells of one sheet at 100 pixels per unit (made once, as an asset cache would).</summary>
    public static Sprite? Sprites(string name)
    {
        // An exact, case-sensitive match; an unknown name gives -1 and so null instead of an
        // exception.
        int i = Array.IndexOf(SpriteNames, name);
        return i < 0 ? null : SheetCells[i];
    }

    /// <summary>
    /// The current system is read only after the host is constructed, so keep that order. The
    /// loader answers RigAddress alone, gives null for any other address, and reads the file again
    /// at each call.
    /// </summary>
    public static HeadlessHost Host(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(frameTime);
        var system = AnimationSystem.Current;
        system.TextLoader = address => address == RigAddress ? File.ReadAllText(DataPath("test-rig.json")) : null;
        system.DefaultSpriteResolver = Sprites;
        return host;
    }

    /// <summary>
    /// The object is created unborn so that address, animation and loop flag are in place before
    /// Birth; adding the component to a live object would let it start with the fields unset.
    /// </summary>
    public static SkeletonRenderer SpawnSkeleton(string name = "hero", string animation = "", bool loop = true)
    {
        var go = GameObject.CreateUnborn(name);
        var r = (SkeletonRenderer)Lifecycle.AddComponentUnborn(go, typeof(SkeletonRenderer));
        r.SkeletonDataAddress = RigAddress;
        r.startingAnimation = animation;
        r.startingLoop = loop;
        Lifecycle.Birth(go);
        return r;
    }

    /// <summary>Records every callback of an animation state as "kind:animation" (events as "event:name").</summary>
    public static List<string> Record(AnimationState state)
    {
        // The list is live: it keeps growing after it is returned, and it misses whatever fired
        // before the handlers were attached. Call Record before SetAnimation if the start line
        // matters.
        var log = new List<string>();
        state.Start += e => log.Add($"start:{e.Animation.Name}");
        state.Interrupt += e => log.Add($"interrupt:{e.Animation.Name}");
        state.End += e => log.Add($"end:{e.Animation.Name}");
        state.Complete += e => log.Add($"complete:{e.Animation.Name}");
        state.Event += (e, ev) => log.Add($"event:{ev.Name}");
        return log;
    }
}

/// <summary>A render context that keeps what was drawn.</summary>
internal sealed class RecordingRenderContext : IRenderContext
{
    public readonly List<(Texture2D? texture, RenderVertex[] vertices, int[] indices, RenderStyle style)> Triangles = new();

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, in RenderStyle style = default)
    {
        // Only the vertices the indices use, in index order, so a test sees exactly what this draw covers.
        var used = indices.ToArray();
        // Spans cannot be stored in a field and the caller may refill its buffers, so both are
        // copied here.
        Triangles.Add((texture, vertices.ToArray(), used, style));
    }

    /// <summary>
    /// Picks the vertices that each draw's indices refer to, each once per draw: indices 0 1 2 2 1
    /// 3 give four vertices, not six. The query is lazy and runs again on each enumeration.
    /// </summary>
    public IEnumerable<RenderVertex> DrawnVertices => Triangles.SelectMany(t => t.indices.Distinct().Select(i => t.vertices[i]));

    /// <summary>
    /// Only mesh draws are recorded; the remaining calls are accepted and dropped.
    /// </summary>
    public void DrawSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX = false, bool flipY = false, in RenderStyle style = default) { }
    public void DrawSpriteSized(Sprite sprite, in Matrix3x2 world, Vector2 size, Color color, bool tiled = false, in RenderStyle style = default) { }
    public void FillRect(Rect rect, in Matrix3x2 world, Color color) { }
    public void DrawLine(ReadOnlySpan<Vector2> points, float width, Color color, bool loop = false) { }
    public void DrawText(string text, string? font, float size, in Matrix3x2 world, Color color, TextAlign align = TextAlign.Left) { }
    public Vector2 MeasureText(string text, string? font, float size) => Vector2.Zero;
    public void PushClip(Rect rect, in Matrix3x2 world) { }
    public void PopClip() { }
}

/// <summary>A render context that only counts what it is handed, so drawing through it allocates nothing of its own.</summary>
internal sealed class CountingRenderContext : IRenderContext
{
    /// <summary>
    /// Running totals that this class does not reset.
    /// </summary>
    public int Triangles, Sprites;

    /// <summary>
    /// Three indices make one triangle, so a quad with 6 indices adds 2.
    /// </summary>
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, in RenderStyle style = default) => Triangles += indices.Length / 3;
    public void DrawSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX = false, bool flipY = false, in RenderStyle style = default) => Sprites++;
    public void DrawSpriteSized(Sprite sprite, in Matrix3x2 world, Vector2 size, Color color, bool tiled = false, in RenderStyle style = default) => Sprites++;
    public void FillRect(Rect rect, in Matrix3x2 world, Color color) { }
    public void DrawLine(ReadOnlySpan<Vector2> points, float width, Color color, bool loop = false) { }
    public void DrawText(string text, string? font, float size, in Matrix3x2 world, Color color, TextAlign align = TextAlign.Left) { }
    public Vector2 MeasureText(string text, string? font, float size) => Vector2.Zero;
    public void PushClip(Rect rect, in Matrix3x2 world) { }
    public void PopClip() { }
}
