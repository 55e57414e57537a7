using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Which shake request a shake zone raises.</summary>
public enum StandInShake { Strong, Weak, Loop, Rumble, Vertical, Custom }

/// <summary>
/// The shake kind of the stand-in zone, until the level objects exist. Only the hero's body counts, so its
/// feet and body entering together raise one request; a shake zone raises its request on every entry.
/// </summary>
public sealed partial class StandInZone
{
    public StandInShake m_shake;
    public float m_shakeForce = 1f;
    public float m_shakeDuration = 0.5f;
    public Vector3 m_shakeVelocity = new(0f, -1f, 0f);

    private bool IsLevelObject => m_kind >= StandInZoneKind.Shake;

    private void EnterLevelObject(Collider2D other)
    {
        if (!ObjectChangeCameraOffset.IsHeroBody(other)) return;
        switch (m_kind)
        {
            case StandInZoneKind.Shake:
                Shake();
                break;
        }
    }

    private void Shake()
    {
        switch (m_shake)
        {
            case StandInShake.Strong: GameController.ShakeCamera(); break;
            case StandInShake.Weak: GameController.ShakeCameraWeak(); break;
            case StandInShake.Loop: GameController.ShakeCameraLoop(m_shakeDuration); break;
            case StandInShake.Rumble: GameController.VibrateCamera(m_shakeForce); break;
            case StandInShake.Vertical: GameController.VibrateCameraY(); break;
            case StandInShake.Custom: GameController.VibrateCustom(m_shakeVelocity, m_shakeDuration); break;
        }
    }
}
