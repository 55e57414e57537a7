using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Sits on a scripted virtual camera: each time it comes on it sets the rig's default blend time, so the
/// blends that follow last that long; flagged, it switches its camera off when a cut-scene begins to finish.
/// It listens from creation to destruction, so a camera already switched off still hears the next finish.
/// </summary>
public sealed class CameraBlendController : Behaviour
{
    public float m_blendTime = 1f;
    public bool m_hasToBeDisable;

    public float BlendTime
    {
        get => m_blendTime;
        set => m_blendTime = value;
    }

    protected override void Awake() => CutSceneController.beginFinishEvent += OnBeginFinish;

    protected override void OnDestroy() => CutSceneController.beginFinishEvent -= OnBeginFinish;

    protected override void OnEnable() => GameController.UpdateBlendTime(m_blendTime);

    private void OnBeginFinish()
    {
        if (m_hasToBeDisable) gameObject.SetActive(false);
    }
}
