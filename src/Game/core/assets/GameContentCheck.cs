using System.Reflection;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Checks the content folder as the game loads it: the game's component types and its sprite sheets are
/// known, and every rule of the game (each <see cref="IContentRule"/>) reports what is wrong.
/// </summary>
public static class GameContentCheck
{
    /// <summary>The rules, one instance of every rule class of the game, by name.</summary>
    public static IReadOnlyList<IContentRule> Rules() => typeof(GameContentCheck).Assembly.GetTypes()
        .Where(t => typeof(IContentRule).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
        .Select(t => (IContentRule)Activator.CreateInstance(t)!)
        .OrderBy(r => r.Name, StringComparer.Ordinal).ToList();

    /// <param name="overlay">Files the content build makes from the folder's files (the compiled levels), checked as shipped.</param>
    public static IReadOnlyList<ContentError> Run(string contentDir, ContentOverlay? overlay = null)
    {
        TypeResolver.AddAssembly(typeof(GameIdentity).Assembly);
        GameSprites.Load(contentDir);
        ConfigJson.RegisterReaders();
        // Templates name layers: without the table every layer name would read as unknown.
        GameLayers.InstallFromFolder(contentDir);
        var content = new ContentCheckContext(contentDir, overlay);
        var errors = new List<ContentError>();
        foreach (var rule in Rules())
        {
            try { errors.AddRange(rule.Check(content)); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A rule that cannot run is a failed check, never a silent pass.
                errors.Add(new ContentError("content", "(check)", null, $"the rule \"{rule.Name}\" could not run: {e}"));
            }
        }
        return errors.Distinct().ToList();
    }
}
