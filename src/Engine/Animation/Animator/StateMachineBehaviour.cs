using System.Collections.Concurrent;
using System.Reflection;

namespace Bladebound.Engine;

/// <summary>
/// Code attached to an animator state by type name. Each animator makes its own instance per state; get
/// them with <see cref="Animator.GetBehaviours{T}"/> to configure them.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    private static readonly ConcurrentDictionary<string, Type?> Types = new(StringComparer.Ordinal);

    /// <summary>
    /// The behaviour type a name stands for: a full name or a plain class name of a loaded type that
    /// derives from <see cref="StateMachineBehaviour"/> and has a parameterless constructor. Nothing else
    /// can be made from data.
    /// </summary>
    public static Type? FindType(string typeName) => Types.GetOrAdd(typeName, static n =>
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(StateMachineBehaviour).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
                if (string.Equals(t.FullName, n, StringComparison.Ordinal) || string.Equals(t.Name, n, StringComparison.Ordinal)) return t;
            }
        }
        return null;
    });
}

/// <summary>What an animator layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorStateData state, float time, float length, float speed)
    {
        Name = state.Name;
        shortNameHash = state.ShortNameHash;
        this.length = length;
        this.speed = speed;
        loop = state.Loop;
        normalizedTime = length > 0 ? time / length : 0f;
    }

    public string Name { get; }
    public int shortNameHash { get; }
    /// <summary>Time in the state over its length: 1 is one full pass; loops keep counting up.</summary>
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    public override string ToString() => Name;
}
