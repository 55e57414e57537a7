namespace Bladebound.Engine;

public enum CameraClearFlags { SolidColor, Nothing }

/// <summary>
/// An orthographic camera. <see cref="orthographicSize"/> is half the view's height in world units.
/// Cameras draw in ascending <see cref="depth"/>; each draws the renderers whose layer is in its mask.
/// </summary>
public class Camera : Behaviour
{
    [SerializeField] private float m_orthographicSize = 5f;
    [SerializeField] private float m_depth;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public int cullingMask = ~0;
    /// <summary>Viewport in 0..1 screen fractions from the bottom-left.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public float nearClipPlane = -100f;
    public float farClipPlane = 100f;
    public bool orthographic = true;


    public float orthographicSize
    {
        get => m_orthographicSize;
        set => m_orthographicSize = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The size must be positive.");
    }

    public float depth { get => m_depth; set => m_depth = value; }

    /// <summary>Width over height of the camera's viewport on the screen.</summary>
    public float aspect => pixelWidth / (float)Math.Max(1, pixelHeight);
    public int pixelWidth => Math.Max(1, (int)MathF.Round(rect.width * Screen.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(rect.height * Screen.height));

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in EnabledCameras())
                if (c.gameObject.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>The enabled cameras of the running context, in draw order.</summary>
    public static List<Camera> EnabledCameras()
    {
        var list = EngineContext.Current.GetOrCreateService(static _ => new CameraList()).Items;
        list.RemoveAll(c => !c.IsAlive);
        list.Sort(static (a, b) => a.m_depth.CompareTo(b.m_depth));
        return list;
    }

    private sealed class CameraList { public readonly List<Camera> Items = new(); }

    protected internal override void OnEnable() => EngineContext.Current.GetOrCreateService(static _ => new CameraList()).Items.Add(this);
    protected internal override void OnDisable() => EngineContext.Current.GetOrCreateService(static _ => new CameraList()).Items.Remove(this);

    /// <summary>World → view: the world point seen at the camera's centre maps to (0.5, 0.5); y up.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = transform.position;
        float halfH = m_orthographicSize, halfW = halfH * aspect;
        var local = VectorMath.Rotate(new Vector2(world.X - p.X, world.Y - p.Y), -transform.rotation);
        return new Vector3(local.X / (2 * halfW) + 0.5f, local.Y / (2 * halfH) + 0.5f, world.Z - p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = transform.position;
        float halfH = m_orthographicSize, halfW = halfH * aspect;
        var local = new Vector2((viewport.X - 0.5f) * 2 * halfW, (viewport.Y - 0.5f) * 2 * halfH);
        var w = VectorMath.Rotate(local, transform.rotation);
        return new Vector3(p.X + w.X, p.Y + w.Y, p.Z + viewport.Z);
    }

    /// <summary>World → screen pixels from the bottom-left of the window (y up).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3((rect.x + v.X * rect.width) * Screen.width, (rect.y + v.Y * rect.height) * Screen.height, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = new Vector3((screen.X / Screen.width - rect.x) / rect.width, (screen.Y / Screen.height - rect.y) / rect.height, screen.Z);
        return ViewportToWorldPoint(v);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
        => new((screen.X / Screen.width - rect.x) / rect.width, (screen.Y / Screen.height - rect.y) / rect.height, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 v)
        => new((rect.x + v.X * rect.width) * Screen.width, (rect.y + v.Y * rect.height) * Screen.height, v.Z);

    /// <summary>True when this camera draws renderers on <paramref name="layer"/> (0..31).</summary>
    public bool DrawsLayer(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    /// <summary>
    /// World → canvas units of a canvas this camera draws, laid over its viewport
    /// (<paramref name="canvasSize"/> in canvas units; y up from the bottom-left).
    /// </summary>
    public Vector2 WorldToCanvasPoint(Vector3 world, Vector2 canvasSize)
    {
        var v = WorldToViewportPoint(world);
        return new Vector2(v.X * canvasSize.X, v.Y * canvasSize.Y);
    }

    /// <summary>Canvas units of a canvas this camera draws → world, at the camera's depth plus <paramref name="z"/>.</summary>
    public Vector3 CanvasToWorldPoint(Vector2 canvas, Vector2 canvasSize, float z = 0f)
        => ViewportToWorldPoint(new Vector3(canvas.X / MathF.Max(1e-6f, canvasSize.X), canvas.Y / MathF.Max(1e-6f, canvasSize.Y), z));

    /// <summary>Screen pixels → canvas units of a canvas this camera draws.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen, Vector2 canvasSize)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return new Vector2(v.X * canvasSize.X, v.Y * canvasSize.Y);
    }

    /// <summary>Canvas units of a canvas this camera draws → screen pixels.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvas, Vector2 canvasSize)
    {
        var s = ViewportToScreenPoint(new Vector3(canvas.X / MathF.Max(1e-6f, canvasSize.X), canvas.Y / MathF.Max(1e-6f, canvasSize.Y), 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Half the view's width and height in world units.</summary>
    public Vector2 HalfExtents => new(m_orthographicSize * aspect, m_orthographicSize);

    /// <summary>World → view matrix: world units to viewport units (−1..1 on both axes, y up).</summary>
    public Matrix3x2 WorldToClipMatrix()
    {
        var p = transform.position;
        float halfH = m_orthographicSize, halfW = halfH * aspect;
        return Matrix3x2.CreateTranslation(-p.X, -p.Y)
               * Matrix3x2.CreateRotation(-transform.rotation * Mathf.Deg2Rad)
               * Matrix3x2.CreateScale(1f / halfW, 1f / halfH);
    }
}
