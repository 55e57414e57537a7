namespace Bladebound.Engine;

/// <summary>
/// Plays a keyframed clip on an object and its children: position, rotation, scale, renderer colour and
/// the active flag. Named events at times are sent as messages to the object (and raised as
/// <see cref="EventFired"/>); <see cref="Completed"/> comes at the end of a non-looping clip and at every
/// loop end.
/// </summary>
public sealed class ClipAnimator : Behaviour
{
    [SerializeField] private string m_clipAddress = "";
    [SerializeField] private AnimationClipData? m_clip;
    public bool playOnAwake = true;
    public float speed = 1f;
    public bool useUnscaledTime;

    private const int MaxLoopsPerStep = 1000;
    private float _time;
    // Per path: the object found (null when none is) and what takes its colour; a missing child is looked for
    // and reported once, not every frame.
    private readonly Dictionary<string, (Transform? transform, ITweenColorTarget? color)> _targets = new(StringComparer.Ordinal);

    public AnimationClipData? clip => m_clip;
    public bool isPlaying { get; private set; }
    public float time => _time;
    public bool UseUnscaledTime => useUnscaledTime;

    public event Action<ClipAnimator, string>? EventFired;
    public event Action<ClipAnimator>? Completed;

    protected internal override void Awake()
    {
        if (m_clip is null && m_clipAddress.Length > 0) m_clip = AnimationSystem.Current.Data.Clip(m_clipAddress);
        if (playOnAwake && m_clip is not null) Play();
    }

    protected internal override void OnEnable() => AnimationSystem.Current.Add(this);
    protected internal override void OnDisable() => AnimationSystem.Current.Remove(this);

    /// <summary>Plays a clip (or the current one) from the start.</summary>
    public void Play(AnimationClipData? newClip = null)
    {
        if (newClip is not null) { m_clip = newClip; _targets.Clear(); }
        if (m_clip is null) { Log.Error($"ClipAnimator on '{RawGameObject?.RawName}' has no clip."); return; }
        _time = 0;
        isPlaying = true;
        Sample(0);
    }

    public void Stop() => isPlaying = false;

    internal void Tick(float delta)
    {
        if (!isPlaying || m_clip is null) return;
        float d = m_clip.Duration, from = _time, to = _time + delta * speed;
        if (to < d) { _time = to; Sample(to); FireEvents(from, to, false); return; }
        if (m_clip.Loop && d > 0)
        {
            // Every loop end crossed reports its last-instant events and its completion.
            var playing = m_clip;
            for (int pass = 0; to >= d; pass++)
            {
                if (pass == MaxLoopsPerStep) { to %= d; break; } // a runaway step cannot hang the frame
                FireEvents(pass == 0 ? from : 0, d, true);
                Completed?.Invoke(this);
                if (!isPlaying || !ReferenceEquals(m_clip, playing)) return; // stopped or replaced by a listener
                to -= d;
            }
            _time = to;
            Sample(to);
            FireEvents(0, to, false);
            return;
        }
        _time = d;
        Sample(d);
        isPlaying = false;
        FireEvents(from, d, true);
        Completed?.Invoke(this);
    }

    private void FireEvents(float from, float to, bool inclusiveEnd)
    {
        var events = m_clip!.EventArray;
        for (int i = 0; i < events.Length; i++)
        {
            var (t, name) = events[i];
            if (t < from || t > to || (!inclusiveEnd && t >= to)) continue;
            EventFired?.Invoke(this, name);
            if (IsAlive) SendMessage(name);
        }
    }

    private void Sample(float t)
    {
        var curves = m_clip!.CurveArray;
        for (int i = 0; i < curves.Length; i++)
        {
            var c = curves[i];
            var (target, tint) = Target(c.Path);
            if (target is null) continue;
            var v = c.Sample(t);
            switch (c.Property)
            {
                case ClipProperty.Position: target.localPosition = new Vector3(v.X, v.Y, v.Z); break;
                case ClipProperty.Rotation: target.localRotation = v.X; break;
                case ClipProperty.Scale: target.localScale = new Vector3(v.X, v.Y, v.Z); break;
                case ClipProperty.Color:
                    // Renderers and UI graphics alike take the colour.
                    if (tint is not null) tint.color = new Color(v.X, v.Y, v.Z, v.W);
                    break;
                case ClipProperty.Active:
                    bool on = v.X >= 0.5f;
                    if (target.gameObject.activeSelf != on) target.gameObject.SetActive(on);
                    break;
            }
        }
    }

    private (Transform? transform, ITweenColorTarget? color) Target(string path)
    {
        if (_targets.TryGetValue(path, out var hit))
        {
            if (hit.transform is null) return default; // reported when first looked for
            if (hit.transform) return ColorTargetAlive(hit) ? hit : Find(path);
        }
        return Find(path);
    }

    private static bool ColorTargetAlive((Transform? transform, ITweenColorTarget? color) hit)
        => hit.color is not EngineObject { IsAlive: false };

    private (Transform? transform, ITweenColorTarget? color) Find(string path)
    {
        var t = path.Length == 0 ? transform : transform.Find(path);
        if (t is null) Log.Warning($"ClipAnimator on '{RawGameObject?.RawName}' (clip '{m_clip?.Name}'): no child '{path}'; its curves are skipped.");
        var found = (t, t is null ? null : t.GetComponent<ITweenColorTarget>());
        _targets[path] = found;
        return found;
    }
}
