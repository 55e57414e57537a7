/*
 * Turns raw pointer samples into enter, exit, down, up, click, drag, drop and scroll calls, and
 * forwards typed keys to the selected object. Process reads the samples; ProcessPointer raycasts
 * each one, compares its button state with the stored PointerEventData and runs Press,
 * HandleEnterExit, Drag and Release as needed. A pointer missing from the samples goes through
 * RemovePointer, which ends its press and hover. The scratch lists are fields reused by successive
 * calls, so raycasts on one system must not nest. Handlers run synchronously and may change the
 * selection or the hierarchy in the middle of a step.
 */
namespace Bladebound.Engine;

/// <summary>
/// Routes pointers to the user interface. Each pointer id (the mouse, every finger) keeps its own press,
/// hover and drag, so a held button and a tapped one work at the same time. A pointer's target is the
/// top-most raycast graphic under it: a later canvas (by sorting order; overlays above camera canvases),
/// then a later sibling, wins. Masks, canvas groups and blockers take part through the graphics' raycasts.
/// Processing runs once per frame before Update (see <see cref="UISystem"/>), or on demand with <see cref="Process"/>.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Where pointers come from; the engine's input devices unless set.</summary>
    public IPointerSource? pointerSource = InputPointerSource.Instance;
    public IKeyboardSource? keyboardSource = InputPointerSource.Instance;
    public int pixelDragThreshold = 10;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<PointerSample> _samples = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly HashSet<int> _seen = new();
    // Kept between frames: a pointer resting over the interface is raycast every frame.
    private readonly List<(long canvasKey, int canvasIndex, int order, RaycastResult hit)> _keyed = new();
    private readonly List<int> _gone = new();
    private GameObject? _selected;

    /// <summary>
    /// Wraps the reference so that the context's service can exist while no event system is
    /// current.
    /// </summary>
    private sealed class Holder { public EventSystem? Current; }

    public static EventSystem? current
    {
        get
        {
            var h = EngineContext.Current.GetOrCreateService(static _ => new Holder());
            // A destroyed system may still be referenced here; dropping it means callers get
            // either null or a live one.
            if (h.Current is { } c && !c.IsAlive) h.Current = null;
            return h.Current;
        }
        set => EngineContext.Current.GetOrCreateService(static _ => new Holder()).Current = value;
    }

    /// <summary>
    /// A destroyed selection reads as null although _selected still points at it, so it receives
    /// neither OnDeselect nor keys.
    /// </summary>
    public GameObject? currentSelectedGameObject => _selected is { } s && s.IsAlive ? s : null;

    protected internal override void OnEnable()
    {
        _ = UISystem.Current;
        // An earlier live system stays current; enabling a second one does not replace it.
        if (current is null) current = this;
    }

    protected internal override void OnDisable()
    {
        // The ids are copied because RemovePointer takes entries out of _pointers. This runs
        // before current is cleared, so up and exit handlers can still reach this system through
        // it.
        foreach (var id in _pointers.Keys.ToArray()) RemovePointer(id);
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>
    /// Hands out the tracked object itself, not a snapshot; EventTrigger.Update polls its isDown to
    /// notice releases that were delivered to another object.
    /// </summary>
    public PointerEventData? GetPointer(int id) => _pointers.TryGetValue(id, out var d) ? d : null;

    public IEnumerable<PointerEventData> Pointers => _pointers.Values;

    /// <summary>Whether the pointer is over a user-interface raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId)
        => _pointers.TryGetValue(pointerId, out var d) && d.pointerEnter is { } e && e.IsAlive;

    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, currentSelectedGameObject)) return;
        var data = new BaseEventData(this);
        var old = currentSelectedGameObject;
        // Assigned before any handler runs, so OnDeselect already sees the new selection.
        _selected = go;
        if (old is not null) ExecuteEvents.Execute<IDeselectHandler, BaseEventData>(old, data, static (h, a) => h.OnDeselect(a));
        // An OnDeselect handler may itself have selected something else; the check then skips
        // OnSelect for an object that is no longer selected.
        if (go is not null && ReferenceEquals(_selected, go)) ExecuteEvents.Execute<ISelectHandler, BaseEventData>(go, data, static (h, a) => h.OnSelect(a));
    }

    // ---- raycasting -------------------------------------------------------------------------------

    /// <summary>Every raycast graphic under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        var ui = UISystem.Current;
        var keyed = _keyed;
        keyed.Clear();
        var canvases = ui.Canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            // Only root canvases start a walk. Graphics under a nested canvas are reached as
            // descendants, and their hits carry the root canvas and its key.
            if (!canvas.IsAlive || !canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            var cam = canvas.eventCamera;
            long key = ((canvas.IsOverlay ? 1L : 0L) << 40) + ((long)(canvas.IsOverlay ? 0 : canvas.sortingLayerID + 1000) << 32)
                       + ((long)canvas.sortingOrder + int.MaxValue / 2) ;
            int depth = 0;
            CollectHits(canvas, canvas.rectTransform, screen, cam, ref depth, keyed, key, ci);
        }
        // Canvases of one sorting order draw in the order they were enabled: the later one is on top.
        keyed.Sort(static (a, b) => a.canvasKey != b.canvasKey ? b.canvasKey.CompareTo(a.canvasKey)
            : a.canvasIndex != b.canvasIndex ? b.canvasIndex.CompareTo(a.canvasIndex)
            : b.order.CompareTo(a.order));
        foreach (var k in keyed) results.Add(k.hit);
        keyed.Clear(); // drop the references
    }

    /// <summary>
    /// Visits parents before children and siblings in order, so a larger depth means later in the
    /// hierarchy. With a panel at 1, its button at 2 and a label at 3 all hit, the descending sort
    /// puts the label first.
    /// </summary>
    private static void CollectHits(Canvas canvas, Transform t, Vector2 screen, Camera? cam, ref int depth, List<(long, int, int, RaycastResult)> into, long key, int canvasIndex)
    {
        var go = t.gameObject;
        // Skips the whole subtree, whose graphics then take no depth numbers either.
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not Graphic g || !g.IsAlive || c.PendingRemoval) continue;
            // Counted for every live graphic, hit or not, so depth is a place in the canvas and
            // not a rank among hits. It is unique within a canvas, which leaves no ties for the
            // unstable List.Sort.
            depth++;
            bool hit;
            try { hit = g.Raycast(screen, cam); }
            catch (Exception e) { Log.Exception(e, $"Raycast of {g.GetType().Name} on '{go.name}'"); hit = false; }
            if (hit)
                into.Add((key, canvasIndex, depth, new RaycastResult(go, g, canvas, depth, RectTransformUtility.ScreenToWorld(screen, cam), screen)));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].IsAlive) CollectHits(canvas, children[i], screen, cam, ref depth, into, key, canvasIndex);
    }

    // ---- processing --------------------------------------------------------------------------------

    /// <summary>Reads the pointer source and delivers this frame's pointer events.</summary>
    public void Process()
    {
        _samples.Clear();
        if (pointerSource is not null)
        {
            // If the source throws, samples it already added are dropped too. With no samples,
            // every tracked pointer is then removed below, as it is when the source is null.
            try { pointerSource.GetPointers(_samples); }
            catch (Exception e) { Log.Exception(e, "Reading the pointers"); _samples.Clear(); }
        }
        _seen.Clear();
        foreach (var s in _samples)
        {
            // If an id occurs twice in one frame, the first sample wins.
            if (!_seen.Add(s.Id)) continue;
            ProcessPointer(s);
        }
        // Collected first and removed afterwards, so that handlers run by RemovePointer do not
        // execute during the walk over _pointers.
        foreach (var id in _pointers.Keys)
            if (!_seen.Contains(id)) _gone.Add(id);
        foreach (var id in _gone) RemovePointer(id);
        _gone.Clear();

        // Runs after the pointers, so an object selected by this frame's press already gets this
        // frame's keys. Without a live selection the keyboard is not read at all.
        if (keyboardSource is not null && currentSelectedGameObject is { } sel)
        {
            KeyboardInput keys;
            try { keys = keyboardSource.ReadKeyboard(); }
            catch (Exception e) { Log.Exception(e, "Reading the keyboard"); keys = KeyboardInput.None; }
            if (!keys.IsEmpty) ExecuteEvents.Execute<IKeyboardInputHandler, KeyboardInput>(sel, keys, static (h, a) => h.OnKeyboardInput(a));
        }
    }

    private void ProcessPointer(PointerSample s)
    {
        bool isNew = !_pointers.TryGetValue(s.Id, out var data);
        if (data is null) _pointers[s.Id] = data = new PointerEventData(this) { pointerId = s.Id, position = s.Position };
        data.kind = s.Kind;
        data.delta = isNew ? Vector2.Zero : s.Position - data.position;
        data.position = s.Position;
        data.scrollDelta = s.Scroll;

        RaycastAll(s.Position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        data.pointerCurrentRaycast = hit;
        var over = hit.isValid ? hit.gameObject : null;

        // Both edges are worked out against the stored isDown, so a source that reports only
        // IsDown works too. A quick tap arrives with IsDown false and both frame flags set:
        // pressed is true, hence released is true, and Press and Release run in the same frame.
        bool pressed = !data.isDown && (s.PressedThisFrame || s.IsDown);
        bool released = (data.isDown || pressed) && (s.ReleasedThisFrame || !s.IsDown);

        if (pressed) Press(data, over);
        if (!released)
        {
            // A touch that is not down gets no hover; a mouse hovers with or without a button.
            if (s.Kind == PointerKind.Mouse || data.isDown) HandleEnterExit(data, over);
            Drag(data);
        }
        else
        {
            // Release comes before the hover update, so up, click and drop handlers still see the
            // pointerEnter of before this release. Drag is not run in this frame, so movement in
            // it yields no OnDrag.
            Release(data, over);
            if (s.Kind == PointerKind.Touch) HandleEnterExit(data, null);
            else HandleEnterExit(data, over);
        }

        if (s.Scroll != Vector2.Zero && over is not null)
            ExecuteEvents.ExecuteHierarchy<IScrollHandler, PointerEventData>(over, data, static (h, a) => h.OnScroll(a));
    }

    private void Press(PointerEventData data, GameObject? over)
    {
        // The press state is filled in before any handler is called, because handlers read it from
        // data.
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        data.isDown = true;

        // Pressing somewhere that cannot take the selection drops the current one.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        // This only clears. Selecting the pressed object is left to its own handlers, through
        // SetSelectedGameObject.
        if (!ReferenceEquals(selectable, currentSelectedGameObject)) SetSelectedGameObject(null);

        // Enter must precede down, since a finger has not hovered before. isDown is already true
        // here, and EventTrigger reads it on enter to count the pointer as engaged.
        HandleEnterExit(data, over);

        var pressedGo = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler, PointerEventData>(over, data, static (h, a) => h.OnPointerDown(a))
                        ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.unscaledTime;
        // Each press restarts the 0.3 s window: presses on one object at 1.00, 1.20 and 1.45 give
        // counts 1, 2 and 3. The count is updated after OnPointerDown, so that handler still sees
        // the previous value while OnPointerClick sees the new one.
        if (pressedGo is not null && ReferenceEquals(pressedGo, data.lastPress) && now - data.clickTime < 0.3f) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = pressedGo;
        data.rawPointerPress = over;
        data.lastPress = pressedGo;

        // Looked up separately from the press, so it may be an ancestor, such as a scrolling area
        // around a pressed button.
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler, PointerEventData>(data.pointerDrag, data, static (h, a) => h.OnInitializePotentialDrag(a));
    }

    private void Release(PointerEventData data, GameObject? over)
    {
        // Handlers run in the order up, then click or drop, then end drag. The fields are reset
        // only after that, so all of them still see the press and drag state.
        if (data.pointerPress is { } press)
            ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, a) => h.OnPointerUp(a));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the press and the release to resolve to the same object. An object that
        // handles both press and drag can therefore still be clicked after a drag, and in that
        // case no OnDrop is sent.
        if (data.pointerPress is not null && ReferenceEquals(data.pointerPress, clickHandler) && data.eligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler, PointerEventData>(data.pointerPress, data, static (h, a) => h.OnPointerClick(a));
        else if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.ExecuteHierarchy<IDropHandler, PointerEventData>(over, data, static (h, a) => h.OnDrop(a));
        if (data.pointerDrag is { } drag && data.dragging)
            ExecuteEvents.Execute<IEndDragHandler, PointerEventData>(drag, data, static (h, a) => h.OnEndDrag(a));

        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.isDown = false;
    }

    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag is not { } drag || !data.isDown) return;
        // A drag target destroyed on the way is let go without OnEndDrag.
        if (!drag.IsAlive) { data.pointerDrag = null; return; }
        if (!data.dragging)
        {
            float threshold = data.useDragThreshold ? pixelDragThreshold : 0f;
            // Squares are compared to avoid a root. With a threshold of 10, a move of (6, 7) gives
            // 85 and waits, while (6, 8) gives 100 and starts. With the threshold off, the drag
            // starts in the press frame even without movement.
            if ((data.position - data.pressPosition).LengthSquared() < threshold * threshold) return;
            // Sent before dragging is set, so OnBeginDrag handlers still read it as false.
            ExecuteEvents.Execute<IBeginDragHandler, PointerEventData>(drag, data, static (h, a) => h.OnBeginDrag(a));
            data.dragging = true;
        }
        if (!ReferenceEquals(data.pointerPress, drag) && data.pointerPress is { } press)
        {
            // The drag took the pointer over: the pressed control lets go without a click.
            ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, a) => h.OnPointerUp(a));
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        // dragging is set by now, so OnDrag follows OnBeginDrag in the same frame and is repeated
        // while the pointer rests.
        if (data.delta != Vector2.Zero || data.dragging)
            ExecuteEvents.Execute<IDragHandler, PointerEventData>(drag, data, static (h, a) => h.OnDrag(a));
    }

    private void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        // With no new target, or with the old one gone or destroyed, there is no path to compare,
        // so each object recorded in hovered that is still alive gets its exit. The list is copied
        // because handlers may cause it to change.
        if (target is null || data.pointerEnter is null || !data.pointerEnter.IsAlive)
        {
            foreach (var h in data.hovered.ToArray())
                if (h.IsAlive) ExecuteEvents.Execute<IPointerExitHandler, PointerEventData>(h, data, static (x, a) => x.OnPointerExit(a));
            data.hovered.Clear();
            data.pointerEnter = null;
            if (target is null) return;
        }
        if (ReferenceEquals(data.pointerEnter, target)) return;

        // Objects above both targets stay entered. Moving from A to B inside one panel exits A and
        // enters B, and the panel hears nothing; moving from A onto the panel itself only exits A.
        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter is { } old)
        {
            for (Transform? t = old.transform; t is not null; t = t.RawParent)
            {
                if (common is not null && ReferenceEquals(common.transform, t)) break;
                var go = t.gameObject;
                ExecuteEvents.Execute<IPointerExitHandler, PointerEventData>(go, data, static (x, a) => x.OnPointerExit(a));
                data.hovered.Remove(go);
            }
        }
        data.pointerEnter = target;
        // Enter goes to the target and then its ancestors, stopping at the common one; objects
        // without a handler are recorded in hovered as well.
        for (Transform? t = target.transform; t is not null; t = t.RawParent)
        {
            var go = t.gameObject;
            if (common is not null && ReferenceEquals(go, common)) break;
            if (!data.hovered.Contains(go)) data.hovered.Add(go);
            ExecuteEvents.Execute<IPointerEnterHandler, PointerEventData>(go, data, static (x, a) => x.OnPointerEnter(a));
        }
    }

    /// <summary>
    /// Nearest shared ancestor, which may be a or b itself. Null, for separate trees or a dead
    /// object, makes the caller walk both chains up to their roots.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null || !a.IsAlive || !b.IsAlive) return null;
        for (Transform? x = a.transform; x is not null; x = x.RawParent)
            for (Transform? y = b.transform; y is not null; y = y.RawParent)
                if (ReferenceEquals(x, y)) return x.gameObject;
        return null;
    }

    private void RemovePointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data)) return;
        // A pointer that vanishes while down counts as released over its last raycast target, so
        // it can still click or drop there.
        if (data.isDown) Release(data, data.pointerCurrentRaycast.isValid ? data.pointerCurrentRaycast.gameObject : null);
        HandleEnterExit(data, null);
        // Removed last, so handlers can still find it with GetPointer. Its click history goes with
        // it, and a later press under the same id counts from 1.
        _pointers.Remove(id);
    }
}
