/*
 * Builds a SkeletonData from JSON text in one pass. Read parses the text and hands the root to
 * ReadRoot, which fills the data in dependency order: bones, slots, skins, events, then
 * animations. Each stage looks names up in what earlier stages added, so the stages cannot be
 * reordered freely. Helpers turn names into slot or bone indices and JSON keys into flat arrays
 * for the timelines. A location label is passed down and extended on the way, so an error can name
 * the nested item that caused it.
 */
using System.Text.Json;
using static Bladebound.Engine.JsonFields;

namespace Bladebound.Engine;

/// <summary>
/// Reads a rig from our JSON format (see the Animation README): bones, slots, skins with attachments,
/// events and animations. Every reference is checked; a fault throws <see cref="SkeletonDataException"/>
/// naming where it is.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// The name argument labels error messages and serves as the skeleton's name when the JSON
    /// gives none.
    /// </summary>
    public static SkeletonData Read(string json, string name = "skeleton")
    {
        ArgumentNullException.ThrowIfNull(json);
        // Faults raised here pass through unchanged, while those from the shared JsonFields
        // readers are wrapped with the same message, so callers can catch SkeletonDataException
        // for both. The null check stays outside and throws ArgumentNullException.
        try
        {
            // The document is disposed on return, so whatever goes into the result must be read
            // out of its elements by then; the ToArray calls further down force lazy queries to
            // run in time.
            using var doc = Parse(json, name);
            return ReadRoot(doc.RootElement, name);
        }
        catch (SkeletonDataException) { throw; }
        catch (AnimationDataException e) { throw new SkeletonDataException(e.Message, e); }
    }

    private static SkeletonData ReadRoot(JsonElement root, string name)
    {
        RequireObject(root, name);
        var data = new SkeletonData { Name = String(root, "name", name) ?? name };

        foreach (var b in Items(root, "bones", name))
        {
            string where = $"{name} bone";
            var boneName = RequiredString(b, "name", where);
            where = $"{name} bone '{boneName}'";
            // Parents must come first in the list because Skeleton's constructor takes the parent
            // from bones it has already built, and its world update walks the array once, using
            // each parent's finished transform. The first bone becomes the root: giving it a
            // parent also fails, as there is nothing yet to find.
            BoneData? parent = null;
            if (String(b, "parent", where) is { } pn)
                parent = data.FindBone(pn) ?? throw new SkeletonDataException($"{where}: parent '{pn}' must be listed before it.");
            else if (data.Bones.Count > 0) throw new SkeletonDataException($"{where}: only the first bone may have no parent.");
            var bone = data.AddBone(boneName, parent);
            bone.X = Float(b, "x", 0, where);
            bone.Y = Float(b, "y", 0, where);
            bone.Rotation = Float(b, "rotation", 0, where);
            // Scale falls back to 1, not 0, since a zero scale would collapse the bone and its
            // children.
            bone.ScaleX = Float(b, "scaleX", 1, where);
            bone.ScaleY = Float(b, "scaleY", 1, where);
            bone.Length = Float(b, "length", 0, where);
        }
        if (data.Bones.Count == 0) throw new SkeletonDataException($"{name}: a skeleton needs at least one bone.");

        foreach (var s in Items(root, "slots", name))
        {
            string where = $"{name} slot";
            var slotName = RequiredString(s, "name", where);
            where = $"{name} slot '{slotName}'";
            var boneName = RequiredString(s, "bone", where);
            var bone = data.FindBone(boneName) ?? throw new SkeletonDataException($"{where}: no bone '{boneName}'.");
            var slot = data.AddSlot(slotName, bone);
            slot.Color = Color(s, "color", Engine.Color.white, where);
            // The attachment is kept as a name only, since skins are not read yet. Skeleton looks
            // it up later in the current skin, then the default skin, and leaves the slot empty if
            // neither has it.
            slot.AttachmentName = String(s, "attachment", where);
            slot.Blend = String(s, "blend", where) switch
            {
                null or "alpha" => BlendMode.Alpha,
                "additive" => BlendMode.Additive,
                "multiply" => BlendMode.Multiply,
                var other => throw new SkeletonDataException($"{where}: blend '{other}' is not alpha, additive or multiply."),
            };
        }

        // Skins need the slots, because their attachments are stored by slot index.
        foreach (var sk in Items(root, "skins", name)) data.AddSkin(ReadSkin(sk, data, name));

        foreach (var e in Members(root, "events", name))
        {
            string where = $"{name} event '{e.Name}'";
            RequireObject(e.Value, where);
            // These values act as defaults that a key in an animation may override.
            data.AddEvent(new EventData(e.Name)
            {
                Int = Int(e.Value, "int", 0, where),
                Float = Float(e.Value, "float", 0, where),
                String = String(e.Value, "string", where),
            });
        }

        // Animations come last, as they refer to bones, slots and declared events by name.
        foreach (var a in Members(root, "animations", name)) data.AddAnimation(ReadAnimation(a.Name, a.Value, data, $"{name} animation '{a.Name}'"));
        return data;
    }

    private static Skin ReadSkin(JsonElement sk, SkeletonData data, string name)
    {
        var skinName = RequiredString(sk, "name", $"{name} skin");
        string where = $"{name} skin '{skinName}'";
        var skin = new Skin(skinName);
        // Attachments are nested by slot name and then by attachment name, so two slots may use
        // the same attachment name for different things.
        foreach (var slotEntry in Members(sk, "attachments", where))
        {
            var slot = data.FindSlot(slotEntry.Name) ?? throw new SkeletonDataException($"{where}: no slot '{slotEntry.Name}'.");
            RequireObject(slotEntry.Value, where);
            foreach (var att in slotEntry.Value.EnumerateObject())
                skin.SetAttachment(slot.Index, att.Name, ReadAttachment(att.Name, att.Value, $"{where} slot '{slot.Name}' attachment '{att.Name}'"));
        }
        return skin;
    }

    private static Attachment ReadAttachment(string name, JsonElement a, string where)
    {
        RequireObject(a, where);
        // An attachment without a type is a region, and a region without a sprite uses its own
        // name as the sprite name, so an empty object is a valid picture.
        switch (String(a, "type", where) ?? "region")
        {
            case "region":
                return new RegionAttachment(name, String(a, "sprite", where) ?? name)
                {
                    X = Float(a, "x", 0, where),
                    Y = Float(a, "y", 0, where),
                    Rotation = Float(a, "rotation", 0, where),
                    ScaleX = Float(a, "scaleX", 1, where),
                    ScaleY = Float(a, "scaleY", 1, where),
                    Width = MathF.Max(Float(a, "width", 0, where), 0),
                    Height = MathF.Max(Float(a, "height", 0, where), 0),
                    Color = Color(a, "color", Engine.Color.white, where),
                };
            case "boundingbox":
                // ToArray runs the check on every number before the length is tested.
                var flat = Items(a, "vertices", where).Select(v => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)
                    ? f : throw new SkeletonDataException($"{where}: vertices must be numbers.")).ToArray();
                // Six numbers make the smallest polygon, a triangle. For example, [0, 0, 2, 0, 2,
                // 1] gives the points (0, 0), (2, 0) and (2, 1).
                if (flat.Length < 6 || flat.Length % 2 != 0) throw new SkeletonDataException($"{where}: a bounding box needs at least 3 (x, y) pairs.");
                var pts = new Vector2[flat.Length / 2];
                for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(flat[i * 2], flat[i * 2 + 1]);
                return new BoundingBoxAttachment(name, pts);
            case "point":
                return new PointAttachment(name) { X = Float(a, "x", 0, where), Y = Float(a, "y", 0, where), Rotation = Float(a, "rotation", 0, where) };
            case var other:
                throw new SkeletonDataException($"{where}: attachment type '{other}' is not region, boundingbox or point.");
        }
    }

    private static Animation ReadAnimation(string animName, JsonElement a, SkeletonData data, string where)
    {
        RequireObject(a, where);
        var timelines = new List<Timeline>();
        foreach (var boneEntry in Members(a, "bones", where))
        {
            var bone = data.FindBone(boneEntry.Name) ?? throw new SkeletonDataException($"{where}: no bone '{boneEntry.Name}'.");
            string bw = $"{where} bone '{bone.Name}'";
            RequireObject(boneEntry.Value, bw);
            // Each property name is a timeline kind and its value is the list of keys.
            foreach (var tl in boneEntry.Value.EnumerateObject())
            {
                var keys = Keys(boneEntry.Value, tl.Name, $"{bw} {tl.Name}");
                var times = keys.Select(k => Time(k, bw)).ToArray();
                // Translate and scale flatten two numbers per key, so value i sits at 2i and 2i +
                // 1: keys {x: 1, y: 2} and {x: 3} give [1, 2, 3, 0] for translate. The same keys
                // give [1, 2, 3, 1] for scale, whose missing axes mean unscaled.
                Timeline made = tl.Name switch
                {
                    "rotate" => new RotateTimeline(bone.Index, times, keys.Select(k => Float(k, "value", 0, bw)).ToArray()),
                    "translate" => new TranslateTimeline(bone.Index, times, keys.SelectMany(k => new[] { Float(k, "x", 0, bw), Float(k, "y", 0, bw) }).ToArray()),
                    "scale" => new ScaleTimeline(bone.Index, times, keys.SelectMany(k => new[] { Float(k, "x", 1, bw), Float(k, "y", 1, bw) }).ToArray()),
                    var other => throw new SkeletonDataException($"{bw}: timeline '{other}' is not rotate, translate or scale."),
                };
                ReadCurves(made, keys, bw);
                timelines.Add(made);
            }
        }
        foreach (var slotEntry in Members(a, "slots", where))
        {
            var slot = data.FindSlot(slotEntry.Name) ?? throw new SkeletonDataException($"{where}: no slot '{slotEntry.Name}'.");
            string sw = $"{where} slot '{slot.Name}'";
            RequireObject(slotEntry.Value, sw);
            foreach (var tl in slotEntry.Value.EnumerateObject())
            {
                var keys = Keys(slotEntry.Value, tl.Name, $"{sw} {tl.Name}");
                var times = keys.Select(k => Time(k, sw)).ToArray();
                switch (tl.Name)
                {
                    case "attachment":
                        // A missing or null name stays null in the array. Curves are not read for
                        // this kind, as names cannot be blended.
                        timelines.Add(new AttachmentTimeline(slot.Index, times, keys.Select(k => String(k, "name", sw)).ToArray()));
                        break;
                    case "color":
                        var ct = new ColorTimeline(slot.Index, times, keys.Select(k => Color(k, "color", Engine.Color.white, sw)).ToArray());
                        ReadCurves(ct, keys, sw);
                        timelines.Add(ct);
                        break;
                    default:
                        throw new SkeletonDataException($"{sw}: timeline '{tl.Name}' is not attachment or color.");
                }
            }
        }
        var eventKeys = Items(a, "events", where).ToList();
        if (eventKeys.Count > 0)
        {
            // Event keys may be listed in any order. OrderBy is stable, so events at the same time
            // keep their listed order: times 0.5, 0.2, 0.5 become 0.2, then the two 0.5 keys as
            // written.
            var ordered = eventKeys.Select(k => (time: Time(k, where), key: k)).OrderBy(p => p.time).ToList();
            var events = ordered.Select(p =>
            {
                var evName = RequiredString(p.key, "name", $"{where} event");
                var ed = data.FindEvent(evName) ?? throw new SkeletonDataException($"{where}: event '{evName}' is not declared under \"events\".");
                // Each value set on the key wins, and the declared event fills in the rest. An
                // empty string counts as set; only missing or null text falls back.
                return new AnimationEvent(ed, p.time, Int(p.key, "int", ed.Int, where), Float(p.key, "float", ed.Float, where), String(p.key, "string", where) ?? ed.String);
            }).ToArray();
            // Times and events come from the same sorted list, which keeps the two arrays matched
            // by index.
            timelines.Add(new EventTimeline(ordered.Select(p => p.time).ToArray(), events));
        }
        var orderKeys = Items(a, "drawOrder", where).ToList();
        if (orderKeys.Count > 0)
        {
            var times = orderKeys.Select(k => Time(k, where)).ToArray();
            var orders = orderKeys.Select(k => ReadDrawOrder(k, data, where)).ToArray();
            timelines.Add(new DrawOrderTimeline(times, orders));
        }
        float? duration = a.TryGetProperty("duration", out _) ? Float(a, "duration", 0, where) : null;
        // With no duration given the value is null, and comparing null with 0 is false, so it
        // passes through to Animation as null.
        if (duration < 0) throw new SkeletonDataException($"{where}: duration must not be negative.");
        return new Animation(animName, timelines, duration);
    }

    /// <summary>
    /// Gives slot indices back to front, or null when the key has no order; Skeleton.SetDrawOrder
    /// takes null as the setup order.
    /// </summary>
    private static int[]? ReadDrawOrder(JsonElement key, SkeletonData data, string where)
    {
        if (!key.TryGetProperty("order", out var o) || o.ValueKind == JsonValueKind.Null) return null;
        var names = Items(key, "order", where).Select(e => e.GetString() ?? "").ToList();
        // The right count with no repeats, plus the lookup below finding each name, proves the
        // list is a full permutation. With slots a, b, c at indices 0, 1, 2, the order ["b", "a",
        // "c"] becomes [1, 0, 2].
        if (names.Count != data.Slots.Count || names.Distinct(StringComparer.Ordinal).Count() != names.Count)
            throw new SkeletonDataException($"{where}: a draw order key must list every slot exactly once.");
        return names.Select(n => data.FindSlot(n)?.Index ?? throw new SkeletonDataException($"{where}: no slot '{n}' in draw order.")).ToArray();
    }

    /// <summary>
    /// Guarantees a non-empty list of objects, which lets the callers read key properties without
    /// checking the kind again.
    /// </summary>
    private static List<JsonElement> Keys(JsonElement owner, string name, string where)
    {
        var keys = Items(owner, name, where).ToList();
        if (keys.Count == 0) throw new SkeletonDataException($"{where}: needs at least one key.");
        foreach (var k in keys) RequireObject(k, where);
        return keys;
    }

    /// <summary>
    /// Curve i belongs to key i, so the keys must be in the same order as the timeline's times. A
    /// key with no curve leaves the timeline's existing setting alone.
    /// </summary>
    private static void ReadCurves(Timeline tl, List<JsonElement> keys, string where)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (!keys[i].TryGetProperty("curve", out var c) || c.ValueKind == JsonValueKind.Null) continue;
            if (c.ValueKind == JsonValueKind.String)
            {
                switch (c.GetString())
                {
                    case "linear": tl.Curves.SetLinear(i); break;
                    case "stepped": tl.Curves.SetStepped(i); break;
                    default: throw new SkeletonDataException($"{where}: curve must be \"linear\", \"stepped\" or [cx1, cy1, cx2, cy2].");
                }
                continue;
            }
            // Values that are not arrays become an empty list, so they fail the count test and get
            // the same error as an array of the wrong length.
            var v = c.ValueKind == JsonValueKind.Array ? c.EnumerateArray().ToList() : new List<JsonElement>();
            if (v.Count != 4 || v.Any(x => x.ValueKind != JsonValueKind.Number))
                throw new SkeletonDataException($"{where}: a bezier curve is [cx1, cy1, cx2, cy2].");
            tl.Curves.SetBezier(i, v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle());
        }
    }
}
