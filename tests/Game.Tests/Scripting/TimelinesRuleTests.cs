/*
 * Writes a small content folder with three faults among sound entries, runs TimelinesRule over it
 * and expects one error for each fault, naming the file and what is wrong in it.
 */
namespace Bladebound.Game.Tests.Scripting;

/// <summary>The timelines' content check over a small content folder of its own.</summary>
public sealed class TimelinesRuleTests
{
    [Fact]
    public void Names_a_comma_in_a_timeline_name_a_timeline_that_does_not_read_and_a_player_naming_no_timeline()
    {
        using var dir = new TempFolder();
        dir.Write("content.json", """{ "bundles": [], "addresses": {}, "loose": [] }""");
        dir.Write("timelines/fine.json", """{ "name": "fine", "tracks": [] }""");
        dir.Write("timelines/split.json", """{ "name": "one,two", "tracks": [] }""");
        dir.Write("timelines/broken.json", """{ "name": "broken", "tracks": [ { "type": "sideways" } ] }""");
        // One player names a timeline that exists and the other one that does not, so only the
        // second may be reported. Both sit on a child object, which makes the expected tree path
        // "scene/inner" and not just "scene".
        dir.Write("objects/scene.template.json", """
            { "name": "scene", "children": [ { "name": "inner", "components": [
              { "type": "TimelinePlayer", "fields": { "m_timelineAddress": "timelines/fine" } },
              { "type": "TimelinePlayer", "fields": { "m_timelineAddress": "timelines/gone" } } ] } ] }
            """);
        var errors = new TimelinesRule().Check(new ContentCheckContext(dir.Path)).ToList();
        // The exact count matters as much as the three checks below: it proves that fine.json and
        // the player that names it raise nothing.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.File.EndsWith("split.json", StringComparison.Ordinal) && e.Field == "name" && e.Message.Contains("one,two"));
        Assert.Contains(errors, e => e.File.EndsWith("broken.json", StringComparison.Ordinal) && e.Message.Contains("sideways"));
        Assert.Contains(errors, e => e.File.EndsWith("scene.template.json", StringComparison.Ordinal) && e.TreePath == "scene/inner"
                                     && e.Field == "TimelinePlayer.m_timelineAddress" && e.Message.Contains("timelines/gone"));
    }
}
