namespace Bladebound.Engine;

/// <summary>
/// The engine's input devices as the event system reads them: the mouse is one pointer that is always
/// present (so hovering works), every finger is its own pointer, and the keyboard feeds text fields.
/// </summary>
public sealed class InputPointerSource : IPointerSource, IKeyboardSource
{
    /// <summary>Pointer id of the mouse; fingers keep their own ids.</summary>
    public const int MouseId = -1;

    public static readonly InputPointerSource Instance = new();

    public void GetPointers(List<PointerSample> pointers)
    {
        pointers.Clear();
        var mouse = Input.mousePosition;
        pointers.Add(new PointerSample(MouseId, new Vector2(mouse.X, mouse.Y), Input.GetMouseButton(0), PointerKind.Mouse,
            Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0)));
        foreach (var t in Input.touches)
        {
            if (t.fingerId < InputSystem.FirstFingerId) continue; // touch 0 is the held mouse, already reported
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            pointers.Add(new PointerSample(t.fingerId, t.position, !ended, PointerKind.Touch, t.phase == TouchPhase.Began, ended));
        }
    }

    public KeyboardInput ReadKeyboard() => new(
        Input.inputString,
        Backspace: Input.GetKeyDown(KeyCode.Backspace),
        Delete: Input.GetKeyDown(KeyCode.Delete),
        Left: Input.GetKeyDown(KeyCode.LeftArrow),
        Right: Input.GetKeyDown(KeyCode.RightArrow),
        Submit: Input.GetKeyDown(KeyCode.Return),
        Cancel: Input.GetKeyDown(KeyCode.Escape));
}
