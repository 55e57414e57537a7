using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A boss's appearance circle: the first time the hero touches it the boss fight begins
/// (<see cref="GameController.BossAppear"/>). Leaving and coming back changes nothing; the boss has appeared.
/// </summary>
public sealed class BossVisibleRange : Behaviour
{
    public bool m_stop;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_stop || !other.CompareTag(STObjectMonster.PlayerTag)) return;
        m_stop = true;
        GameController.BossAppear();
    }
}
