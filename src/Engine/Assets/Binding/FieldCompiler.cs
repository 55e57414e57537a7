/*
 * Checks designer JSON against field types and turns it into specs from which objects are built
 * later. CompileFields matches names to fields and passes each known value to Compile, which picks
 * a handler by the type and the JSON form; handlers for nested values come back through Compile or
 * CompileFields. A C# null result means the error has already been put in the FieldContext, so
 * callers drop the value and go on without a second report. The class keeps no state: the context
 * carries the errors, the optional tree, the address check and the list of assets found. Overlay
 * works afterwards, on compiled specs only.
 */
using System.Reflection;
using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>
/// Turns the JSON of designer fields into compiled values, checking every value against the field's type.
/// Errors are collected (file, tree path, field); compiling goes on so one pass reports them all.
/// </summary>
internal static class FieldCompiler
{
    /// <summary>Designer fields by name; a field hidden by a derived one of the same name is not reachable.</summary>
    public static Dictionary<string, FieldInfo> FieldsByName(Type type)
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // TryAdd keeps the first field seen under a name, so which of two fields with the same
        // name wins depends on the order Cloner.DesignerFields yields them in.
        foreach (var f in Cloner.DesignerFields(type)) map.TryAdd(f.Name, f);
        return map;
    }

    /// <param name="whole">The values describe the whole object (not an override of some fields), so required fields must be among them.</param>
    public static FieldSpec[] CompileFields(Type type, IEnumerable<KeyValuePair<string, JsonElement>> values, string prefix, FieldContext ctx, bool whole = false)
    {
        var byName = FieldsByName(type);
        var result = new List<FieldSpec>();
        // Maps a name to its index in result, so a repeat overwrites in place: a=1, b=2, a=3 gives
        // a=3, b=2.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        // Holds each known name that was written, even if its value then fails to compile. The
        // required check below reads this and not result, so a bad value is not also reported as
        // missing.
        var given = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (name, json) in values)
        {
            var label = prefix + name;
            if (!byName.TryGetValue(name, out var fi))
            {
                var known = byName.Count == 0 ? "none" : string.Join(", ", byName.Keys);
                ctx.Error(label, $"unknown field of {type.Name} (its designer fields: {known})");
                continue;
            }
            given[name] = json;
            var spec = Compile(fi.FieldType, json, label, ctx);
            if (spec is null) continue;
            // Runs on the raw JSON, because the compiled spec no longer shows the text of single
            // list items. A field with an unknown address is left out of the result.
            if (fi.IsDefined(typeof(AssetAddressAttribute), false) && !AddressesExist(json, label, ctx)) continue;
            // A later value for the same field (an override) replaces the earlier one.
            if (seen.TryGetValue(name, out var at)) result[at] = new FieldSpec(fi, spec);
            else { seen[name] = result.Count; result.Add(new FieldSpec(fi, spec)); }
        }
        // Walks the type's fields and not the given values, since a missing field has no value to
        // visit. Overrides skip this: they may leave out required fields.
        if (whole)
            foreach (var (name, fi) in byName)
            {
                if (!fi.IsDefined(typeof(RequiredAttribute), false)) continue;
                if (!given.TryGetValue(name, out var json)) ctx.Error(prefix + name, $"missing: {type.Name} needs its {name}");
                else if (json.ValueKind is JsonValueKind.Null || (json.ValueKind == JsonValueKind.String && json.GetString()!.Length == 0)
                         || (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 0))
                    ctx.Error(prefix + name, $"empty: {type.Name} needs its {name}");
            }
        return result.ToArray();
    }

    /// <summary>Every address in a text (or list of texts) names an asset; false with an error per address that does not.</summary>
    private static bool AddressesExist(JsonElement v, string field, FieldContext ctx)
    {
        // Without a catalogue check in the context, addresses are accepted unseen.
        if (ctx.AddressExists is not { } exists) return true;
        bool ok = true;
        // Clears ok instead of returning, so one pass reports all bad addresses of a list. Empty
        // texts and values that are not text pass; an array inside the array is not searched.
        void Check(JsonElement x, string label)
        {
            if (x.ValueKind == JsonValueKind.String && x.GetString() is { Length: > 0 } a && !exists(a))
            {
                ctx.Error(label, $"no asset has the address \"{a}\"");
                ok = false;
            }
        }
        if (v.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var x in v.EnumerateArray()) Check(x, $"{field}[{i++}]");
        }
        else Check(v, field);
        return ok;
    }

    /// <summary>
    /// The order of the tests below matters, because a value can fit several of them: the first
    /// that matches decides, and the general object case comes late so that special forms are not
    /// read as plain members.
    /// </summary>
    public static ValueSpec? Compile(Type t, JsonElement v, string field, FieldContext ctx)
    {
        // JSON null compiles to ConstantValue.Null, which is a valid spec and distinct from the C#
        // null that signals an error. An int refuses it; an int?, a string or a list takes it.
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType || Nullable.GetUnderlyingType(t) is not null) return ConstantValue.Null;
            ctx.Error(field, $"{t.Name} cannot be null");
            return null;
        }
        if (Nullable.GetUnderlyingType(t) is { } under) return Compile(under, v, field, ctx);

        // A reader reads a type's short form; a value written as {"asset"} (or an engine object as {"ref"}) is
        // always loaded or linked the standard way (configuration names clips by text, templates by address).
        bool standardForm = v.ValueKind == JsonValueKind.Object
                            && (IsAssetForm(v) || (typeof(EngineObject).IsAssignableFrom(t) && v.TryGetProperty("ref", out _)));
        // A registered reader wins over the cases below, built-in types included, unless the value
        // is in one of the standard forms.
        if (!standardForm && ValueReaders.TryGet(t, out var reader)) return CompileWithReader(reader, v, field, ctx);
        if (t == typeof(DesignerCall)) return CompileCall(v, field, ctx);
        if (typeof(DesignerEventBase).IsAssignableFrom(t)) return CompileEvent(t, v, field, ctx);
        if (typeof(AssetReference).IsAssignableFrom(t)) return CompileAssetReference(t, v, field, ctx);

        // Three outcomes: a value was read, the value is wrong for the type (error set), or
        // neither, which means the type is not a built-in one and the search goes on.
        if (ValueReaders.TryReadBuiltIn(t, v, out var value, out var error)) return new ConstantValue(value);
        if (error is not null) { ctx.Error(field, error); return null; }

        // Tested before the asset form. An object holding both keys lands here and is refused, as
        // "asset" is not a key of a reference.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out _)) return CompileTreeReference(t, v, field, ctx);
        if (v.ValueKind == JsonValueKind.Object && IsAssetForm(v)) return CompileAsset(t, v, field, ctx);
        // Must come before the object case, so an engine object is linked or loaded and never
        // built from members.
        if (typeof(EngineObject).IsAssignableFrom(t))
        {
            ctx.Error(field, $"expected {{\"ref\": \"path/in/tree\"}}, {{\"asset\": \"address\"}} or null for a {t.Name}, got {TemplateParser.Describe(v)}");
            return null;
        }
        if (t.IsArray) return CompileArray(t, v, field, ctx);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return CompileList(t, v, field, ctx);
        if (v.ValueKind == JsonValueKind.Object && IsConstructible(t)) return CompileObject(t, v, field, ctx);
        // Left over here are types that cannot be built from members, which get the hint about
        // assets, and buildable ones whose JSON is not an object, which get the general error.
        if (!IsConstructible(t) && t != typeof(object))
        {
            ctx.Error(field, $"a {t.Name} is an asset: give {{\"asset\": \"address\"}}");
            return null;
        }
        ctx.Error(field, $"cannot read a {t.Name} from {TemplateParser.Describe(v)}");
        return null;
    }

    /// <summary>
    /// The value must already be known to be an object, as TryGetProperty throws on other kinds.
    /// Exactly one key is allowed: {"asset": "a", "x": 1} is read as an ordinary object.
    /// </summary>
    private static bool IsAssetForm(JsonElement v)
        => v.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String && v.EnumerateObject().Count() == 1;

    /// <summary>
    /// Structs need no constructor, since they can be created zeroed; a class needs a public one
    /// without parameters.
    /// </summary>
    private static bool IsConstructible(Type t)
        => !t.IsAbstract && !t.IsInterface && t != typeof(string) && !typeof(Delegate).IsAssignableFrom(t)
           && !typeof(EngineObject).IsAssignableFrom(t) && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null);

    private static ValueSpec? CompileWithReader(Func<JsonElement, object?> reader, JsonElement v, string field, FieldContext ctx)
    {
        // The clone is independent of the JsonDocument it came from, so the delegate kept below
        // can still read it after that document is disposed.
        var copy = v.Clone();
        // A trial run whose result is dropped: it brings format errors out now, with the field's
        // name. Other exception types pass through to the caller.
        try { reader(copy); }
        catch (FormatException e) { ctx.Error(field, e.Message); return null; }
        return new ReaderValue(() => reader(copy));
    }

    private static ValueSpec? CompileArray(Type t, JsonElement v, string field, FieldContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Array) { ctx.Error(field, $"expected an array, got {TemplateParser.Describe(v)}"); return null; }
        var elem = t.GetElementType()!;
        var items = CompileItems(elem, v, field, ctx);
        return items is null ? null : new ArrayValue(elem, items);
    }

    private static ValueSpec? CompileList(Type t, JsonElement v, string field, FieldContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Array) { ctx.Error(field, $"expected an array, got {TemplateParser.Describe(v)}"); return null; }
        var items = CompileItems(t.GetGenericArguments()[0], v, field, ctx);
        return items is null ? null : new ListValue(t, items);
    }

    /// <summary>
    /// Goes on after a failed item so that the others are checked too. If item 1 of 3 fails, the
    /// error is labelled "[1]", item 2 is still compiled, and the result is null, so an array with
    /// gaps never gets out.
    /// </summary>
    private static ValueSpec[]? CompileItems(Type elem, JsonElement v, string field, FieldContext ctx)
    {
        var items = new ValueSpec[v.GetArrayLength()];
        int i = 0;
        bool ok = true;
        foreach (var x in v.EnumerateArray())
        {
            var s = Compile(elem, x, $"{field}[{i}]", ctx);
            if (s is null) ok = false;
            else items[i] = s;
            i++;
        }
        return ok ? items : null;
    }

    /// <summary>
    /// Does not return null: a member that fails is reported and left out, and the object is still
    /// made from the rest. Success must therefore be judged by the errors in the context, not by
    /// this result.
    /// </summary>
    private static ValueSpec? CompileObject(Type t, JsonElement v, string field, FieldContext ctx)
    {
        var members = v.EnumerateObject().Select(p => new KeyValuePair<string, JsonElement>(p.Name, p.Value));
        // A configuration object has no tree: the path to a nested object is its object path, so an error
        // names the object ("GameConfigObject/worlds[0]/levels[2]") and the field ("levelPath") apart.
        // In an override the object names only the members it changes; the others come from the template.
        bool whole = !ctx.Override;
        // With a tree, the object path stays and the label grows: member "hp" of "stats" is
        // reported as "stats.hp".
        var fields = ctx.Tree is null
            ? CompileFields(t, members, "", ctx.Inside(field), whole)
            : CompileFields(t, members, field + ".", ctx, whole);
        return MakeObject(t, fields);
    }

    private static ValueSpec MakeObject(Type t, FieldSpec[] fields)
    {
        // All is true for an empty array, so {} for a struct gives a constant with default values.
        // A class goes to ObjectValue even when its members are constants, since one shared
        // instance would be seen by every holder.
        if (t.IsValueType && fields.All(f => f.Value.IsShared))
        {
            // A struct of shared values is itself a constant: build it once.
            var box = Activator.CreateInstance(t)!;
            // The fields are set on the boxed struct itself; unboxing first would write to a copy.
            // The scope is empty, so a value that needs something from a build must not get here.
            foreach (var f in fields) f.Apply(box, BuildScope.Empty);
            // Members is kept so that Overlay can still take the finished struct apart.
            return new ConstantValue(box) { Members = fields };
        }
        return new ObjectValue(t, fields);
    }

    /// <summary>
    /// Lays later values over earlier ones: a field written again replaces the earlier value, except a
    /// nested class or struct written as an object on both sides, whose members are laid over one by one.
    /// </summary>
    public static FieldSpec[] Overlay(FieldSpec[] under, FieldSpec[] over)
    {
        // Works on a copy, so the lower array stays unchanged and can be overlaid again.
        var list = under.ToList();
        foreach (var f in over)
        {
            int i = list.FindIndex(x => x.Field == f.Field);
            if (i < 0) { list.Add(f); continue; }
            // Example: {hp: 10, speed: 2} under {hp: 20} gives {hp: 20, speed: 2}. Both sides must
            // have members and the same type, otherwise the later value replaces the whole.
            // MakeObject runs again because the merged members may no longer all be shared, or may
            // have become so.
            list[i] = Members(list[i].Value) is { } a && Members(f.Value) is { } b && ObjectType(list[i].Value) == ObjectType(f.Value)
                ? new FieldSpec(f.Field, MakeObject(ObjectType(f.Value)!, Overlay(a, b)))
                : f;
        }
        return list.ToArray();
    }

    /// <summary>
    /// Null means "not written as an object". An empty array is different: {} laid over an object
    /// changes none of its members.
    /// </summary>
    private static FieldSpec[]? Members(ValueSpec v) => v switch
    {
        ObjectValue o => o.Members,
        ConstantValue c => c.Members,
        _ => null,
    };

    /// <summary>
    /// Only MakeObject sets Members on a constant, together with the boxed struct, so Value is not
    /// null here.
    /// </summary>
    private static Type? ObjectType(ValueSpec v) => v switch
    {
        ObjectValue o => o.Type,
        ConstantValue { Members: not null } c => c.Value!.GetType(),
        _ => null,
    };

    /// <summary>
    /// Takes a bare text or the {"asset"} form. An empty text skips the catalogue check and gives a
    /// reference with an empty address.
    /// </summary>
    private static ValueSpec? CompileAssetReference(Type t, JsonElement v, string field, FieldContext ctx)
    {
        string? address = v.ValueKind == JsonValueKind.String ? v.GetString()
            : v.ValueKind == JsonValueKind.Object && IsAssetForm(v) ? v.GetProperty("asset").GetString() : null;
        if (address is null) { ctx.Error(field, $"expected an address, got {TemplateParser.Describe(v)}"); return null; }
        if (address.Length > 0 && ctx.AddressExists is { } exists && !exists(address))
        {
            ctx.Error(field, $"no asset has the address \"{address}\"");
            return null;
        }
        return new AssetReferenceValue(t, address);
    }

    private static ValueSpec? CompileAsset(Type t, JsonElement v, string field, FieldContext ctx)
    {
        var address = v.GetProperty("asset").GetString()!;
        if (ctx.AddressExists is { } exists && !exists(address))
        {
            ctx.Error(field, $"no asset has the address \"{address}\"");
            return null;
        }
        // A template stands behind both game objects and components, so the asset is loaded as a
        // TemplateAsset while the field's own type is passed along as the type wanted.
        bool fromTemplate = t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);
        // The ContentError has no message; it records the file, tree path and field this asset was
        // named in.
        var spec = new AssetValue(address, fromTemplate ? typeof(TemplateAsset) : t, t, new ContentError(ctx.File, ctx.TreePath, field, ""));
        // The list receives the same instance the field gets, so whoever reads ctx.Assets reaches
        // the spec itself.
        ctx.Assets.Add(spec);
        return spec;
    }

    private static ValueSpec? CompileTreeReference(Type t, JsonElement v, string field, FieldContext ctx)
    {
        if (ctx.Tree is null) { ctx.Error(field, "a configuration object has no tree to point into; use {\"asset\": \"address\"}"); return null; }
        if (!v.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String) { ctx.Error(field, "\"ref\" takes a path like \"body/sword\""); return null; }
        string? componentName = null;
        foreach (var p in v.EnumerateObject())
        {
            // A "component" that is not text fails this test and is refused by the branch below,
            // like an unknown key.
            if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) componentName = p.Value.GetString();
            else if (p.Name != "ref") { ctx.Error(field, $"unknown key \"{p.Name}\" in a reference (ref, component)"); return null; }
        }
        var path = r.GetString()!;
        int node = ctx.Tree.Resolve(ctx.ScopeRoot, path);
        if (node < 0) { ctx.Error(field, $"no object at \"{path}\" in this template"); return null; }
        var nodePath = ctx.Tree.PathOf(node);

        if (componentName is null && (t == typeof(GameObject) || t == typeof(EngineObject) || t == typeof(object)))
            return new TreeReference(node, ReferenceKind.GameObject, -1, typeof(GameObject));
        if (componentName is null && t == typeof(Transform))
            return new TreeReference(node, ReferenceKind.Transform, -1, typeof(Transform));
        if (!typeof(Component).IsAssignableFrom(t) && t != typeof(EngineObject) && t != typeof(object))
        {
            ctx.Error(field, $"a {t.Name} cannot point at an object in the tree");
            return null;
        }
        // A field typed EngineObject or object accepts any component, so Component is the starting
        // bound; a named component then narrows it.
        var want = t == typeof(EngineObject) || t == typeof(object) ? typeof(Component) : t;
        if (componentName is not null)
        {
            if (!TypeResolver.TryResolve(componentName, want, out var named, out var why)) { ctx.Error(field, why); return null; }
            want = named;
        }
        if (want == typeof(Transform) || typeof(Transform).IsAssignableFrom(want))
            return new TreeReference(node, ReferenceKind.Transform, -1, want);
        var types = ctx.Tree.ComponentTypes(node);
        // The first fitting component wins and its position is stored: with components [A, B] and
        // a field of type B, the index is 1.
        for (int i = 0; i < types.Count; i++)
            if (want.IsAssignableFrom(types[i])) return new TreeReference(node, ReferenceKind.Component, i, want);
        // The type is not listed on the object, but a listed component requires it through
        // RequireComponent. There is no position to store, so the index is -1 and the type alone
        // identifies it.
        if (types.Any(x => x.GetCustomAttributes<RequireComponentAttribute>(true).Any(rc => want.IsAssignableFrom(rc.Required))))
            return new TreeReference(node, ReferenceKind.Component, -1, want);
        ctx.Error(field, $"\"{nodePath}\" has no {want.Name}");
        return null;
    }

    private static ValueSpec? CompileCall(JsonElement v, string field, FieldContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Object) { ctx.Error(field, "a designer call is {\"target\", \"component\", \"method\", \"argument\"}"); return null; }
        // Nullable elements tell a key that is absent from one written as null: "argument": null
        // counts as one argument and selects an operation with one parameter.
        JsonElement? target = null, argument = null;
        string? component = null, method = null;
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target": target = p.Value; break;
                case "component": component = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                case "method": method = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                case "argument": argument = p.Value; break;
                default: ctx.Error(field, $"unknown key \"{p.Name}\" in a designer call (target, component, method, argument)"); return null;
            }
        }
        if (component is null || method is null || target is null) { ctx.Error(field, "a designer call needs \"target\", \"component\" and \"method\""); return null; }
        if (!TypeResolver.TryResolve(component, typeof(Component), out var type, out var why)) { ctx.Error(field + ".component", why); return null; }

        // The target is written as a path, or as a reference object like any other field.
        var t = target.Value;
        ValueSpec? targetSpec;
        // Stays -1 for a target that is null or an asset; the component check further down is then
        // skipped, as there is no tree node to look at.
        int node = -1;
        if (t.ValueKind == JsonValueKind.String && ctx.Tree is not null)
        {
            node = ctx.Tree.Resolve(ctx.ScopeRoot, t.GetString()!);
            if (node < 0) { ctx.Error(field + ".target", $"no object at \"{t.GetString()}\" in this template"); return null; }
            targetSpec = new TreeReference(node, ReferenceKind.GameObject, -1, typeof(GameObject));
        }
        else
        {
            targetSpec = Compile(typeof(GameObject), t, field + ".target", ctx);
            if (targetSpec is null) return null;
            // Compile returned only a spec, so the path is resolved a second time to get the node
            // for the component check.
            if (t.ValueKind == JsonValueKind.Object && t.TryGetProperty("ref", out var rp) && rp.ValueKind == JsonValueKind.String && ctx.Tree is not null)
                node = ctx.Tree.Resolve(ctx.ScopeRoot, rp.GetString()!);
        }
        if (node >= 0 && ctx.Tree is not null && !ctx.Tree.ComponentTypes(node).Any(type.IsAssignableFrom))
        {
            ctx.Error(field + ".component", $"\"{ctx.Tree.PathOf(node)}\" has no {type.Name}");
            return null;
        }
        // The same lookup DesignerCall.Invoke uses, by name and parameter count, so a misspelt
        // operation is reported when content is compiled instead of when the call runs.
        var m = DesignerCall.Find(type, method, argument is null ? 0 : 1);
        if (m is null)
        {
            ctx.Error(field + ".method", $"{type.Name} has no operation {method} taking {(argument is null ? "no argument" : "one argument")}");
            return null;
        }
        ValueSpec? arg = null;
        if (argument is { } a)
        {
            // Find matched on one parameter, so index 0 exists; its type decides how the argument
            // is read.
            arg = Compile(m.GetParameters()[0].ParameterType, a, field + ".argument", ctx);
            if (arg is null) return null;
        }
        return new DesignerCallValue(targetSpec, component, method, arg);
    }

    private static ValueSpec? CompileEvent(Type eventType, JsonElement v, string field, FieldContext ctx)
    {
        var list = v;
        // Calls may be given as a bare array or under "calls"; an object without that key stays an
        // object and is refused by the next test.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("calls", out var c)) list = c;
        if (list.ValueKind != JsonValueKind.Array) { ctx.Error(field, "a designer event is an array of calls"); return null; }
        var calls = new List<ValueSpec>();
        int i = 0;
        bool ok = true;
        foreach (var x in list.EnumerateArray())
        {
            // The index advances for failed calls too, so labels match positions in the content: a
            // bad second call is reported under "[1]".
            var s = CompileCall(x, $"{field}[{i++}]", ctx);
            if (s is null) ok = false; else calls.Add(s);
        }
        // One bad call drops the whole event, while an empty array is valid and gives an event
        // with no calls.
        return ok ? new DesignerEventValue(eventType, calls.ToArray()) : null;
    }
}
