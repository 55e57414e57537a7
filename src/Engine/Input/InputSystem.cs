using System.Globalization;
using System.Text;

namespace Bladebound.Engine;

/// <summary>
/// Turns the host's input events into per-frame states at the start of every frame: held keys, keys
/// pressed and released this frame, the mouse, and touches (the held left mouse button is touch 0).
/// A press and release inside one frame still shows as held for that frame; the release lands in the next.
/// Every frame's events can be recorded and replayed to get the same states again.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Finger ids of real touches start here, clear of the mouse's touch 0.</summary>
    public const int FirstFingerId = 1;

    private readonly List<InputEvent> _queue = new();
    private readonly List<InputEvent> _carry = new();
    private readonly List<InputEvent> _carried = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    /// <summary>Pointers in finger-id order (a handful at most); ended ones go back to the pool.</summary>
    private readonly List<Pointer> _pointers = new();
    private readonly Stack<Pointer> _pointerPool = new();
    private readonly List<Touch> _touches = new();
    private Vector2 _mouse, _lastMouse;
    private readonly StringBuilder _typed = new();
    private IReadOnlyList<InputEvent[]>? _replay;
    private int _replayIndex;

    private sealed class Pointer
    {
        public int Id;
        public Vector2 Position, Previous;
        public bool Began, Ended, Held;
    }

    private Pointer? FindPointer(int id)
    {
        foreach (var p in _pointers) if (p.Id == id) return p;
        return null;
    }

    private void AddPointer(int id, Vector2 at)
    {
        var p = _pointerPool.Count > 0 ? _pointerPool.Pop() : new Pointer();
        p.Id = id; p.Position = p.Previous = at; p.Began = p.Held = true; p.Ended = false;
        int i = 0;
        while (i < _pointers.Count && _pointers[i].Id < id) i++;
        _pointers.Insert(i, p);
    }

    private InputSystem(EngineContext ctx) => ctx.Loop.AddHook(FramePhase.Input, Latch, order: -1000);

    public static InputSystem Current => EngineContext.Current.GetOrCreateService(static ctx => new InputSystem(ctx));

    /// <summary>Frames of raw events seen so far, when recording.</summary>
    public List<InputEvent[]>? Recording { get; private set; }

    public void StartRecording() => Recording = new List<InputEvent[]>();

    /// <summary>From the next frame on, each frame takes its events from the script instead of the host.</summary>
    public void Replay(IReadOnlyList<InputEvent[]> frames) { _replay = frames; _replayIndex = 0; }

    public bool Replaying => _replay is not null && _replayIndex < _replay.Count;

    /// <summary>The host reports an event; it takes effect at the start of the next frame.</summary>
    public void Enqueue(InputEvent e) => _queue.Add(e);

    /// <summary>The window lost focus: every held key and pointer lets go, as a player expects.</summary>
    public void ReleaseAll() => _queue.Add(InputEvent.ReleaseAll);

    // Runs every frame: nothing here allocates in steady play (recording aside, which keeps each frame).
    internal void Latch()
    {
        _down.Clear(); _up.Clear(); _typed.Clear();
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            if (!_pointers[i].Ended) continue;
            _pointerPool.Push(_pointers[i]);
            _pointers.RemoveAt(i);
        }
        foreach (var p in _pointers) { p.Began = false; p.Previous = p.Position; }
        _lastMouse = _mouse;

        // Carried events (releases held back a frame) come first; applying may carry new ones.
        _carried.Clear();
        _carried.AddRange(_carry);
        _carry.Clear();
        foreach (var e in _carried) Apply(e);
        if (_replay is not null && _replayIndex < _replay.Count)
        {
            var frame = _replay[_replayIndex++];
            _queue.Clear();
            Recording?.Add(frame);
            foreach (var e in frame) Apply(e);
        }
        else
        {
            if (Recording is { } rec) rec.Add(_queue.ToArray());
            foreach (var e in _queue) Apply(e);
            _queue.Clear();
        }
        BuildTouches();
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (_held.Add(e.Key)) _down.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (_down.Contains(e.Key)) { _carry.Add(e); break; } // let a tap be seen for one frame
                if (_held.Remove(e.Key)) _up.Add(e.Key);
                break;
            case InputEventKind.MouseMove:
                _mouse = e.Position;
                break;
            case InputEventKind.PointerDown:
                var p = FindPointer(e.PointerId);
                if (p is null) AddPointer(e.PointerId, e.Position);
                else if (p.Ended) { p.Position = p.Previous = e.Position; p.Began = p.Held = true; p.Ended = false; }
                break;
            case InputEventKind.PointerMove:
                if (FindPointer(e.PointerId) is { Ended: false } m) m.Position = e.Position;
                break;
            case InputEventKind.PointerUp:
                if (FindPointer(e.PointerId) is not { Ended: false } u) break;
                if (u.Began) { _carry.Add(e); break; }
                u.Position = e.Position; u.Ended = true; u.Held = false;
                break;
            case InputEventKind.Text:
                // Control characters arrive as keys (backspace, enter); only printable text is typed.
                if (!char.IsControl((char)e.PointerId)) _typed.Append((char)e.PointerId);
                break;
            case InputEventKind.ReleaseAll:
                foreach (var k in _held) if (!_down.Contains(k)) _up.Add(k);
                _held.Clear();
                foreach (var ptr in _pointers) { ptr.Ended = true; ptr.Held = false; }
                break;
        }
    }

    private void BuildTouches()
    {
        _touches.Clear();
        bool mouseHeld = _held.Contains(KeyCode.Mouse0), mouseUp = _up.Contains(KeyCode.Mouse0);
        if (mouseHeld || mouseUp)
        {
            var phase = mouseUp ? TouchPhase.Ended : _down.Contains(KeyCode.Mouse0) ? TouchPhase.Began
                : _mouse != _lastMouse ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(0, _mouse, phase == TouchPhase.Began ? Vector2.Zero : _mouse - _lastMouse, phase));
        }
        foreach (var p in _pointers)
        {
            var phase = p.Ended ? TouchPhase.Ended : p.Began ? TouchPhase.Began : p.Position != p.Previous ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(p.Id, p.Position, p.Position - p.Previous, phase));
        }
    }

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);
    public bool AnyKey => _held.Count > 0;
    /// <summary>Text typed this frame.</summary>
    public string TypedText => _typed.ToString();
    public bool AnyKeyDown => _down.Count > 0;
    public Vector2 MousePosition => _mouse;
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>A plain description of this frame's state, for comparing a run with its replay.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        sb.Append("held:").AppendJoin(',', _held.Order());
        sb.Append(" down:").AppendJoin(',', _down.Order());
        sb.Append(" up:").AppendJoin(',', _up.Order());
        sb.Append(CultureInfo.InvariantCulture, $" mouse:{_mouse.X},{_mouse.Y}");
        foreach (var t in _touches) sb.Append(CultureInfo.InvariantCulture, $" t{t.fingerId}:{t.phase}@{t.position.X},{t.position.Y}");
        return sb.ToString();
    }
}

/// <summary>Keyboard, mouse and touch state of the current frame.</summary>
public static class Input
{
    private static InputSystem S => InputSystem.Current;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetKey(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => S.GetKeyDown(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => S.GetKeyUp(MouseKey(button));
    public static bool anyKey => S.AnyKey;
    public static string inputString => S.TypedText;
    public static bool anyKeyDown => S.AnyKeyDown;
    /// <summary>Screen pixels from the bottom-left of the game's view.</summary>
    public static Vector3 mousePosition => new(S.MousePosition, 0);
    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static IReadOnlyList<Touch> touches => S.Touches;
    public static bool touchSupported => true;

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0, 1 => KeyCode.Mouse1, 2 => KeyCode.Mouse2,
        _ => throw new ArgumentOutOfRangeException(nameof(button), "Mouse buttons are 0, 1 and 2."),
    };
}
