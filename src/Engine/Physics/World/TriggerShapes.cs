using nkast.Aether.Physics2D.Dynamics;

namespace Bladebound.Engine;

/// <summary>
/// A trigger's shapes are not the solver's sensors. The solver tests every sensor pair of a moving body with
/// a fresh pair of distance proxies each step (garbage on every frame a hero with hit areas runs); as plain
/// shapes their pairs are evaluated without allocating, switched off before solving (the contact rules in
/// <c>PreSolve</c>), and the trigger pass decides overlaps itself. Everything that asks "is this a trigger
/// shape" asks here, never the solver's sensor flag.
/// </summary>
internal static class TriggerShapes
{
    public static bool IsTriggerShape(this Fixture f) => f.Tag is Collider2D { BuiltAsTrigger: true };
}
