using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Which shake request a shake zone raises.</summary>
public enum StandInShake { Strong, Weak, Loop, Rumble, Vertical, Custom }

/// <summary>
/// The shake and cut-scene kinds of the stand-in zone, until the level objects exist. Only the hero's body
/// counts, so its feet and body entering together raise one request. A shake zone raises its request on
/// every entry; a board zone opens its <see cref="CutSceneBoardTrigger"/>;
/// a skip zone offers the hold-to-skip button while the hero is inside and, standing in for the cut-scene
/// runner, ends the cut-scene once the skip mask has closed.
/// </summary>
public sealed partial class StandInZone
{
    public StandInShake m_shake;
    public float m_shakeForce = 1f;
    public float m_shakeDuration = 0.5f;
    public Vector3 m_shakeVelocity = new(0f, -1f, 0f);

    [NonSerialized] private bool _offeringSkip;

    private bool IsLevelObject => m_kind >= StandInZoneKind.Shake;

    protected override void OnEnable()
    {
        if (m_kind == StandInZoneKind.Skip) GameController.maskSkipCutsceneClosedEvent += OnSkipMaskClosed;
    }

    protected override void OnDisable()
    {
        if (m_kind == StandInZoneKind.Skip) GameController.maskSkipCutsceneClosedEvent -= OnSkipMaskClosed;
    }

    private void EnterLevelObject(Collider2D other)
    {
        if (!ObjectChangeCameraOffset.IsHeroBody(other)) return;
        switch (m_kind)
        {
            case StandInZoneKind.Shake:
                Shake();
                break;
            case StandInZoneKind.Board:
                if (GetComponent<CutSceneBoardTrigger>() is { } board) board.OnTrigger();
                else Log.Error($"StandInZone '{name}': a board zone needs a CutSceneBoardTrigger on its object.");
                break;
            case StandInZoneKind.Skip:
                _offeringSkip = true;
                CutSceneController.ActivateFastForward(true);
                break;
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!IsLevelObject || !ObjectChangeCameraOffset.IsHeroBody(other)) return;
        if (m_kind == StandInZoneKind.Skip && _offeringSkip)
        {
            _offeringSkip = false;
            CutSceneController.ActivateFastForward(false);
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

    /// <summary>The skip mask closed over the level: the cut-scene ends, as its runner would end it.</summary>
    private void OnSkipMaskClosed()
    {
        if (!_offeringSkip) return;
        CutSceneController.ActivateFastForward(false);
        CutSceneController.Finish();
    }
}
