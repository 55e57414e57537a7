namespace Bladebound.Engine;

/// <summary>
/// A 2D point light: full <see cref="Renderer.color"/> × <see cref="intensity"/> out to
/// <see cref="pointLightInnerRadius"/>, fading to nothing at <see cref="pointLightOuterRadius"/> (world units);
/// with <see cref="pointLightOuterAngle"/> under 360 a spot about the object's up direction, full within
/// <see cref="pointLightInnerAngle"/>. The host draws it additively (<see cref="IRenderContext.DrawLight"/>),
/// sorted among the sprites like any renderer, so a light lifts what is drawn before it.
/// </summary>
public sealed class Light2D : Renderer
{
    public float intensity = 1f;
    public float pointLightInnerRadius = 1f;
    public float pointLightOuterRadius = 3f;
    public float pointLightInnerAngle = 360f;
    public float pointLightOuterAngle = 360f;

    /// <summary>The light as drawn now: world centre, radii, angles and its direction (the object's up).</summary>
    public LightShape Shape
    {
        get
        {
            var p = transform.position;
            var c = color;
            return new LightShape(new Vector2(p.X, p.Y), pointLightInnerRadius, pointLightOuterRadius,
                pointLightInnerAngle, pointLightOuterAngle, transform.rotation + 90f, c.WithAlpha(Mathf.Clamp01(c.a * intensity)));
        }
    }

    public override Bounds bounds
    {
        get
        {
            var p = transform.position;
            float r = MathF.Max(pointLightOuterRadius, 0f);
            return new Bounds(p, new Vector3(r * 2f, r * 2f, 0f));
        }
    }

    public override void Render(IRenderContext context)
    {
        var shape = Shape;
        if (shape.Color.a <= 0f || !(shape.OuterRadius > 0f)) return;
        context.DrawLight(shape);
    }
}
