using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A timeline played once, by the hero's entry or its key (true), with none of a cut-scene's ceremony: the
/// controls, the HUD, the music and the bars are left alone.
/// </summary>
public sealed class ObjectCutsceneIndependent : Behaviour
{
    public string m_triggerKey = "";
    [NonSerialized] public bool m_played;
    [NonSerialized] public TimelinePlayer? m_playable;

    protected override void Start()
    {
        m_playable = GetComponent<TimelinePlayer>();
        if (m_playable is null) Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectCutsceneIndependent.m_playable: the object has no TimelinePlayer; nothing plays.");
        GameController.triggerEvent += OnTrigger;
    }

    protected override void OnDestroy() => GameController.triggerEvent -= OnTrigger;

    public void OnTrigger(string key, bool state, GameObject? source)
    {
        if (state && m_triggerKey.Length > 0 && key == m_triggerKey) PlayOnce();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (LevelObjects.IsPlayer(other)) PlayOnce();
    }

    private void PlayOnce()
    {
        if (m_played) return;
        m_played = true;
        m_playable?.Play();
    }
}
