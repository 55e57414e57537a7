/*
 * Compares the sound names found in a content directory's JSON files with the WAV files on disk
 * and returns the mismatches as a list of errors. Run builds the lookup sets once, then parses the
 * files in turn and hands each root to Pass.Walk, which recurses through it and appends to the
 * shared error list. The first scene additionally goes through CheckSoundService, which finds its
 * components with the iterator Components. Which configuration members count as clips comes from
 * reflection in ClipMemberNames, so a newly declared clip field is covered without a change here.
 */
using System.Reflection;
using System.Text.Json;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A content-check rule: every sound the content names has a clip in content/audio. It reads the
/// configuration files (a member the game's configuration types declare as a clip must name a WAV file),
/// every template and scene (an {"asset": "audio/..."} value must be a WAV file), and the first scene's
/// sound service, whose clip list must hold every clip the code plays by name.
/// </summary>
public static class SoundNameCheck
{
    public const string FirstScene = "scenes/first.scene.json";

    /// <summary>Clip names the code plays by name from the sound service's list.</summary>
    public static readonly IReadOnlyList<string> PlayedByName = [GameConstant.AUDIO_CLICK, "jump"];

    /// <summary>
    /// A missing audio folder gives empty sets, so each name used is then reported; a missing
    /// contentDir makes the file enumeration below throw.
    /// </summary>
    public static List<ContentError> Run(string contentDir)
    {
        var errors = new List<ContentError>();
        var audioDir = Path.Combine(contentDir, "audio");
        // Only WAV files directly in the audio folder count, and case matters: Click.wav does not
        // satisfy "click".
        var clips = Directory.Exists(audioDir)
            ? Directory.EnumerateFiles(audioDir, "*.wav").Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal)
            : new HashSet<string?>(StringComparer.Ordinal);
        // The audio folder also holds the audio template; an address there that is no template must be a clip.
        var others = Directory.Exists(audioDir)
            ? Directory.EnumerateFiles(audioDir, "*.template.json").Select(f => GameAudio.AddressPrefix + ContentAddressing.AddressOf(Path.GetFileName(f))).ToHashSet(StringComparer.Ordinal)
            : new HashSet<string>(StringComparer.Ordinal);
        var check = new Pass(ClipMemberNames(), clips, others, errors);

        // Sorting the paths keeps the order of the errors the same from run to run.
        foreach (var file in Directory.EnumerateFiles(contentDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes on every platform, because the config prefix and the first scene's
            // path are compared with this string below.
            var relative = "content/" + Path.GetRelativePath(contentDir, file).Replace('\\', '/');
            JsonDocument doc;
            try { doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
            catch (JsonException) { continue; } // the file's own check reports it
            // The elements read from the document are valid only until it is disposed, so the
            // checks finish inside this block and keep only strings in the errors.
            using (doc)
            {
                bool config = relative.StartsWith("content/config/", StringComparison.Ordinal);
                check.Walk(doc.RootElement, "", relative, config);
                if (relative == "content/" + FirstScene) CheckSoundService(doc.RootElement, relative, clips, errors);
            }
        }
        return errors;
    }

    private sealed record Pass(HashSet<string> ClipMembers, HashSet<string?> Clips, HashSet<string> OtherAudioAddresses, List<ContentError> Errors)
    {
        public void Walk(JsonElement e, string path, string file, bool config)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    // For {"asset": "audio/click"} the prefix is cut off and "click" is looked up
                    // among the clips, while templates are compared by whole address. This applies
                    // to configuration files too, at whatever depth Walk reaches.
                    if (TryAsset(e, out var address) && address.StartsWith(GameAudio.AddressPrefix, StringComparison.Ordinal)
                        && !Clips.Contains(address[GameAudio.AddressPrefix.Length..]) && !OtherAudioAddresses.Contains(address))
                        Errors.Add(new ContentError(file, Parent(path), Leaf(path), $"no sound clip has the address \"{address}\" (content/{address}.wav)"));
                    foreach (var p in e.EnumerateObject())
                    {
                        var at = path.Length == 0 ? p.Name : $"{path}.{p.Name}";
                        // Members are matched by name alone, whichever type declares them. Their
                        // values go to CheckNames instead of Walk, since a plain string is a clip
                        // name only here.
                        if (config && ClipMembers.Contains(p.Name)) CheckNames(p.Value, at, file);
                        else Walk(p.Value, at, file, config);
                    }
                    break;
                case JsonValueKind.Array:
                    int i = 0;
                    foreach (var x in e.EnumerateArray()) Walk(x, $"{path}[{i++}]", file, config);
                    break;
            }
        }

        /// <summary>A clip member of a configuration object: a name, or a list of names; empty means none.</summary>
        private void CheckNames(JsonElement v, string path, string file)
        {
            // Each list entry is checked by itself, with its index in the path, so the error
            // points at the entry, such as "steps[1]".
            if (v.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var x in v.EnumerateArray()) CheckNames(x, $"{path}[{i++}]", file);
                return;
            }
            if (v.ValueKind != JsonValueKind.String) return; // a wrong kind is the configuration check's to report
            var name = v.GetString()!;
            if (name.Length > 0 && !Clips.Contains(name))
                Errors.Add(new ContentError(file, Parent(path), Leaf(path), $"no sound clip is named \"{name}\" (content/audio/{name}.wav)"));
        }
    }

    private static void CheckSoundService(JsonElement scene, string file, HashSet<string?> clips, List<ContentError> errors)
    {
        var listed = new HashSet<string>(StringComparer.Ordinal);
        bool found = false;
        foreach (var (component, treePath) in Components(scene))
        {
            if (!component.TryGetProperty("type", out var t) || t.GetString() != nameof(SoundManager)) continue;
            found = true;
            if (!component.TryGetProperty("fields", out var fields) || !fields.TryGetProperty(nameof(SoundManager.m_audioPrefab), out var prefab) || !TryAsset(prefab, out _))
                errors.Add(new ContentError(file, treePath, nameof(SoundManager.m_audioPrefab), "the sound service has no audio template"));
            // Without a "fields" property the out value is a default element of kind Undefined;
            // this test then skips the list, and the names in PlayedByName that are still unlisted
            // are reported below.
            if (fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(nameof(SoundManager.m_clips), out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var c in list.EnumerateArray())
                    if (TryAsset(c, out var a)) listed.Add(a.StartsWith(GameAudio.AddressPrefix, StringComparison.Ordinal) ? a[GameAudio.AddressPrefix.Length..] : a);
            foreach (var name in PlayedByName.Where(n => !listed.Contains(n)))
                errors.Add(new ContentError(file, treePath, nameof(SoundManager.m_clips), $"the game plays \"{name}\" by name but the sound service does not list it"));
        }
        if (!found) errors.Add(new ContentError(file, "(roots)", null, "the first scene has no SoundManager"));
    }

    private static IEnumerable<(JsonElement component, string path)> Components(JsonElement scene)
    {
        // A depth-first walk with its own stack. Siblings are pushed in reverse so that they pop
        // in document order, a parent before its children, with paths such as "Main/Audio".
        var stack = new Stack<(JsonElement node, string path)>();
        if (scene.TryGetProperty("roots", out var roots) && roots.ValueKind == JsonValueKind.Array)
            foreach (var r in roots.EnumerateArray().Reverse()) stack.Push((r, Name(r)));
        while (stack.Count > 0)
        {
            var (node, path) = stack.Pop();
            if (node.TryGetProperty("components", out var cs) && cs.ValueKind == JsonValueKind.Array)
                foreach (var c in cs.EnumerateArray()) if (c.ValueKind == JsonValueKind.Object) yield return (c, path);
            if (node.TryGetProperty("children", out var ch) && ch.ValueKind == JsonValueKind.Array)
                foreach (var c in ch.EnumerateArray().Reverse()) stack.Push((c, path + "/" + Name(c)));
        }
    }

    private static string Name(JsonElement node) => node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "?";

    private static bool TryAsset(JsonElement e, out string address)
    {
        address = "";
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("asset", out var a) || a.ValueKind != JsonValueKind.String) return false;
        address = a.GetString()!;
        return true;
    }

    /// <summary>
    /// Together these split a path at its last dot for the error: "rows[2].clip" gives "rows[2]"
    /// and "clip", while a top-level "clip" gives "(root)" and "clip".
    /// </summary>
    private static string Parent(string path) => path.LastIndexOf('.') is var i and >= 0 ? path[..i] : "(root)";
    private static string Leaf(string path) => path.LastIndexOf('.') is var i and >= 0 ? path[(i + 1)..] : path;

    /// <summary>Members that the game's plain data types (configuration objects and their rows) declare as clips.</summary>
    private static HashSet<string> ClipMemberNames()
    {
        // Accepts AudioClip, AudioClip[] and enumerable generics with a single argument, such as
        // List<AudioClip>; a Dictionary<string, AudioClip> has two arguments and does not match.
        static bool IsClip(Type t) => t == typeof(AudioClip) || (t.IsArray && t.GetElementType() == typeof(AudioClip))
                                      || (t.IsGenericType && t.GetGenericArguments() is [var a] && a == typeof(AudioClip) && typeof(System.Collections.IEnumerable).IsAssignableFrom(t));
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(SoundNameCheck).Assembly.GetTypes())
        {
            // Leaving out engine objects keeps their clip fields from turning a configuration
            // member of the same name into a clip name.
            if (typeof(EngineObject).IsAssignableFrom(type)) continue;
            // Only public instance fields are looked at, not properties, and the field's exact
            // name is what Walk compares with the JSON member.
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (IsClip(f.FieldType)) names.Add(f.Name);
        }
        return names;
    }
}
