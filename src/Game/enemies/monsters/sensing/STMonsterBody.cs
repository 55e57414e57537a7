using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// An extra hit box of a monster: every "OnHit" it receives goes on, unchanged, to its parent, whatever
/// state the monster is in; the monster's own hit handling decides what the hit does.
/// </summary>
public sealed class STMonsterBody : Behaviour
{
    public void OnHit(DamageDealerInfo attackerInfor)
    {
        if (transform.parent is { } parent) parent.gameObject.SendMessage("OnHit", attackerInfor, SendMessageOptions.DontRequireReceiver);
    }
}
