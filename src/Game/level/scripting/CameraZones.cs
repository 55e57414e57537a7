using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A show shot: once, on its key (true) or, with no key, on the hero's first entry, the controls go off and
/// the view blends to the shot's own camera, holds it, then comes back. The controls stay off when a
/// cut-scene has taken them meanwhile: the scene gives them back when it ends.
/// </summary>
public sealed class STObjectTriggerVirtualCamera : Behaviour, IFieldCheck
{
    public string m_key = "";
    public float m_blendTime = 3f;
    public float m_showTime = 3f;
    public CameraBlendController? m_blendController;
    public GameObject? m_virtualCamera;
    public Vector3 m_virtualCameraPosition;
    [NonSerialized] public bool m_actived;

    /// <summary>Where the shot camera sits in depth when placed by its point.</summary>
    public const float CameraDepth = -5f;
    /// <summary>The rig's default blend once the shot is over.</summary>
    public const float DefaultBlendTime = 1f;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        if (m_blendController is { } blend && blend) blend.m_blendTime = m_blendTime;
        GameController.triggerEvent += OnTrigger;
    }

    protected override void OnDestroy() => GameController.triggerEvent -= OnTrigger;

    public void OnTrigger(string key, bool state, GameObject? source)
    {
        if (m_actived || !state || m_key.Length == 0 || key != m_key) return;
        Begin();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_actived || m_key.Length > 0 || !LevelObjects.IsPlayer(other)) return;
        Begin();
    }

    private void Begin()
    {
        m_actived = true;
        StartCoroutine(IShow());
    }

    public IEnumerator IShow()
    {
        GameController.ActiveInput(false);
        // Coming on, the camera's blend controller sets the rig's blend to this shot's blend time.
        if (m_virtualCamera is { } cam && cam) cam.SetActive(true);
        yield return new WaitForSeconds(m_blendTime + m_showTime);
        if (!MainModel.inCutscene) GameController.ActiveInput(true);
        if (m_virtualCamera is { } back && back) back.SetActive(false);
        GameController.UpdateBlendTime(DefaultBlendTime);
    }

    /// <summary>Places the shot camera at a point (its depth fixed) and remembers the point.</summary>
    public void UpdateCamPos(Vector3 position)
    {
        m_virtualCameraPosition = position;
        if (m_virtualCamera is { } cam && cam) cam.transform.position = new Vector3(position.X, position.Y, CameraDepth);
    }

    public Vector3 GetCamPos() => m_virtualCameraPosition;

    public void CheckFields(FieldReport report)
    {
        report.Required(m_virtualCamera, nameof(m_virtualCamera), "the shot would show nothing");
        report.Required(m_blendController, nameof(m_blendController), "the shot's blend time would never reach the camera rig");
        if (!(m_blendTime >= 0f)) report.Error(nameof(m_blendTime), $"is {m_blendTime}; a blend cannot take negative time");
        if (!(m_showTime >= 0f)) report.Error(nameof(m_showTime), $"is {m_showTime}; a shot cannot hold for negative time");
    }
}

/// <summary>
/// Widens or narrows the view while the hero is inside. It keeps no state: every entry asks for its ratio
/// and every exit for 1, so the camera follows the last request.
/// </summary>
public sealed class ObjectZoomCamera : Behaviour, IFieldCheck
{
    public float m_ratio = 1.5f;
    public float m_time = 2f;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (LevelObjects.IsPlayer(other)) GameController.ZoomCamera(m_ratio, m_time);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (LevelObjects.IsPlayer(other)) GameController.ZoomCamera(1f, m_time);
    }

    public void CheckFields(FieldReport report)
    {
        if (!(m_ratio > 0f)) report.Error(nameof(m_ratio), $"is {m_ratio}; a zoom ratio must be above 0");
        if (!(m_time >= 0f)) report.Error(nameof(m_time), $"is {m_time}; a zoom cannot take negative time");
    }
}

/// <summary>
/// Hands the view to the zone's own camera while the hero is inside; that camera follows the object tagged
/// "camera-follow" when the level has one, else whatever the level data gave it.
/// </summary>
public sealed class ObjectCameraPath : Behaviour, IFieldCheck
{
    public const string TagCameraFollow = "camera-follow";

    public VirtualCamera? m_virtualCamera;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        if (m_virtualCamera is { } cam && cam && GameObject.FindWithTag(TagCameraFollow) is { } target)
            cam.Follow = target.transform;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (LevelObjects.IsPlayer(other) && m_virtualCamera is { } cam && cam) cam.gameObject.SetActive(true);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (LevelObjects.IsPlayer(other) && m_virtualCamera is { } cam && cam) cam.gameObject.SetActive(false);
    }

    public void CheckFields(FieldReport report) => report.Required(m_virtualCamera, nameof(m_virtualCamera), "the zone would have no camera to switch to");
}
