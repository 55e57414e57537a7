/*
 * Defines the contract between the event system and the components that react to it: one small
 * interface per event, plus the data handed to the handlers. ExecuteEvents finds handlers by these
 * interface types, so a component opts in to an event by implementing its interface. EventSystem
 * keeps one PointerEventData per pointer id, updates it in place and passes the same instance to
 * handler after handler, so a handler that needs a value later must copy it. RaycastResult records
 * what lay under the pointer, both now and at the press.
 */
namespace Bladebound.Engine;

/// <summary>Marker of components that receive user-interface events.</summary>
public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }

/// <summary>The selected object receives the frame's typed keys (text fields).</summary>
public interface IKeyboardInputHandler : IEventSystemHandler { void OnKeyboardInput(KeyboardInput input); }

public class BaseEventData(EventSystem? eventSystem)
{
    public EventSystem? eventSystem { get; } = eventSystem;
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;
    public GameObject? selectedObject => eventSystem?.currentSelectedGameObject;
}

/// <summary>One graphic under a pointer.</summary>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, Canvas canvas, int depth, Vector3 worldPosition, Vector2 screenPosition)
{
    /// <summary>
    /// A default result, used when nothing was hit, has a null gameObject and so is invalid; a
    /// stored result turns invalid once its object dies.
    /// </summary>
    public bool isValid => gameObject is not null && gameObject.IsAlive;
}

/// <summary>The state of one pointer (a mouse or one finger) as the event system tracks it.</summary>
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public int pointerId { get; internal set; }
    public PointerKind kind { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>
    /// Zero in the pointer's first frame and in the frame of a press, so the jump to a new touch
    /// point is not read as movement.
    /// </summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    public RaycastResult pointerPressRaycast { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>
    /// The object that took OnPointerDown or, if none did, the nearest click handler; null once
    /// released or once a drag on another object takes over.
    /// </summary>
    public GameObject? pointerPress { get; internal set; }
    public GameObject? rawPointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>
    /// Outlives the release, unlike pointerPress, so the next press can tell a repeat on the same
    /// object.
    /// </summary>
    public GameObject? lastPress { get; internal set; }
    public readonly List<GameObject> hovered = new();
    public bool eligibleForClick { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>
    /// Set back to true at each press before OnInitializePotentialDrag goes out, so a handler can
    /// clear it there for that one press.
    /// </summary>
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; internal set; }
    /// <summary>
    /// Unscaled time of the latest press, not of the click that may follow it.
    /// </summary>
    public float clickTime { get; internal set; }
    public bool isDown { get; internal set; }

    /// <summary>The camera that turns this pointer's screen point into the pressed canvas's world.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.canvas is { } c && c ? c.eventCamera : null;
    public Camera? enterEventCamera => pointerCurrentRaycast.canvas is { } c && c ? c.eventCamera : null;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => FormattableString.Invariant($"pointer {pointerId} at {position} down={isDown} press={pointerPress?.name} enter={pointerEnter?.name}");
}
