namespace Bladebound.Engine;

/// <summary>
/// The virtual cameras and brains of one engine context. Late in every frame (after every LateUpdate,
/// so follow targets moved there are seen) it updates each enabled virtual camera and then each brain.
/// </summary>
public sealed class CameraRig
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private long _stamp;

    private CameraRig(EngineContext ctx)
    {
        ctx.Loop.AddHook(FramePhase.LateUpdate, Update, order: 100);
    }

    public static CameraRig Current => EngineContext.Current.GetOrCreateService(static ctx => new CameraRig(ctx));

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>
    /// Once a frame, after every virtual camera and brain has moved: parallax layers and world-space
    /// interface follow the view here without hooks of their own.
    /// </summary>
    public event Action? CamerasMoved
    {
        add { if (value is not null) _moved = [.. _moved, value]; }
        remove { int i = Array.IndexOf(_moved, value); if (i >= 0) _moved = [.. _moved[..i], .. _moved[(i + 1)..]]; }
    }
    // Kept as an array, changed only on subscribe: calling each in turn makes no garbage.
    private Action[] _moved = [];

    /// <summary>The enabled virtual camera of highest priority; among equals the most recently enabled.</summary>
    public VirtualCamera? LiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras)
            {
                if (!c.IsAlive) continue;
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
                    best = c;
            }
            return best;
        }
    }

    internal void Register(VirtualCamera c)
    {
        c.ActivationStamp = ++_stamp;
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Unregister(VirtualCamera c) => _cameras.Remove(c);

    internal void Register(CameraBrain b) { if (!_brains.Contains(b)) _brains.Add(b); }

    internal void Unregister(CameraBrain b) => _brains.Remove(b);

    private void Update()
    {
        _cameras.RemoveAll(static c => !c.IsAlive);
        _brains.RemoveAll(static b => !b.IsAlive);
        float dt = Time.deltaTime;
        float aspect = _brains.Count > 0 ? _brains[0].OutputAspect : Screen.width / (float)Math.Max(1, Screen.height);
        for (int i = 0; i < _cameras.Count; i++) _cameras[i].UpdateState(dt, aspect);
        var live = LiveCamera;
        for (int i = 0; i < _brains.Count; i++) _brains[i].Tick(live);
        foreach (var listener in _moved)
        {
            try { listener(); }
            catch (Exception e)
            {
                Log.Exception(e, "camera moved listener");
                if (EngineContext.Current.Settings.RethrowCallbackExceptions) throw;
            }
        }
    }
}
