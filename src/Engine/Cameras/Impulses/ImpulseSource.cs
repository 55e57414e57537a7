namespace Bladebound.Engine;

/// <summary>Makes camera shakes from its position with its <see cref="Definition"/>.</summary>
public class ImpulseSource : Behaviour
{
    public ImpulseDefinition Definition = new();
    /// <summary>The direction and strength of a shake made without a velocity.</summary>
    public Vector3 DefaultVelocity = new(0, -1, 0);

    public void GenerateImpulse() => GenerateImpulseAt(transform.position, DefaultVelocity);

    /// <summary>The default velocity times <paramref name="force"/>.</summary>
    public void GenerateImpulse(float force) => GenerateImpulseAt(transform.position, DefaultVelocity * force);

    public void GenerateImpulse(Vector3 velocity) => GenerateImpulseAt(transform.position, velocity);

    public void GenerateImpulseAt(Vector3 position, Vector3 velocity) => ImpulseManager.Current.Add(Definition, position, velocity);
}

/// <summary>Adds the shakes felt where its virtual camera stands to that camera's output.</summary>
public class ImpulseListener : Behaviour
{
    public float Gain = 1f;

    internal Vector3 Displacement(Vector3 at)
    {
        var d = ImpulseManager.Current.GetDisplacement(at) * Gain;
        d.Z = 0; // shakes move the view in its plane
        return d;
    }
}
