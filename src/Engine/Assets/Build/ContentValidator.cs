namespace Bladebound.Engine;

/// <summary>
/// Loads every file of a content folder the way the game would (templates, scenes and configuration
/// objects fully, with everything they reference) and reports what is wrong, including what the components
/// of each template and scene say about their own fields (<see cref="IFieldCheck"/>). Runs its own headless engine,
/// so the component types of the assemblies loaded in the process are the ones content may name; the
/// project's settings (its layer names above all) are passed in, as templates name layers.
/// </summary>
public static class ContentValidator
{
    /// <param name="overlay">Files a build stage made from the folder's files (compiled levels), checked in their place.</param>
    /// <param name="settings">The project's engine settings (its layer names), which templates may name.</param>
    public static IReadOnlyList<ContentError> Validate(string contentDir, TimeSpan? timeout = null, ContentOverlay? overlay = null, EngineSettings? settings = null)
    {
        var host = new HeadlessHost(settings: settings ?? new EngineSettings());
        var loader = Assets.Loader;
        var packager = new ContentPackager(loader.TypeLoaders);
        var catalogue = packager.SourceCatalogue(contentDir, overlay);
        loader.AddCatalogue(catalogue, contentDir);
        var assets = catalogue.Assets.ToList();
        if (overlay is not null)
        {
            var made = packager.OverlayCatalogue(overlay);
            loader.AddCatalogue(made, overlay.Root);
            assets.AddRange(made.Assets);
        }
        var errors = new List<ContentError>();
        var handles = new List<(CatalogueAsset asset, AssetHandle handle)>();
        foreach (var a in assets)
        {
            Type? type = a.Kind switch
            {
                "template" => typeof(TemplateAsset),
                "scene" => typeof(SceneAsset),
                "config" => typeof(object),
                "texture" => typeof(Texture2D),
                _ => null,
            };
            if (type is null) continue;
            handles.Add((a, loader.LoadInternal(a.Address, type, Array.Empty<string>())));
        }
        var until = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(60));
        while (handles.Any(h => !h.handle.IsDone) && DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(1);
        }
        foreach (var (a, h) in handles)
        {
            if (!h.IsDone) errors.Add(new ContentError(a.Source ?? a.Address, "(file)", null, "did not finish loading"));
            else if (h.Status == AsyncOperationStatus.Failed)
            {
                if (Find(h.OperationException) is { } ce) errors.AddRange(ce.Errors);
                else errors.Add(new ContentError(a.Source ?? a.Address, "(file)", null, h.OperationException?.Message ?? "failed"));
            }
            else errors.AddRange(CheckFields(h.Result, a.Source ?? a.Address));
        }
        return errors.Distinct().ToList();
    }

    /// <summary>What the components of a loaded template or scene say about their own fields.</summary>
    private static IReadOnlyList<ContentError> CheckFields(object? loaded, string file)
    {
        switch (loaded)
        {
            case TemplateAsset template:
                return FieldChecks.Check(template.Prototype, file);
            case SceneAsset scene:
                var errors = new List<ContentError>();
                foreach (var root in scene.BuildRoots())
                {
                    errors.AddRange(FieldChecks.Check(root, file));
                    EngineObject.DestroyImmediate(root);
                }
                return errors;
            default:
                return Array.Empty<ContentError>();
        }
    }

    private static ContentException? Find(Exception? e)
    {
        for (var x = e; x is not null; x = x.InnerException)
            if (x is ContentException ce) return ce;
        return null;
    }
}
