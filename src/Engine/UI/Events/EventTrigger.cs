namespace Bladebound.Engine;

/// <summary>The pointer events an <see cref="EventTrigger"/> forwards.</summary>
public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick }

/// <summary>
/// Forwards pointer events on its object to designer-bound calls: enter, exit, down, up and click, each
/// with its own list. With <see cref="m_pressedPointersOnly"/> set, enter and exit follow pointers that
/// are pressed over the object (as a finger is): a mouse merely hovering enters nothing, a mouse button
/// pressed over it (or dragged onto it while held) enters, and lifting or leaving exits. That is how a
/// hold-to-move pad behaves the same under a finger and a mouse.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public DesignerEvent callback = new();
    }

    public List<Entry> triggers = new();
    public bool m_pressedPointersOnly;

    /// <summary>Pointers inside the object, and whether each counts as engaged (entered for the designer calls).</summary>
    [NonSerialized] private readonly Dictionary<int, (bool inside, bool engaged)> _pointers = new();

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!m_pressedPointersOnly) { Fire(EventTriggerType.PointerEnter); return; }
        Set(eventData.pointerId, inside: true, engaged: eventData.isDown);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!m_pressedPointersOnly) { Fire(EventTriggerType.PointerExit); return; }
        Set(eventData.pointerId, inside: false, engaged: false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (m_pressedPointersOnly) Set(eventData.pointerId, inside: true, engaged: true);
        Fire(EventTriggerType.PointerDown);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Fire(EventTriggerType.PointerUp);
        if (m_pressedPointersOnly && _pointers.TryGetValue(eventData.pointerId, out var p)) Set(eventData.pointerId, p.inside, engaged: false);
    }

    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick);

    [NonSerialized] private readonly List<int> _released = new();

    /// <summary>
    /// A pointer that entered while pressed and is let go elsewhere (a mouse released after sliding on from
    /// another button) tells only the button it was pressed on; the event system says whether it is still down.
    /// </summary>
    protected internal override void Update()
    {
        if (!m_pressedPointersOnly || _pointers.Count == 0) return;
        var events = EventSystem.current;
        _released.Clear();
        foreach (var (id, p) in _pointers)
            if (p.engaged && (events?.GetPointer(id) is not { isDown: true })) _released.Add(id);
        foreach (var id in _released)
            Set(id, _pointers[id].inside, engaged: false);
    }

    /// <summary>A pad hidden under a held finger lets go of it, so nothing stays held when it shows again.</summary>
    protected internal override void OnDisable()
    {
        if (!m_pressedPointersOnly) return;
        bool anyEngaged = false;
        foreach (var p in _pointers.Values) anyEngaged |= p.engaged;
        _pointers.Clear();
        if (anyEngaged) Fire(EventTriggerType.PointerExit);
    }

    private void Set(int pointerId, bool inside, bool engaged)
    {
        bool was = _pointers.TryGetValue(pointerId, out var old) && old.engaged;
        if (inside || engaged) _pointers[pointerId] = (inside, engaged);
        else _pointers.Remove(pointerId);
        if (engaged && !was) Fire(EventTriggerType.PointerEnter);
        else if (!engaged && was) Fire(EventTriggerType.PointerExit);
    }

    private void Fire(EventTriggerType type)
    {
        // Copied by index: a bound call may disable the pad, which must not break this loop.
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].eventID == type) triggers[i].callback.Invoke();
    }
}
