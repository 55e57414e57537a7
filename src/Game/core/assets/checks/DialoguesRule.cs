/*
 * Checks conversation files in two stages. Check reads each one strictly as a Dialogue and
 * collects the reader's errors; Nodes then tests the names and links of those that could be read.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Every conversation under content/dialogues reads as a <see cref="Dialogue"/>, names each node, and
/// lets each node's children name nodes that exist (an unknown name would be skipped without a word).
/// </summary>
public sealed class DialoguesRule : IContentRule
{
    public const string Folder = "dialogues";

    public string Name => "dialogues";

    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        var errors = new List<ContentError>();
        foreach (var file in content.FilesUnder(Folder).Where(a => a.File!.EndsWith(".config.json", StringComparison.OrdinalIgnoreCase)))
        {
            var source = file.Source ?? file.File!;
            Dialogue dialogue;
            // A file that does not read has no nodes to test, so its read errors stand alone and
            // the loop moves on.
            try { dialogue = ConfigurationObject.Read<Dialogue>(source, File.ReadAllBytes(content.PathOf(file)), content.AddressExists); }
            catch (ContentException e) { errors.AddRange(e.Errors); continue; }
            errors.AddRange(Nodes(source, dialogue));
        }
        return errors;
    }

    /// <summary>
    /// Runs lazily on a dialogue already read. If node 0 lists "b" and "c" and only "b" exists, it
    /// reports children[1] of Dialogue/nodes[0].
    /// </summary>
    public static IEnumerable<ContentError> Nodes(string file, Dialogue dialogue)
    {
        // All names are collected first, so a child may name a node that comes later. Case
        // matters.
        var names = dialogue.nodes.Select(n => n.name).ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < dialogue.nodes.Count; i++)
        {
            var node = dialogue.nodes[i];
            var where = $"Dialogue/nodes[{i}]";
            if (node.name.Length == 0) yield return new ContentError(file, where, "name", "empty: a node is found by its name");
            for (int c = 0; c < node.children.Count; c++)
                if (!names.Contains(node.children[c]))
                    yield return new ContentError(file, where, $"children[{c}]", $"\"{node.children[c]}\" names no node of this conversation");
        }
    }
}
