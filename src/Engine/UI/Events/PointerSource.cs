namespace Bladebound.Engine;

public enum PointerKind
{
    /// <summary>Present all the time; hovering moves enter and exit without a press.</summary>
    Mouse,
    /// <summary>Present only while touching; lifting the finger ends its hover.</summary>
    Touch,
}

/// <summary>
/// One pointer this frame, in screen pixels from the bottom-left. A press and release within one frame
/// (a quick tap) is reported with <see cref="PressedThisFrame"/> and <see cref="ReleasedThisFrame"/> both set.
/// </summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool IsDown, PointerKind Kind = PointerKind.Touch,
    bool PressedThisFrame = false, bool ReleasedThisFrame = false, Vector2 Scroll = default);

/// <summary>What the event system reads of the input devices each frame; the host wires the real input to it.</summary>
public interface IPointerSource
{
    /// <summary>Fills <paramref name="pointers"/> (cleared first) with the pointers present this frame.</summary>
    void GetPointers(List<PointerSample> pointers);
}

/// <summary>Keys a text field cares about in one frame.</summary>
public readonly record struct KeyboardInput(string Typed, bool Backspace = false, bool Delete = false, bool Left = false, bool Right = false,
    bool Home = false, bool End = false, bool Submit = false, bool Cancel = false)
{
    public static readonly KeyboardInput None = new("");
    public bool IsEmpty => Typed.Length == 0 && !Backspace && !Delete && !Left && !Right && !Home && !End && !Submit && !Cancel;
}

public interface IKeyboardSource
{
    KeyboardInput ReadKeyboard();
}

/// <summary>
/// Pointers and keys set by code: the test double of the input devices, and a simple bridge for a host
/// that pushes its input in. Taps and releases are held until the event system has read them once.
/// </summary>
public sealed class ManualPointerSource : IPointerSource, IKeyboardSource
{
    private sealed class State { public Vector2 Position; public bool Down; public PointerKind Kind; public bool Pressed, Released, Remove; public Vector2 Scroll; }

    // Kept in id order in a plain list: read every frame, and a sorted dictionary allocates as it is walked.
    private readonly List<(int Id, State State)> _pointers = new();
    private KeyboardInput _keys = KeyboardInput.None;

    /// <summary>Puts a finger (or the mouse button, for id of a mouse pointer) down at a point.</summary>
    public void Press(int id, Vector2 position, PointerKind kind = PointerKind.Touch)
    {
        var s = Get(id, kind);
        s.Position = position; s.Down = true; s.Pressed = true; s.Remove = false;
    }

    public void Move(int id, Vector2 position)
    {
        if (Find(id) is { } s) s.Position = position;
        else Get(id, PointerKind.Mouse).Position = position;
    }

    /// <summary>Lifts the pointer; a touch disappears after this frame.</summary>
    public void Release(int id)
    {
        if (Find(id) is not { } s) return;
        s.Down = false; s.Released = true;
        if (s.Kind == PointerKind.Touch) s.Remove = true;
    }

    /// <summary>A press and a release inside one frame.</summary>
    public void Tap(int id, Vector2 position, PointerKind kind = PointerKind.Touch)
    {
        Press(id, position, kind);
        Release(id);
    }

    /// <summary>A mouse hovering at a point with no button held.</summary>
    public void Hover(int id, Vector2 position) => Get(id, PointerKind.Mouse).Position = position;

    public void Scroll(int id, Vector2 delta) { if (Find(id) is { } s) s.Scroll += delta; }

    public void Remove(int id) => _pointers.RemoveAll(p => p.Id == id);

    public void Type(string text) => _keys = _keys with { Typed = _keys.Typed + text };
    public void Keys(KeyboardInput keys) => _keys = keys with { Typed = _keys.Typed + keys.Typed };

    public void GetPointers(List<PointerSample> pointers)
    {
        pointers.Clear();
        foreach (var (id, s) in _pointers)
        {
            pointers.Add(new PointerSample(id, s.Position, s.Down, s.Kind, s.Pressed, s.Released, s.Scroll));
            s.Pressed = s.Released = false;
            s.Scroll = Vector2.Zero;
        }
        for (int i = _pointers.Count - 1; i >= 0; i--)
            if (_pointers[i].State.Remove) _pointers.RemoveAt(i);
    }

    public KeyboardInput ReadKeyboard()
    {
        var k = _keys;
        _keys = KeyboardInput.None;
        return k;
    }

    private State? Find(int id)
    {
        foreach (var (i, s) in _pointers) if (i == id) return s;
        return null;
    }

    private State Get(int id, PointerKind kind)
    {
        if (Find(id) is { } s) return s;
        s = new State { Kind = kind };
        int at = 0;
        while (at < _pointers.Count && _pointers[at].Id < id) at++;
        _pointers.Insert(at, (id, s));
        return s;
    }
}
