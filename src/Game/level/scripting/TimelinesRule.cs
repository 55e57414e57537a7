/*
 * Checks timeline content in two passes that add to one error list. The first reads each JSON file
 * under the timelines folder and tests its name; the second parses each template file in the
 * catalogue and lets Walk search the whole tree for timeline addresses that don't exist. Faults
 * are collected rather than stopping at the first, so one run can report several.
 */
using System.Text.Json;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Every timeline under content/timelines reads, and its name can be stored in "played-cutscene" (a ","
/// would split it into two names); every timeline player of a template or level names a timeline that exists.
/// </summary>
public sealed class TimelinesRule : IContentRule
{
    public const string Folder = "timelines";
    private const string AddressField = "m_timelineAddress";

    public string Name => "timelines";

    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        var errors = new List<ContentError>();
        foreach (var file in content.FilesUnder(Folder).Where(a => a.File!.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
        {
            var source = file.Source ?? file.File!;
            TimelineData data;
            // An unreadable timeline becomes an error entry, and the loop moves on because there
            // is no name left to test. Other exception types are not caught here.
            try { data = TimelineData.Read(File.ReadAllText(content.PathOf(file)), file.Address); }
            catch (AnimationDataException e) { errors.Add(new ContentError(source, "timeline", null, e.Message)); continue; }
            if (data.Name.Contains(','))
                errors.Add(new ContentError(source, "timeline", "name", $"'{data.Name}' holds a ',', which would split it in \"{PlayerPrefController.KeyPlayedCutscene}\""));
        }
        foreach (var file in content.Catalogue.Assets.Where(a => a.File is { } f && f.EndsWith(".template.json", StringComparison.OrdinalIgnoreCase)))
        {
            // The document may be disposed after each template because the errors keep only
            // strings, not JSON elements.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(content.PathOf(file)));
            Walk(doc.RootElement, "", file.Source ?? file.File!, content, errors);
        }
        return errors;
    }

    /// <summary>Every "m_timelineAddress" anywhere in the tree (components and level overrides alike).</summary>
    private static void Walk(JsonElement e, string path, string source, ContentCheckContext content, List<ContentError> errors)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                // Builds the path shown in errors from the enclosing names: "Lamp" inside "Door"
                // gives "Door/Lamp". An object without a string name keeps its parent's path.
                string here = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? (path.Length == 0 ? n.GetString()! : path + "/" + n.GetString()) : path;
                foreach (var p in e.EnumerateObject())
                {
                    // An empty address counts as unset and passes. Whatever doesn't fail goes on
                    // to Walk, where plain values match no case and end the recursion.
                    if (p.Name == AddressField && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } address && !content.AddressExists(address))
                        errors.Add(new ContentError(source, here, "TimelinePlayer." + AddressField, $"no timeline has the address \"{address}\""));
                    else Walk(p.Value, here, source, content, errors);
                }
                break;
            case JsonValueKind.Array:
                // Items inherit the path without an index, so unnamed siblings share one location
                // in the report.
                foreach (var item in e.EnumerateArray()) Walk(item, path, source, content, errors);
                break;
        }
    }
}
