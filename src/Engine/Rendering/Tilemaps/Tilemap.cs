namespace Bladebound.Engine;

/// <summary>
/// A grid of tiles drawn from a tile sheet: rows of symbols (row 0 at the top, '.' or ' ' empty), each
/// symbol a palette entry with its picture and its collision. The whole map is drawn as one triangle list
/// per texture, so a level of thousands of tiles costs the host a draw call or two; the vertices are kept
/// and only rewritten when the map moves or its colour changes (the colour and alpha are the renderer's,
/// so tweens fade a layer). On creation the solid and one-way cells are merged into few box colliders on
/// two generated children, tagged for the hero's ground checks.
/// </summary>
public sealed class Tilemap : Renderer
{
    public const string SolidChildName = "tiles-solid";
    public const string OneWayChildName = "tiles-one-way";

    public List<TilePaletteEntry> m_palette = new();
    /// <summary>Rows of symbols, top first; rows may differ in length (missing cells are empty).</summary>
    public string[] m_rows = [];
    public Vector2 m_cellSize = Vector2.One;
    /// <summary>Local position of the lower-left corner of the bottom row's first cell.</summary>
    public Vector2 m_origin;
    public bool m_generateColliders = true;
    public string m_solidTag = "ground";
    public string m_oneWayTag = "one-way";

    private sealed class Batch
    {
        public Texture2D Texture = null!;
        public Vector2[] Local = [];
        public Vector2[] Uv = [];
        public RenderVertex[] World = [];
        public int[] Indices = [];
    }

    [NonSerialized] private Batch[] _batches = [];
    [NonSerialized] private bool _built;
    [NonSerialized] private bool _worldValid;
    [NonSerialized] private Matrix3x2 _worldMatrix;
    [NonSerialized] private Color _worldColor;
    [NonSerialized] private Bounds _worldBounds;
    [NonSerialized] private Rect _localRect;
    [NonSerialized] private int _tileCount;
    [NonSerialized] private readonly List<BoxCollider2D> _colliders = new();

    public int Rows => m_rows.Length;
    public int Columns { get { int n = 0; foreach (var r in m_rows) n = Math.Max(n, r.Length); return n; } }
    /// <summary>Tiles that have a picture.</summary>
    public int TileCount { get { EnsureBuilt(); return _tileCount; } }
    /// <summary>Draw calls one frame of this map costs: one per texture.</summary>
    public int DrawCallCount { get { EnsureBuilt(); return _batches.Length; } }
    public IReadOnlyList<BoxCollider2D> Colliders => _colliders;

    protected internal override void Awake()
    {
        Rebuild();
        if (m_generateColliders) BuildColliders();
    }

    /// <summary>The world centre of a cell.</summary>
    public Vector3 CellCenter(int column, int row)
    {
        var local = CellCorner(column, row) + m_cellSize / 2;
        var w = Vector2.Transform(local, transform.localToWorldMatrix);
        return new Vector3(w, transform.position.Z);
    }

    /// <summary>The entry for a symbol, or null for an empty cell or an unknown symbol.</summary>
    public TilePaletteEntry? EntryAt(int column, int row)
    {
        if (row < 0 || row >= m_rows.Length) return null;
        var line = m_rows[row] ?? "";
        if (column < 0 || column >= line.Length) return null;
        return Lookup(line[column]);
    }

    private TilePaletteEntry? Lookup(char symbol)
    {
        if (symbol is '.' or ' ') return null;
        foreach (var e in m_palette)
            if (e.symbol.Length == 1 && e.symbol[0] == symbol) return e;
        return null;
    }

    private Vector2 CellCorner(int column, int row) => m_origin + new Vector2(column * m_cellSize.X, (m_rows.Length - 1 - row) * m_cellSize.Y);

    private void EnsureBuilt()
    {
        if (!_built) Rebuild();
    }

    /// <summary>Rebuilds the drawing from the rows and palette (after changing them at run time).</summary>
    public void Rebuild()
    {
        _built = true;
        _worldValid = false;
        CheckPalette();
        var byTexture = new Dictionary<Texture2D, List<(Vector2 corner, Sprite sprite)>>();
        var order = new List<Texture2D>();
        _tileCount = 0;
        var missing = new HashSet<char>();
        for (int r = 0; r < m_rows.Length; r++)
        {
            var line = m_rows[r] ?? "";
            for (int c = 0; c < line.Length; c++)
            {
                char s = line[c];
                if (s is '.' or ' ') continue;
                var entry = Lookup(s);
                if (entry is null)
                {
                    if (missing.Add(s)) Log.Error($"Tilemap on '{RawGameObject?.RawName}': field m_rows, row {r} column {c} uses symbol '{s}', which m_palette does not define; the cell stays empty.");
                    continue;
                }
                if (entry.sprite is not { } sprite) continue;
                if (!byTexture.TryGetValue(sprite.texture, out var list))
                {
                    byTexture[sprite.texture] = list = new();
                    order.Add(sprite.texture);
                }
                list.Add((CellCorner(c, r), sprite));
                _tileCount++;
            }
        }
        _batches = new Batch[order.Count];
        for (int b = 0; b < order.Count; b++) _batches[b] = MakeBatch(order[b], byTexture[order[b]]);
        int columns = Columns;
        _localRect = new Rect(m_origin.X, m_origin.Y, columns * m_cellSize.X, m_rows.Length * m_cellSize.Y);
    }

    private void CheckPalette()
    {
        var seen = new HashSet<char>();
        for (int i = 0; i < m_palette.Count; i++)
        {
            var e = m_palette[i];
            if (e.symbol.Length != 1)
                Log.Error($"Tilemap on '{RawGameObject?.RawName}': field m_palette[{i}].symbol is \"{e.symbol}\"; it must be exactly one character.");
            else if (!seen.Add(e.symbol[0]))
                Log.Error($"Tilemap on '{RawGameObject?.RawName}': field m_palette[{i}].symbol '{e.symbol}' is defined twice; the first one is used.");
            if (e.sprite is null)
                Log.Error($"Tilemap on '{RawGameObject?.RawName}': field m_palette[{i}].sprite for '{e.symbol}' names no picture; those cells are not drawn.");
        }
    }

    private Batch MakeBatch(Texture2D texture, List<(Vector2 corner, Sprite sprite)> tiles)
    {
        var b = new Batch
        {
            Texture = texture,
            Local = new Vector2[tiles.Count * 4],
            Uv = new Vector2[tiles.Count * 4],
            World = new RenderVertex[tiles.Count * 4],
            Indices = new int[tiles.Count * 6],
        };
        float tw = texture.width, th = texture.height;
        for (int i = 0; i < tiles.Count; i++)
        {
            var (corner, sprite) = tiles[i];
            var r = sprite.rect;
            // Sheet rects are y-down from the texture's top-left.
            float u0 = r.x / tw, u1 = (r.x + r.width) / tw, vTop = r.y / th, vBottom = (r.y + r.height) / th;
            int v = i * 4;
            b.Local[v] = corner;
            b.Local[v + 1] = corner + new Vector2(m_cellSize.X, 0);
            b.Local[v + 2] = corner + m_cellSize;
            b.Local[v + 3] = corner + new Vector2(0, m_cellSize.Y);
            b.Uv[v] = new Vector2(u0, vBottom);
            b.Uv[v + 1] = new Vector2(u1, vBottom);
            b.Uv[v + 2] = new Vector2(u1, vTop);
            b.Uv[v + 3] = new Vector2(u0, vTop);
            int k = i * 6;
            b.Indices[k] = v; b.Indices[k + 1] = v + 1; b.Indices[k + 2] = v + 2;
            b.Indices[k + 3] = v; b.Indices[k + 4] = v + 2; b.Indices[k + 5] = v + 3;
        }
        return b;
    }

    /// <summary>Writes the world vertices again only when the pose or the colour changed since the last frame.</summary>
    private void UpdateWorld()
    {
        EnsureBuilt();
        var m = transform.localToWorldMatrix;
        var colour = color;
        if (_worldValid && m == _worldMatrix && colour == _worldColor) return;
        _worldValid = true;
        _worldMatrix = m;
        _worldColor = colour;
        foreach (var b in _batches)
            for (int i = 0; i < b.Local.Length; i++)
                b.World[i] = new RenderVertex(Vector2.Transform(b.Local[i], m), b.Uv[i], colour);
        _worldBounds = RenderBounds.OfLocalRect(_localRect, m, transform.position.Z);
    }

    public override Bounds bounds
    {
        get
        {
            UpdateWorld();
            return _worldBounds;
        }
    }

    public override void Render(IRenderContext context)
    {
        UpdateWorld();
        if (_worldColor.a <= 0f) return;
        var style = CurrentStyle;
        foreach (var b in _batches) context.DrawTriangles(b.Texture, b.World, b.Indices, style);
    }

    // ---- colliders --------------------------------------------------------------------------------

    /// <summary>
    /// Replaces the generated colliders: one child for solid cells, one (with a one-way effector) for
    /// planks, each holding the merged rectangles as boxes on the map's own layer.
    /// </summary>
    public void BuildColliders()
    {
        RemoveGeneratedChildren();
        _colliders.Clear();
        int rows = m_rows.Length, columns = Columns;
        if (rows == 0 || columns == 0) return;
        var solid = new bool[rows, columns];
        var oneWay = new bool[rows, columns];
        bool anySolid = false, anyOneWay = false;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var e = EntryAt(c, r);
                if (e is null) continue;
                if (e.collision == TileCollision.Solid) anySolid = solid[r, c] = true;
                else if (e.collision == TileCollision.OneWay) anyOneWay = oneWay[r, c] = true;
            }
        if (anySolid) AddPart(SolidChildName, m_solidTag, TileRects.Merge(solid), effector: false);
        if (anyOneWay) AddPart(OneWayChildName, m_oneWayTag, TileRects.Merge(oneWay), effector: true);
    }

    private void AddPart(string name, string tag, List<CellRect> rects, bool effector)
    {
        var go = new GameObject(name);
        go.AddComponent<TilemapColliderPart>();
        go.transform.SetParent(transform, false);
        go.layer = gameObject.layer;
        if (tag.Length > 0) go.tag = tag;
        if (effector) go.AddComponent<PlatformEffector2D>();
        foreach (var cr in rects)
        {
            var box = go.AddComponent<BoxCollider2D>();
            var lowerLeft = CellCorner(cr.Column, cr.Row + cr.Height - 1);
            var size = new Vector2(cr.Width * m_cellSize.X, cr.Height * m_cellSize.Y);
            box.size = size;
            box.offset = lowerLeft + size / 2;
            if (effector) box.usedByEffector = true;
            _colliders.Add(box);
        }
    }

    /// <summary>A copy of a live map carries the copy of its generated children: those are made again, not kept twice.</summary>
    private void RemoveGeneratedChildren()
    {
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            if (child.gameObject.GetComponent<TilemapColliderPart>() is not null) DestroyImmediate(child.gameObject);
        }
    }
}

/// <summary>Marks the children a <see cref="Tilemap"/> generated for its colliders.</summary>
public sealed class TilemapColliderPart : Behaviour { }
