using System.Text.Json;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Content-check rule for what the springs, the fan, the hazards and the loot play on their rigs by name: each
/// component's figure (the field that names its SkeletonRenderer) has the animations its code plays and
/// those its animation fields name, and the cannon's rig has the bones it moves. A spring without "touch"
/// or a bubble without "close-wings" would fail silently in play; the check fails on it instead.
/// </summary>
public sealed class HazardAnimationsRule : IContentRule
{
    public string Name => "hazard animations";

    /// <summary>What one component plays: its figure's field, the animations and bones named in code, and its fields that name more.</summary>
    private sealed record Played(string Figure, string[] Animations, string[] Bones, string[] AnimationFields);

    private static readonly string[] InteractiveAnimations = [nameof(STObjectInteractive.hitAnimation), nameof(STObjectInteractive.deadAnimation)];

    private static readonly Dictionary<string, Played> Table = new(StringComparer.Ordinal)
    {
        [nameof(STObjectSprings)] = new(nameof(STObjectSprings.m_animator), [STObjectSprings.AnimTouch], [], []),
        [nameof(ObjectSpringsEffect)] = new(nameof(ObjectSpringsEffect.m_animator), [ObjectSpringsEffect.AnimActivated, ObjectSpringsEffect.AnimIdle], [], []),
        [nameof(ObjectCloudFan)] = new(nameof(ObjectCloudFan.cloud), [ObjectCloudFan.AnimSleep, ObjectCloudFan.AnimWakeUp], [], []),
        [nameof(ObjectChest)] = new(nameof(ObjectChest.m_animation), [ObjectChest.AnimOpen], [], []),
        [nameof(STCrackingBox)] = new(nameof(STCrackingBox.skeletonAnimation), [STCrackingBox.AnimIdle], [], InteractiveAnimations),
        [nameof(ObjectCrackingBox)] = new(nameof(ObjectCrackingBox.m_animation), [ObjectCrackingBox.AnimBroken], [], []),
        [nameof(ObjectThornChild)] = new(nameof(ObjectThornChild.skeletonAnimation), [ObjectThornChild.AnimCut], [], InteractiveAnimations),
        [nameof(ObjectAds)] = new(nameof(ObjectAds.m_background), [ObjectAds.AnimFree, ObjectAds.AnimTry, ObjectAds.AnimClose], [], []),
        [nameof(ObjectCanonBallRotate)] = new(nameof(ObjectCanonBallRotate.m_skeleton), [], [ObjectCanonBallRotate.AimBone, ObjectCanonBallRotate.RootBone], []),
    };

    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        var errors = new List<ContentError>();
        var rigs = new Dictionary<string, SkeletonData?>(StringComparer.Ordinal);
        foreach (var asset in content.Catalogue.Assets.Where(a => a.Kind == "template").OrderBy(a => a.File, StringComparer.Ordinal))
        {
            if (PlatformAnimationsRule.Read(content.PathOf(asset)) is not { } doc) continue;
            var file = "content/" + asset.File;
            var nodes = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            PlatformAnimationsRule.Index(doc, "", nodes, isRoot: true);
            foreach (var (path, node) in nodes)
                foreach (var comp in PlatformAnimationsRule.Components(node))
                {
                    var type = comp.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
                    if (!Table.TryGetValue(type, out var played)) continue;
                    var fields = comp.TryGetProperty("fields", out var f) && f.ValueKind == JsonValueKind.Object ? f : default;
                    var field = type + "." + played.Figure;
                    var rig = PlatformAnimationsRule.Referenced(nodes, fields, played.Figure);
                    var named = played.AnimationFields.Select(n => fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(n, out var v) ? v.GetString() ?? "" : "")
                        .Where(n => n.Length > 0);
                    PlatformAnimationsRule.CheckFigure(content, rigs, errors, file, path, field, rig, played.Animations.Concat(named).ToArray());
                    if (rig is not null && played.Bones.Length > 0 && rigs.GetValueOrDefault(rig) is { } data)
                        foreach (var bone in played.Bones)
                            if (data.FindBone(bone) is null)
                                errors.Add(new ContentError(file, path, field, $"rig \"{rig}\" has no bone \"{bone}\""));
                }
        }
        return errors;
    }
}
