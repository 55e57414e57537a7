/*
 * Starts the loads that an asset depends on and runs a continuation once they have finished.
 * LoadNested takes template addresses and hands on the loaded templates in the same order, while
 * LoadAssets writes each loaded object into its AssetValue. Both go through WhenAll, which counts
 * finished handles whether or not they succeeded, so the statuses are checked afterwards. Problems
 * found at that stage are gathered and reported through a single ctx.Fail, and the continuation is
 * then skipped.
 */
namespace Bladebound.Engine;

/// <summary>Loads what a template or configuration object needs before it can be built.</summary>
internal static class DependencyLoader
{
    public static void LoadNested(AssetLoadContext ctx, IReadOnlyList<string> addresses, Action<List<TemplateAsset>> then)
    {
        foreach (var a in addresses)
        {
            // Chain holds the addresses above this one but not this one, so both are tested. If A
            // is loading B and B lists A, the message reads "A → B → A". Without this the two
            // would wait on each other for ever.
            if (a == ctx.Address || ctx.Chain.Contains(a))
            {
                var chain = string.Join(" → ", ctx.Chain.Append(ctx.Address).Append(a));
                ctx.Fail(new ContentException(new ContentError(ctx.File, "(tree)", "template", $"template \"{a}\" contains itself ({chain})")));
                return;
            }
            if (!ctx.Loader.AddressExists(a))
            {
                ctx.Fail(new ContentException(new ContentError(ctx.File, "(tree)", "template", $"no template has the address \"{a}\"")));
                return;
            }
        }
        var handles = addresses.Select(a => ctx.LoadDependency(a, typeof(TemplateAsset))).ToList();
        WhenAll(handles, () =>
        {
            // The nested template's own errors come first, then a line saying which nested address
            // failed.
            var errors = new List<ContentError>();
            for (int i = 0; i < handles.Count; i++)
            {
                if (handles[i].Status == AsyncOperationStatus.Succeeded) continue;
                if (handles[i].OperationException is ContentException ce) errors.AddRange(ce.Errors);
                errors.Add(new ContentError(ctx.File, "(tree)", "template", $"nested template \"{addresses[i]}\" did not load: {handles[i].OperationException?.Message}"));
            }
            if (errors.Count > 0) { ctx.Fail(new ContentException(errors)); return; }
            then(handles.Select(h => (TemplateAsset)h.Result!).ToList());
        });
    }

    public static void LoadAssets(AssetLoadContext ctx, List<AssetValue> assets, Action then)
    {
        // Keyed by address and type: ten fields wanting the same sprite share one load, but one
        // address asked for as two types loads twice.
        var handles = new Dictionary<(string, Type), AssetHandle>();
        foreach (var a in assets)
            if (!handles.ContainsKey((a.Address, a.Requested)))
                handles[(a.Address, a.Requested)] = ctx.LoadDependency(a.Address, a.Requested);
        WhenAll(handles.Values.ToList(), () =>
        {
            var errors = new List<ContentError>();
            foreach (var a in assets)
            {
                var h = handles[(a.Address, a.Requested)];
                if (h.Status != AsyncOperationStatus.Succeeded)
                {
                    errors.Add(a.Where with { Message = $"asset \"{a.Address}\" did not load as a {a.Requested.Name}: {h.OperationException?.Message}" });
                    continue;
                }
                var value = h.Result;
                // A template can fill a field of another type: a GameObject field gets its
                // prototype, any other type is looked up as a component on the prototype's root.
                if (value is TemplateAsset t && a.FieldType != typeof(TemplateAsset) && a.FieldType != typeof(object))
                {
                    if (a.FieldType == typeof(GameObject)) value = t.Prototype;
                    else
                    {
                        value = t.Prototype.GetComponent(a.FieldType);
                        if (value is null) { errors.Add(a.Where with { Message = $"template \"{a.Address}\" has no {a.FieldType.Name} on its root" }); continue; }
                    }
                }
                if (value is not null && !a.FieldType.IsInstanceOfType(value))
                {
                    errors.Add(a.Where with { Message = $"asset \"{a.Address}\" is a {value.GetType().Name}, not a {a.FieldType.Name}" });
                    continue;
                }
                a.Value = value;
            }
            if (errors.Count > 0) { ctx.Fail(new ContentException(errors)); return; }
            // This may run after LoadAssets has returned, out of reach of the caller's own catch,
            // so a ContentException is turned into a failed load here.
            try { then(); }
            catch (ContentException e) { ctx.Fail(e); }
        });
    }

    private static void WhenAll(List<AssetHandle> handles, Action then)
    {
        // With no handles no completion would ever fire, so the continuation runs at once.
        if (handles.Count == 0) { then(); return; }
        int left = handles.Count;
        foreach (var h in handles)
            h.CompletedUntyped += _ => { if (--left == 0) then(); };
    }
}
