using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A monster's box that leaves it at creation can no longer report to its parent: it needs a relay that
/// names the monster, masked to the hero's layer. The content check holds templates to that.
/// </summary>
public static class DetachedRelay
{
    public static void Check(FieldReport report, string field, Component? box, STObjectMonster monster, string method)
    {
        if (box is null) return;
        var relay = box.GetComponent<Trigger2DHelper>();
        bool named = relay is not null && relay.m_onTriggerEnter2D.Any(h => h is { } x && x.target == monster.gameObject && x.method == method);
        if (!named)
        {
            report.Error(field, $"'{box.name}' leaves the monster at creation; it needs a Trigger2DHelper whose enter handler calls '{method}' on the monster itself");
            return;
        }
        int player = LayerMask.NameToLayer("Player");
        if (player >= 0 && !relay!.m_layerMask.Contains(player))
            report.Error(field, $"'{box.name}': its relay's mask leaves out the hero's layer 'Player'; he is never seen");
    }
}
