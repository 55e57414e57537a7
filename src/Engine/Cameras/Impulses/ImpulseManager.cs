namespace Bladebound.Engine;

/// <summary>
/// The impulses of one engine context. It keeps its own clock: game time, or real time when
/// <see cref="IgnoreTimeScale"/> is set, so shakes can run while the game is paused.
/// </summary>
public sealed class ImpulseManager
{
    private struct Impulse
    {
        public ImpulseDefinition Definition;
        public Vector3 Position;
        public Vector3 Velocity;
        public double StartGame, StartReal;
    }

    private readonly List<Impulse> _impulses = new();

    public static ImpulseManager Current => EngineContext.Current.GetOrCreateService(static _ => new ImpulseManager());

    public bool IgnoreTimeScale { get; set; }

    public int ActiveCount { get { Prune(); return _impulses.Count; } }

    private static double GameNow => EngineContext.Current.TimeState.Time;
    private static double RealNow => EngineContext.Current.TimeState.UnscaledTime;

    private float Age(in Impulse i) => (float)(IgnoreTimeScale ? RealNow - i.StartReal : GameNow - i.StartGame);

    /// <summary>Starts an impulse now. The definition is copied, so later edits of the source do not change it.</summary>
    public void Add(ImpulseDefinition definition, Vector3 position, Vector3 velocity)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (!(definition.Lifetime > 0)) return;
        _impulses.Add(new Impulse { Definition = definition.Clone(), Position = position, Velocity = velocity, StartGame = GameNow, StartReal = RealNow });
    }

    /// <summary>Stops every impulse at once.</summary>
    public void Clear() => _impulses.Clear();

    /// <summary>The sum of all impulses felt at <paramref name="listener"/> (distance in the plane).</summary>
    public Vector3 GetDisplacement(Vector3 listener)
    {
        Prune();
        var sum = Vector3.Zero;
        for (int i = 0; i < _impulses.Count; i++)
        {
            var imp = _impulses[i];
            float d = Vector2.Distance(new Vector2(listener.X, listener.Y), new Vector2(imp.Position.X, imp.Position.Y));
            float k = imp.Definition.Attenuation(d);
            if (k <= 0) continue;
            sum += imp.Velocity * (imp.Definition.SignalAt(Age(imp)) * k);
        }
        return sum;
    }

    private void Prune()
    {
        for (int i = _impulses.Count - 1; i >= 0; i--)
            if (Age(_impulses[i]) >= _impulses[i].Definition.Lifetime) _impulses.RemoveAt(i);
    }
}
