/*
 * Builds the textured triangles of a posed skeleton, then draws, tints or measures them.
 * SkeletonMeshBuilder walks the slots in draw order, resolves a sprite for each region attachment
 * and appends one quad to a SkeletonMesh. A batch ends where the texture or blend mode changes, so
 * batching never reorders the slots. Build refills a mesh the builder owns, so its result lasts
 * only until the next Build; BuildInto fills a mesh the caller keeps.
 */
namespace Bladebound.Engine;

/// <summary>World-space triangles of one pose, batched by texture and blend mode, in draw order.</summary>
internal sealed class SkeletonMesh
{
    public readonly List<RenderVertex> Vertices = new();
    public readonly List<int> Indices = new();
    /// <summary>
    /// firstIndex counts into Indices, whose values count into the whole Vertices list, so each
    /// batch is drawn with all the vertices and a slice of the indices.
    /// </summary>
    public readonly List<(Texture2D texture, BlendMode blend, int firstIndex, int indexCount)> Batches = new();

    // The faded copy a see-through draw hands on, kept between draws so drawing makes no garbage.
    private RenderVertex[] _faded = [];

    /// <summary>
    /// Clearing keeps the lists' capacity, so a reused mesh allocates again only when a pose
    /// outgrows it.
    /// </summary>
    public void Clear() { Vertices.Clear(); Indices.Clear(); Batches.Clear(); }

    public void Draw(IRenderContext context, in RenderStyle style, float alphaFactor = 1f)
    {
        // These spans view the lists' own storage, so nothing may be added to the lists until the
        // draws below are done.
        ReadOnlySpan<RenderVertex> verts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Vertices);
        var idx = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Indices);
        if (alphaFactor < 1f)
        {
            // Growth at least doubles: 44 vertices after an array of 40 give 80. The tail can hold
            // vertices of a larger pose, hence the slice on the next line.
            if (_faded.Length < verts.Length) _faded = new RenderVertex[Math.Max(verts.Length, _faded.Length * 2)];
            var faded = _faded.AsSpan(0, verts.Length);
            for (int i = 0; i < faded.Length; i++)
            {
                faded[i] = verts[i];
                // Fading the copy leaves Vertices at full colour, so the factors of successive
                // draws don't compound.
                faded[i].Color = verts[i].Color * alphaFactor;
            }
            verts = faded;
        }
        foreach (var (tex, blend, first, count) in Batches)
            context.DrawTriangles(tex, verts, idx.Slice(first, count), style with { Blend = blend });
    }

    public Bounds Bounds(float z)
    {
        if (Vertices.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        // The limits start reversed so the first vertex sets both; with no vertices they would
        // stay reversed, hence the early return.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in Vertices) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        return new Bounds(new Vector3((min + max) * 0.5f, z), new Vector3(max - min, 0));
    }

    /// <summary>Multiplies every vertex colour (an after-image's tint).</summary>
    public void Tint(Color tint)
    {
        // Writing through the span changes the stored vertices, so a second call multiplies on top
        // of the first.
        var verts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Vertices);
        for (int i = 0; i < verts.Length; i++) verts[i].Color = verts[i].Color * tint;
    }
}

/// <summary>Turns a posed skeleton's region attachments into quads (two triangles each).</summary>
internal sealed class SkeletonMeshBuilder
{
    private readonly SkeletonMesh _mesh = new();
    private readonly HashSet<string> _missingSprites = new(StringComparer.Ordinal);

    public SkeletonMesh Build(Skeleton skeleton, SpriteResolver? resolver, in Matrix3x2 objectToWorld, Color tint)
        => BuildInto(_mesh, skeleton, resolver, objectToWorld, tint);

    /// <summary>Builds the pose into a mesh the caller keeps (after-images keep theirs).</summary>
    public SkeletonMesh BuildInto(SkeletonMesh mesh, Skeleton skeleton, SpriteResolver? resolver, in Matrix3x2 objectToWorld, Color tint)
    {
        // Cleared before the alpha test, so an invisible tint yields an empty mesh and not the
        // previous pose.
        mesh.Clear();
        if (tint.a <= 0) return mesh;
        Span<Vector2> corners = stackalloc Vector2[4];
        Texture2D? batchTex = null;
        BlendMode batchBlend = BlendMode.Alpha;
        int batchStart = 0;
        var order = skeleton.DrawOrder;
        for (int s = 0; s < order.Count; s++)
        {
            var slot = order[s];
            if (slot.Attachment is not RegionAttachment region) continue;
            var sprite = Resolve(resolver, region.SpriteName);
            if (sprite is null) continue;
            var color = tint * slot.Color * region.Color;
            if (color.a <= 0) continue;

            // Each axis falls back by itself: a region of 0 by 30 with a 64 by 48 sprite becomes
            // 64 by 30.
            var size = new Vector2(region.Width > 0 ? region.Width : sprite.size.X, region.Height > 0 ? region.Height : sprite.size.Y);
            region.ComputeCorners(size, corners);
            var r = sprite.rect;
            float tw = sprite.texture.width, th = sprite.texture.height;
            // Texture coordinates are y-down from the texture's top-left, as sheets are authored.
            float u0 = r.x / tw, u1 = (r.x + r.width) / tw, vTop = r.y / th, vBottom = (r.y + r.height) / th;

            // Runs before this quad's indices are added, so the closed range covers earlier quads
            // only. Textures A, A, B, A with one blend mode give ranges (0, 12), (12, 6) and (18,
            // 6).
            if (batchTex is not null && (!ReferenceEquals(batchTex, sprite.texture) || batchBlend != slot.Data.Blend))
            {
                mesh.Batches.Add((batchTex, batchBlend, batchStart, mesh.Indices.Count - batchStart));
                batchStart = mesh.Indices.Count;
            }
            batchTex = sprite.texture;
            batchBlend = slot.Data.Blend;

            // Taken before the four corners are added: the second quad starts at 4 and gets
            // indices 4, 5, 6 and 4, 6, 7.
            int first = mesh.Vertices.Count;
            var bone = slot.Bone;
            mesh.Vertices.Add(new RenderVertex(Vector2.Transform(bone.LocalToWorld(corners[0]), objectToWorld), new Vector2(u0, vBottom), color));
            mesh.Vertices.Add(new RenderVertex(Vector2.Transform(bone.LocalToWorld(corners[1]), objectToWorld), new Vector2(u1, vBottom), color));
            mesh.Vertices.Add(new RenderVertex(Vector2.Transform(bone.LocalToWorld(corners[2]), objectToWorld), new Vector2(u1, vTop), color));
            mesh.Vertices.Add(new RenderVertex(Vector2.Transform(bone.LocalToWorld(corners[3]), objectToWorld), new Vector2(u0, vTop), color));
            mesh.Indices.Add(first); mesh.Indices.Add(first + 1); mesh.Indices.Add(first + 2);
            mesh.Indices.Add(first); mesh.Indices.Add(first + 2); mesh.Indices.Add(first + 3);
        }
        // No later change closes the last batch, so it is added here; batchTex is still null when
        // no quad was made.
        if (batchTex is not null && mesh.Indices.Count > batchStart)
            mesh.Batches.Add((batchTex, batchBlend, batchStart, mesh.Indices.Count - batchStart));
        return mesh;
    }

    private Sprite? Resolve(SpriteResolver? resolver, string name)
    {
        Sprite? sprite = null;
        // A resolver that throws counts as a missing sprite, so one bad name costs its own quad
        // and the rest of the skeleton is still built.
        try { sprite = resolver?.Invoke(name); }
        catch (Exception e) { Log.Exception(e, $"resolving sprite '{name}'"); }
        // Add returns false for a name already in the set, which limits the warning to once per
        // name and builder, not once per build.
        if (sprite is null && _missingSprites.Add(name)) Log.Warning($"Skeleton sprite '{name}' was not found; its attachment is not drawn.");
        return sprite;
    }
}
