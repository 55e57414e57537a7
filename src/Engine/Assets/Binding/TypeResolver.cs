/*
 * Turns a type name written in content into a loaded type that fits a wanted base type. TryResolve
 * answers from Cache when it can; otherwise the name goes through Find and Candidates to Index,
 * which maps short and full names to the types of the project's assemblies. Rebuilding the index
 * and announcing an assembly both empty Cache, since a name that had one match may now have two.
 * IndexGate guards the index, while Cache and Extra are concurrent dictionaries used without it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Bladebound.Engine;

/// <summary>
/// Finds types named in content: by full name, or by short name when exactly one loaded type of the
/// wanted kind has it. Assemblies the game loads late can be announced with <see cref="AddAssembly"/>.
/// </summary>
public static class TypeResolver
{
    /// <summary>
    /// The base type is part of the key because a short name can be unique among components yet
    /// ambiguous among all types.
    /// </summary>
    private static readonly ConcurrentDictionary<(string, Type), Type?> Cache = new();
    private static readonly ConcurrentDictionary<Assembly, byte> Extra = new();

    public static void AddAssembly(Assembly assembly)
    {
        // Stored before the cache is emptied, so a lookup that misses afterwards already sees the
        // new assembly.
        Extra[assembly] = 0;
        Cache.Clear();
    }

    /// <summary>
    /// On failure the type is set to typeof(object), not null, so only the return value tells
    /// whether the name was found.
    /// </summary>
    public static bool TryResolve(string name, Type baseType, out Type type, out string error)
    {
        error = "";
        if (!Cache.TryGetValue((name, baseType), out var found) || found is null)
        {
            // Misses are not remembered: the assembly that has the type may load later.
            found = Find(name, baseType);
            if (found is not null) Cache[(name, baseType)] = found;
        }
        if (found is not null) { type = found; return true; }
        type = typeof(object);
        // Find gives null both for no match and for several, so the full list is fetched again to
        // tell them apart in the message.
        var candidates = Candidates(name, baseType).ToList();
        error = candidates.Count > 1
            ? $"type name \"{name}\" is ambiguous ({string.Join(", ", candidates.Select(c => c.FullName))}); use the full name"
            : $"unknown {(baseType == typeof(Component) ? "component " : "")}type \"{name}\"";
        return false;
    }

    private static Type? Find(string name, Type baseType)
    {
        // Two matches already prove the name ambiguous, so the search stops there.
        var list = Candidates(name, baseType).Take(2).ToList();
        return list.Count == 1 ? list[0] : null;
    }


    private static readonly object IndexGate = new();
    private static Dictionary<string, List<Type>>? _index;
    private static int _indexedAssemblies;

    private static IEnumerable<Type> Candidates(string name, Type baseType)
    {
        var index = Index();
        return index.TryGetValue(name, out var list) ? list.Where(t => baseType.IsAssignableFrom(t)) : Enumerable.Empty<Type>();
    }

    /// <summary>Every type of the project's assemblies by short and full name; rebuilt when more assemblies load.</summary>
    private static Dictionary<string, List<Type>> Index()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies().Concat(Extra.Keys).Distinct().Where(IsProjectAssembly).ToArray();
        lock (IndexGate)
        {
            if (_index is not null && _indexedAssemblies == assemblies.Length) return _index;
            var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var a in assemblies)
            {
                Type[] types;
                // When some types cannot be loaded, the exception still carries the others with
                // nulls in the gaps, and those are indexed.
                try { types = a.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
                foreach (var t in types)
                {
                    if (t.IsGenericTypeDefinition || t.FullName is null) continue;
                    Add(index, t.Name, t);
                    Add(index, t.FullName, t);
                }
            }
            _index = index;
            _indexedAssemblies = assemblies.Length;
            Cache.Clear();
            return index;
        }
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type t)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<Type>(1);
        // A type without a namespace has equal short and full names and arrives twice under one
        // key; a second entry would make it look ambiguous.
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>Content names our own types, not the framework's.</summary>
    private static bool IsProjectAssembly(Assembly a)
    {
        if (a.IsDynamic) return false;
        var n = a.GetName().Name ?? "";
        return !(n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
                 || n is "mscorlib" or "netstandard" || n.StartsWith("xunit", StringComparison.Ordinal)
                 || n.StartsWith("BenchmarkDotNet", StringComparison.Ordinal) || n.StartsWith("MonoGame", StringComparison.Ordinal));
    }
}
