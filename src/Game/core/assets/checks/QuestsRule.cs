/*
 * Takes each quest file in two stages, first reading it into a quest, then comparing that quest's
 * objective references with one another, and gathers the faults of the whole folder in one list.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Every quest under content/quests reads as a <see cref="Quest"/> and names each objective by its own
/// reference: an empty one can never be completed, a repeated one completes both at once.
/// </summary>
public sealed class QuestsRule : IContentRule
{
    public const string Folder = "quests";

    public string Name => "quests";

    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        var errors = new List<ContentError>();
        foreach (var file in content.FilesUnder(Folder).Where(a => a.File!.EndsWith(".config.json", StringComparison.OrdinalIgnoreCase)))
        {
            var source = file.Source ?? file.File!;
            Quest quest;
            // A quest that does not read adds its own errors and skips the objective check, so the
            // files after it are still checked; other exceptions end the rule.
            try { quest = ConfigurationObject.Read<Quest>(source, File.ReadAllBytes(content.PathOf(file)), content.AddressExists); }
            catch (ContentException e) { errors.AddRange(e.Errors); continue; }
            errors.AddRange(Objectives(source, quest));
        }
        return errors;
    }

    public static IEnumerable<ContentError> Objectives(string file, Quest quest)
    {
        // Ordinal comparison makes "Key" and "key" two different references.
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < quest.objectives.Count; i++)
        {
            var reference = quest.objectives[i].reference;
            var where = $"Quest/objectives[{i}]";
            // References "a", "", "a", "a" give an empty fault at 1 and repeats at 2 and 3, both
            // pointing to objective 0, since a repeat never replaces the stored index.
            if (reference.Length == 0) yield return new ContentError(file, where, "reference", "empty: an objective needs a reference to be completed by");
            else if (first.TryGetValue(reference, out var earlier))
                yield return new ContentError(file, where, "reference", $"\"{reference}\" is also objectives[{earlier}]'s reference; completing one would complete both");
            else first[reference] = i;
        }
    }
}
