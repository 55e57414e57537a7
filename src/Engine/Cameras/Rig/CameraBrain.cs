namespace Bladebound.Engine;

/// <summary>
/// Sits on the real camera and gives it the view of the live virtual camera, blending when the live
/// camera changes. Every change of live camera is announced once through <see cref="CameraActivated"/>
/// (the first one, at start, with no previous camera).
/// </summary>
public class CameraBrain : Behaviour
{
    /// <summary>The blend used between any two cameras without a custom blend; its time may change at run time.</summary>
    public CameraBlendDefinition DefaultBlend = new(CameraBlendStyle.EaseInOut, 2f);
    /// <summary>Blends between named cameras (virtual camera object names, "*" for any), checked before the default.</summary>
    public List<CustomCameraBlend> CustomBlends = new();
    /// <summary>Blends run on real time when set.</summary>
    public bool IgnoreTimeScale;

    private VirtualCamera? _live;
    private bool _announcedFirst;

    /// <summary>(new live camera, previous live camera).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? CameraActivated;

    public VirtualCamera? ActiveVirtualCamera => _live;
    public CameraBlend? ActiveBlend { get; private set; }
    public bool IsBlending => ActiveBlend is { IsComplete: false };
    /// <summary>What the brain last gave the real camera.</summary>
    public CameraState CurrentState { get; private set; }

    public float DefaultBlendTime
    {
        get => DefaultBlend.Time;
        set => DefaultBlend.Time = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public Camera? OutputCamera => GetComponent<Camera>();

    internal float OutputAspect => OutputCamera is { } c ? c.aspect : Screen.width / (float)Math.Max(1, Screen.height);

    protected internal override void OnEnable() => CameraRig.Current.Register(this);

    protected internal override void OnDisable() => CameraRig.Current.Unregister(this);

    /// <summary>The blend to use from one camera to another: a matching custom blend, else the default.</summary>
    public CameraBlendDefinition BlendBetween(VirtualCamera? from, VirtualCamera to)
    {
        string f = from is not null && from.IsAlive ? from.gameObject.name : "";
        string t = to.gameObject.name;
        CustomCameraBlend? anyFrom = null, anyTo = null;
        foreach (var b in CustomBlends)
        {
            bool fromMatch = string.Equals(b.From, f, StringComparison.Ordinal);
            bool toMatch = string.Equals(b.To, t, StringComparison.Ordinal);
            if (fromMatch && toMatch) return b.Blend;
            if (fromMatch && b.To == CustomCameraBlend.AnyCamera) anyTo ??= b;
            if (toMatch && b.From == CustomCameraBlend.AnyCamera) anyFrom ??= b;
        }
        return anyTo?.Blend ?? anyFrom?.Blend ?? DefaultBlend;
    }

    internal void Tick(VirtualCamera? live)
    {
        if (live != _live || !_announcedFirst && live is not null) SwitchTo(live);
        float dt = IgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;

        CameraState state;
        if (ActiveBlend is { } blend && _live is not null)
        {
            blend.Elapsed += dt;
            if (blend.From is { } from && from.IsAlive && from.isActiveAndEnabled) blend.FromState = from.State;
            if (blend.IsComplete) { ActiveBlend = null; state = _live.State; }
            else state = CameraState.Lerp(blend.FromState, _live.State, blend.Weight);
        }
        else if (_live is not null) state = _live.State;
        else return; // nothing live: the real camera keeps its own pose

        CurrentState = state;
        var cam = OutputCamera;
        transform.position = state.Position;
        if (cam is not null && state.OrthographicSize > 0) cam.orthographicSize = state.OrthographicSize;
    }

    private void SwitchTo(VirtualCamera? live)
    {
        var previous = _live;
        bool hadPrevious = previous is not null && _announcedFirst;
        bool wasBlending = IsBlending;
        _live = live;
        _announcedFirst = true;
        ActiveBlend = null;
        if (live is not null && hadPrevious)
        {
            var def = BlendBetween(previous, live);
            if (!def.IsCut)
            {
                // Interrupting a blend starts the new one from the picture on screen now.
                ActiveBlend = wasBlending || previous is null || !previous.IsAlive
                    ? new CameraBlend(null, CurrentState, live, def)
                    : new CameraBlend(previous, previous.State, live, def);
            }
        }
        var handlers = CameraActivated;
        if (handlers is null) return;
        try { handlers(live, previous is not null && previous.IsAlive ? previous : null); }
        catch (Exception e)
        {
            Log.Exception(e, "camera activation listener");
            if (EngineContext.Current.Settings.RethrowCallbackExceptions) throw;
        }
    }
}
