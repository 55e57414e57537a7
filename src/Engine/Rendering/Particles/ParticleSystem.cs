/*
 * Simulates and draws a system of 2D particles. Update scales the frame time and calls Simulate,
 * which first ages and moves the live particles, then emits new ones by rate and by burst, and
 * last checks whether the system has finished. Spawn gives each particle its random starting
 * values, and Render turns the live ones into quads. Whether the system plays and whether it still
 * emits are kept apart, because particles outlive the emission. Positions stay in the simulation
 * space, so local ones go through the transform only when drawn or measured.
 */
namespace Bladebound.Engine;

/// <summary>
/// A headless particle emitter (rain, hit sparks, coin bursts): emits by rate and bursts over a cycle of
/// <see cref="ParticleMainModule.duration"/>, moves its particles with gravity, fades and resizes them over
/// their life, and draws each as a textured quad in the system's or the world's space.
/// </summary>
public class ParticleSystem : Renderer
{
    public const float Gravity = 9.81f;

    private readonly List<Particle> _particles = new();
    private float _cycleTime;
    /// <summary>
    /// The fraction of a particle left over between steps, so low rates still emit at high frame
    /// rates.
    /// </summary>
    private float _rateAccumulator;
    /// <summary>
    /// How many repetitions of each burst have fired this cycle, by the burst's index in
    /// emission.bursts.
    /// </summary>
    private readonly List<int> _burstsFired = new();
    private State _state = State.Stopped;
    /// <summary>
    /// False while playing means a one-shot system has passed its duration and is waiting for its
    /// last particles to die.
    /// </summary>
    private bool _emitting;
    /// <summary>
    /// Set by Play and cleared when the system finishes, so the stop action runs once per play and
    /// never for particles that only Emit made.
    /// </summary>
    private bool _playedSinceStop;
    private RenderVertex[] _vertices = Array.Empty<RenderVertex>();
    private int[] _indices = Array.Empty<int>();

    private enum State { Playing, Paused, Stopped }

    public ParticleMainModule main { get; } = new();
    public ParticleEmissionModule emission { get; } = new();
    public ParticleShapeModule shape { get; } = new();
    public ParticleColorOverLifetimeModule colorOverLifetime { get; } = new();
    public ParticleSizeOverLifetimeModule sizeOverLifetime { get; } = new();

    /// <summary>The picture of each particle; none draws a soft round dot.</summary>
    public Sprite? sprite;

    public int particleCount => _particles.Count;
    public IReadOnlyList<Particle> particles => _particles;
    public bool isPlaying => _state == State.Playing;
    public bool isPaused => _state == State.Paused;
    public bool isStopped => _state == State.Stopped;
    public bool isEmitting => _state == State.Playing && _emitting;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _cycleTime;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // An enable that finds the system stopped and empty starts it, which includes one its own
        // stop action had disabled.
        if (main.playOnAwake && _state == State.Stopped && _particles.Count == 0) Play();
    }

    public void Play()
    {
        // Leaving a pause keeps the cycle time and the bursts already fired; the resets below are
        // for a fresh start, which leaves live particles in place.
        if (_state == State.Paused) { _state = State.Playing; return; }
        if (_state == State.Playing && _emitting) return;
        _state = State.Playing;
        _emitting = true;
        _playedSinceStop = true;
        _cycleTime = 0f;
        _rateAccumulator = 0f;
        _burstsFired.Clear();
    }

    public void Pause() { if (_state == State.Playing) _state = State.Paused; }

    /// <summary>
    /// With StopEmitting the live particles keep moving, since Update simulates in every state but
    /// Paused, and the stop action waits for the last of them.
    /// </summary>
    public void Stop(ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _emitting = false;
        _state = State.Stopped;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _particles.Clear();
        FinishIfDone();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        var rng = EngineContext.Current.Random;
        // Particles over the cap are dropped, not queued: with 990 alive and a maximum of 1000, a
        // count of 30 adds 10.
        for (int i = 0; i < count && _particles.Count < Math.Max(0, main.maxParticles); i++) _particles.Add(Spawn(rng));
    }

    protected internal override void Update()
    {
        float dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        if (_state != State.Paused) Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        // Written as a negation so that NaN is turned away along with zero and negative steps.
        if (!(dt > 0f)) return;
        // Moving comes before emitting, so a new particle is not aged in the step that creates it
        // and is first drawn at its birth point.
        Advance(dt);
        if (_state == State.Playing && _emitting) EmitOver(dt);
        if (_state == State.Playing && !_emitting && _particles.Count == 0) { _state = State.Stopped; }
        FinishIfDone();
    }

    private void Advance(float dt)
    {
        var g = new Vector2(0, -Gravity * main.gravityModifier);
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector2.Zero)
        {
            // Gravity points down in the world, so for local particles it is turned into the
            // system's frame; otherwise a rotated emitter would make them fall sideways.
            var local = transform.InverseTransformDirection(new Vector3(g, 0));
            g = new Vector2(local.X, local.Y);
        }
        // Runs backwards so that RemoveAt does not make the loop skip a particle.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) { _particles.RemoveAt(i); continue; }
            // Velocity changes before position: from rest with a gravity modifier of 1, a step of
            // 0.1 s gives -0.981 units/s and a move of -0.0981.
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            _particles[i] = p;
        }
    }

    private void EmitOver(float dt)
    {
        // The floor keeps the wrapping loop below from running forever on a zero or negative
        // duration.
        float duration = Math.Max(0.0001f, main.duration);
        float start = _cycleTime, end = _cycleTime + dt;
        if (emission.enabled)
        {
            var rng = EngineContext.Current.Random;
            // A one-shot system emits only for the time left: with a duration of 5, a step of 0.3
            // from 4.9 counts as 0.1 s.
            float emitTime = main.loop ? dt : Math.Max(0f, Math.Min(end, duration) - start);
            _rateAccumulator += Math.Max(0f, emission.rateOverTime.Evaluate(rng)) * emitTime;
            // Emits whole particles and keeps the rest: at rate 10 and steps of 0.016 s, the
            // seventh step reaches 1.12, emits one and carries 0.12.
            int n = (int)_rateAccumulator;
            _rateAccumulator -= n;
            Emit(n);
            FireBursts(Math.Min(end, main.loop ? end : duration));
        }
        _cycleTime = end;
        if (_cycleTime >= duration)
        {
            if (main.loop)
            {
                // A new cycle: its bursts fire again.
                while (_cycleTime >= duration) _cycleTime -= duration;
                _burstsFired.Clear();
                // Fires what is already due in the time carried into the new cycle, so a burst at
                // time 0 does not wait for the next step.
                if (emission.enabled) FireBursts(_cycleTime);
            }
            else
            {
                _cycleTime = duration;
                // The state stays Playing; Simulate changes it to Stopped once no particles are
                // left.
                _emitting = false;
            }
        }
    }

    /// <summary>Fires every burst repetition due by <paramref name="until"/> in this cycle that has not fired yet.</summary>
    private void FireBursts(float until)
    {
        var bursts = emission.bursts;
        while (_burstsFired.Count < bursts.Count) _burstsFired.Add(0);
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            int cycles = Math.Max(1, b.cycleCount);
            // Repetition k is due at time + k * repeatInterval, so a burst at 1 with interval 0.5
            // and three cycles fires at 1, 1.5 and 2. One long step can fire several, and the
            // small tolerance absorbs float rounding.
            while (_burstsFired[i] < cycles && b.time + _burstsFired[i] * Math.Max(0f, b.repeatInterval) <= until + 1e-6f)
            {
                _burstsFired[i]++;
                Emit(b.count);
            }
        }
    }

    private void FinishIfDone()
    {
        if (_state != State.Stopped || _particles.Count > 0 || !_playedSinceStop) return;
        // Cleared before the action runs, so later steps cannot repeat it.
        _playedSinceStop = false;
        switch (main.stopAction)
        {
            case ParticleSystemStopAction.Destroy: Destroy(gameObject); break;
            case ParticleSystemStopAction.Disable: gameObject.SetActive(false); break;
        }
    }

    private Particle Spawn(Rng rng)
    {
        var (pos, dir) = ShapePoint(rng);
        float speed = main.startSpeed.Evaluate(rng);
        var p = new Particle
        {
            position = pos,
            velocity = dir * speed,
            rotation = main.startRotation.Evaluate(rng),
            startSize = main.startSize.Evaluate(rng),
            startColor = main.startColor.Evaluate(rng),
            startLifetime = Math.Max(0.0001f, main.startLifetime.Evaluate(rng)),
        };
        // Copied from the stored value because evaluating the range again could give a different
        // lifetime.
        p.remainingLifetime = p.startLifetime;
        // World particles are converted once, at birth, so later movement of the emitter does not
        // drag them along.
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var w = transform.TransformPoint(new Vector3(p.position, 0));
            var v = transform.TransformDirection(new Vector3(p.velocity, 0));
            p.position = new Vector2(w.X, w.Y);
            p.velocity = new Vector2(v.X, v.Y);
        }
        return p;
    }

    /// <summary>Birth point and unit direction in the system's local space.</summary>
    private (Vector2 pos, Vector2 dir) ShapePoint(Rng rng)
    {
        var up = Vector2.UnitY;
        // A disabled shape also ignores shape.position: particles start at the origin and fly
        // straight up.
        if (!shape.enabled) return (Vector2.Zero, up);
        var s = shape;
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Point:
            {
                float a = rng.Range(0f, MathF.Tau);
                return (s.position, new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = rng.Range(0f, MathF.Tau);
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // The square root spreads births evenly over the area: a random value of 0.25
                // lands at half the radius, which encloses a quarter of the disc.
                return (s.position + dir * s.radius * MathF.Sqrt(rng.value), dir);
            }
            case ParticleSystemShapeType.Box:
                return (s.position + new Vector2(rng.Range(-0.5f, 0.5f) * s.scale.X, rng.Range(-0.5f, 0.5f) * s.scale.Y), up);
            case ParticleSystemShapeType.Edge:
                return (s.position + new Vector2(rng.Range(-s.radius, s.radius), 0), up);
            default:
            {
                // An angle of 25 gives directions from 65 to 115 degrees, centred on straight up.
                float half = Mathf.Clamp(s.angle, 0f, 90f) * Mathf.Deg2Rad;
                float a = MathF.PI / 2 + rng.Range(-half, half);
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // The cone's base is a segment of the radius on each side (a rain cloud is a wide, flat cone).
                return (s.position + new Vector2(rng.Range(-s.radius, s.radius), 0), dir);
            }
        }
    }

    /// <summary>Colour and size of a particle now.</summary>
    public (Color color, float size) Appearance(in Particle p)
    {
        // Computed from age on each call, so the particle's starting colour and size are never
        // overwritten.
        float t = p.Age01;
        var c = p.startColor;
        if (colorOverLifetime.enabled) c *= colorOverLifetime.color.Evaluate(t);
        float size = p.startSize * (sizeOverLifetime.enabled ? sizeOverLifetime.size.Evaluate(t) : 1f);
        return (c * color, size);
    }

    public override Bounds bounds
    {
        get
        {
            var z = transform.position.Z;
            if (_particles.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var world = main.simulationSpace == ParticleSystemSimulationSpace.Local ? transform.localToWorldMatrix : Matrix3x2.Identity;
            // Up to 512 points go on the stack, which spares a heap allocation.
            Span<Vector2> pts = _particles.Count <= 512 ? stackalloc Vector2[_particles.Count] : new Vector2[_particles.Count];
            float pad = 0f;
            for (int i = 0; i < _particles.Count; i++) { pts[i] = Vector2.Transform(_particles[i].position, world); pad = Math.Max(pad, _particles[i].startSize); }
            return RenderBounds.OfPoints(pts, pad, z);
        }
    }

    public override void Render(IRenderContext context)
    {
        int n = _particles.Count;
        if (n == 0) return;
        // Both arrays grow together and never shrink, so one length check covers them and old
        // entries may remain past the part in use.
        if (_vertices.Length < n * 4) { _vertices = new RenderVertex[n * 4]; _indices = new int[n * 6]; }
        var world = main.simulationSpace == ParticleSystemSimulationSpace.Local ? transform.localToWorldMatrix : Matrix3x2.Identity;
        var tex = sprite?.texture ?? ParticleTextures.SoftDot;
        // Without a sprite the whole dot is used, with v = 1 at the quad's bottom and 0 at its
        // top.
        var (u0, u1, vb, vt) = sprite is not null ? SpriteGeometry.UvOf(sprite) : (0f, 1f, 1f, 0f);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var p = _particles[i];
            var (c, size) = Appearance(p);
            // Invisible particles take no slot; count, not i, places each quad, so the filled part
            // has no gaps.
            if (c.a <= 0f || size <= 0f) continue;
            float h = size / 2, rad = p.rotation * Mathf.Deg2Rad;
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * h;
            // ax turned a quarter turn: at size 2 and rotation 90 degrees, ax is (0, 1) and ay is
            // (-1, 0).
            var ay = new Vector2(-ax.Y, ax.X);
            int v = count * 4, k = count * 6;
            _vertices[v] = new RenderVertex(Vector2.Transform(p.position - ax - ay, world), new Vector2(u0, vb), c);
            _vertices[v + 1] = new RenderVertex(Vector2.Transform(p.position + ax - ay, world), new Vector2(u1, vb), c);
            _vertices[v + 2] = new RenderVertex(Vector2.Transform(p.position + ax + ay, world), new Vector2(u1, vt), c);
            _vertices[v + 3] = new RenderVertex(Vector2.Transform(p.position - ax + ay, world), new Vector2(u0, vt), c);
            _indices[k] = v; _indices[k + 1] = v + 1; _indices[k + 2] = v + 2;
            _indices[k + 3] = v; _indices[k + 4] = v + 2; _indices[k + 5] = v + 3;
            count++;
        }
        if (count > 0) context.DrawTriangles(tex, _vertices.AsSpan(0, count * 4), _indices.AsSpan(0, count * 6), CurrentStyle);
    }
}

/// <summary>Pictures made in code for particles without a sprite.</summary>
public static class ParticleTextures
{
    private static Texture2D? _softDot;

    /// <summary>A white dot fading to transparent at its rim, 32 pixels across.</summary>
    public static Texture2D SoftDot => _softDot ??= MakeSoftDot(32);

    private static Texture2D MakeSoftDot(int n)
    {
        var px = new byte[n * n * 4];
        float r = n / 2f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Distance from the pixel's centre to the middle of the picture, as a share of the
            // radius.
            float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
            // Fully opaque out to a third of the radius, then fading: d = 0.5 gives 0.75, or alpha
            // 191. Corners beyond the rim clamp to 0.
            byte a = (byte)(255 * Mathf.Clamp01(1.5f * (1f - d)));
            int i = (y * n + x) * 4;
            px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = a;
        }
        return new Texture2D("builtin/particle-dot", n, n) { Pixels = px };
    }
}
