using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>
/// Configuration objects: plain data types (classes or structs with designer fields) filled from a JSON
/// object. The type is the one asked for, or the file's "$type" when the caller asks for any object.
/// </summary>
public static class ConfigurationObject
{
    internal sealed class Pending(ObjectValue value, List<AssetValue> assets)
    {
        public List<AssetValue> Assets { get; } = assets;
        public object Create() => value.Create(BuildScope.Empty)!;
    }

    /// <summary>
    /// Reads a configuration object of type <typeparamref name="T"/> (or the file's "$type", which must be one)
    /// from its JSON without the asset loader: for objects whose fields are values and addresses, not loaded
    /// assets. Every fault is a <see cref="ContentException"/> naming the file, the object path and the field.
    /// </summary>
    public static T Read<T>(string file, ReadOnlySpan<byte> json, Func<string, bool>? addressExists = null) where T : class
    {
        var pending = Compile(file, json, typeof(T), addressExists);
        if (pending.Assets.Count > 0)
            throw new ContentException(pending.Assets.Select(a => a.Where with { Message = $"names the asset \"{a.Address}\", which only the asset loader can load" }).ToArray());
        return (T)pending.Create();
    }

    internal static Pending Compile(string file, ReadOnlySpan<byte> json, Type requested, Func<string, bool>? addressExists)
    {
        var errors = new ErrorSink(file);
        var root = TemplateParser.ParseDocument(json, errors);
        if (root.ValueKind != JsonValueKind.Object) { errors.Add("(root)", null, "a configuration object is a JSON object"); errors.ThrowIfAny(); }
        var type = requested;
        if (root.TryGetProperty("$type", out var tn))
        {
            if (tn.ValueKind != JsonValueKind.String || !TypeResolver.TryResolve(tn.GetString()!, typeof(object), out var declared, out var why))
            {
                errors.Add("(root)", "$type", tn.ValueKind == JsonValueKind.String ? $"unknown type \"{tn.GetString()}\"" : "expected a type name");
                errors.ThrowIfAny();
                throw new InvalidOperationException();
            }
            if (!requested.IsAssignableFrom(declared)) errors.Add("(root)", "$type", $"the file holds a {declared.Name}, not the {requested.Name} asked for");
            type = declared;
        }
        else if (requested == typeof(object)) errors.Add("(root)", "$type", "name the type with \"$type\" or load it as that type");
        errors.ThrowIfAny();
        if (type.IsAbstract || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
        {
            errors.Add("(root)", "$type", $"{type.Name} needs a constructor without parameters");
            errors.ThrowIfAny();
        }
        var assets = new List<AssetValue>();
        var ctx = new FieldContext { Errors = errors, File = file, TreePath = type.Name, Tree = null, Assets = assets, AddressExists = addressExists };
        var props = root.EnumerateObject().Where(p => p.Name is not "$type" and not "$schema")
            .Select(p => new KeyValuePair<string, JsonElement>(p.Name, p.Value.Clone()));
        var fields = FieldCompiler.CompileFields(type, props, "", ctx, whole: true);
        errors.ThrowIfAny();
        return new Pending(new ObjectValue(type, fields), assets);
    }
}
