namespace Bladebound.Engine;

/// <summary>
/// A component that can tell what is wrong with its own designer fields once they are loaded: a reference
/// the object cannot work without, a value outside what it can use, a name that points at nothing. The
/// content check asks every such component of every template and scene after the file loads (no creation
/// hook has run), and the component asks itself again when it wakes in the game, so the same fault fails
/// the check and is logged when played.
/// </summary>
public interface IFieldCheck
{
    /// <summary>Reports each fault through <paramref name="report"/>; reads fields only, changes nothing.</summary>
    void CheckFields(FieldReport report);
}

/// <summary>Collects the faults one component reports about its fields.</summary>
public sealed class FieldReport
{
    private readonly List<(string Field, string Message)> _faults = new();

    internal FieldReport(Component component) => Component = component;

    public Component Component { get; }

    public IReadOnlyList<(string Field, string Message)> Faults => _faults;

    /// <summary>One fault of a field of the component ("m_door", "m_onTriggerEnter2D[1].method").</summary>
    public void Error(string field, string message) => _faults.Add((field, message));

    /// <summary>A reference field that must be set: reported as not set when it is null or a destroyed object.</summary>
    public void Required(object? value, string field, string what)
    {
        if (value is null || value is EngineObject { IsAlive: false }) Error(field, $"is not set; {what}");
    }
}

/// <summary>Runs the field checks of a built tree (the content check) or of one live component (the game).</summary>
public static class FieldChecks
{
    /// <summary>
    /// Every fault of every checking component in the tree under <paramref name="root"/>, named by the file,
    /// the object's path from the root ("level-w1_01/door-a/leaf") and the field ("ObjectDoor.m_door").
    /// </summary>
    public static IReadOnlyList<ContentError> Check(GameObject root, string file)
    {
        var errors = new List<ContentError>();
        Walk(root.RawTransform, file, errors);
        return errors;
    }

    private static void Walk(Transform t, string file, List<ContentError> errors)
    {
        var go = t.RawGameObject!;
        foreach (var c in go.Components)
        {
            if (c is not IFieldCheck check) continue;
            foreach (var (field, message) in Run(c, check))
                errors.Add(new ContentError(file, go.PathForErrors(), c.GetType().Name + "." + field, message));
        }
        foreach (var child in t.Children) Walk(child, file, errors);
    }

    /// <summary>
    /// Asks one component about its fields and logs each fault with the object's path (which starts with
    /// the level or template it was made from) and the field. True when nothing was wrong.
    /// </summary>
    public static bool LogFaults(Component component)
    {
        if (component is not IFieldCheck check) return true;
        var faults = Run(component, check);
        foreach (var (field, message) in faults)
            Log.Error($"{component.RawGameObject?.PathForErrors() ?? "?"}: {component.GetType().Name}.{field}: {message}");
        return faults.Count == 0;
    }

    /// <summary>The object's path from its root ("level-w1_01/door-a/leaf"), as errors name objects.</summary>
    public static string PathOf(GameObject go) => go.PathForErrors();

    private static IReadOnlyList<(string Field, string Message)> Run(Component c, IFieldCheck check)
    {
        var report = new FieldReport(c);
        try { check.CheckFields(report); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A check that breaks is itself a fault of the content it was reading, never a pass.
            report.Error("(check)", $"the field check failed: {e.Message}");
        }
        return report.Faults;
    }
}
