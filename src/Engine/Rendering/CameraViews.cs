namespace Bladebound.Engine;

/// <summary>The frame's cameras as the culling needs them: each one's view rectangle and culling mask.</summary>
internal sealed class CameraViews
{
    private Rect[] _views = [];
    private int[] _masks = [];
    private int _anyMask;

    public int Count { get; private set; }

    public int MaskOf(int camera) => _masks[camera];

    public void Clear()
    {
        Count = 0;
        _anyMask = 0;
    }

    public void Add(Camera cam)
    {
        if (_views.Length == Count)
        {
            Array.Resize(ref _views, Math.Max(4, Count * 2));
            Array.Resize(ref _masks, _views.Length);
        }
        _views[Count] = RenderSystem.ViewRect(cam);
        _masks[Count] = cam.cullingMask;
        _anyMask |= cam.cullingMask;
        Count++;
    }

    /// <summary>True when some camera draws the layer (only then are a renderer's bounds worth asking for).</summary>
    public bool AnyDraws(int layerBit) => (_anyMask & layerBit) != 0;

    /// <summary>True when a camera that draws the layer has the bounds in view.</summary>
    public bool Sees(in Bounds bounds, int layerBit)
    {
        for (int c = 0; c < Count; c++)
            if ((_masks[c] & layerBit) != 0 && Overlaps(_views[c], bounds)) return true;
        return false;
    }

    /// <summary>True when camera <paramref name="camera"/> draws the layer and has the bounds in view.</summary>
    public bool Draws(int camera, int layerBit, in Bounds bounds)
        => (_masks[camera] & layerBit) != 0 && Overlaps(_views[camera], bounds);

    private static bool Overlaps(Rect view, in Bounds b)
        => b.min.X <= view.xMax && b.max.X >= view.xMin && b.min.Y <= view.yMax && b.max.Y >= view.yMin;
}
