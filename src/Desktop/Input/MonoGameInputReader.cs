/*
 * Polls the keyboard, mouse and touch panel and turns the difference from the previous poll into
 * queued input events. Read is the entry point: it runs the keyboard, mouse and touch steps in
 * that order, and each compares the device's present state with what the fields remember, enqueues
 * an event for a change and updates the memory. Calls must therefore go to the same instance,
 * since a new one remembers nothing as held. Mouse and touch positions pass through ToGame before
 * they are queued.
 */
using Bladebound.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Bladebound.Desktop.Input;

/// <summary>
/// Reads keyboard, mouse and touch once per frame and hands the changes to the engine's input as events.
/// Positions become game-area pixels from the bottom-left. While the window is not active nothing is read,
/// and on losing focus every held key and pointer is let go.
/// </summary>
public sealed class MonoGameInputReader
{
    private static readonly Dictionary<Keys, KeyCode> KeyMap = BuildKeyMap();
    /// <summary>
    /// Keys down at the last read, including those KeyMap lacks; these are tracked but send no
    /// event.
    /// </summary>
    private readonly HashSet<Keys> _held = new();
    /// <summary>
    /// Last game-area position of each finger still down, keyed by the id already shifted by
    /// FirstFingerId.
    /// </summary>
    private readonly Dictionary<int, System.Numerics.Vector2> _touches = new();
    /// <summary>
    /// Starts at a position no real pointer has, so the first read reports where the mouse is.
    /// </summary>
    private Point _mouse = new(int.MinValue, int.MinValue);
    private ButtonState _left, _right, _middle;
    private bool _wasActive = true;

    private static Dictionary<Keys, KeyCode> BuildKeyMap()
    {
        var map = new Dictionary<Keys, KeyCode>
        {
            [Keys.Back] = KeyCode.Backspace, [Keys.Tab] = KeyCode.Tab, [Keys.Enter] = KeyCode.Return, [Keys.Escape] = KeyCode.Escape,
            [Keys.Space] = KeyCode.Space, [Keys.Delete] = KeyCode.Delete,
            [Keys.Up] = KeyCode.UpArrow, [Keys.Down] = KeyCode.DownArrow, [Keys.Left] = KeyCode.LeftArrow, [Keys.Right] = KeyCode.RightArrow,
            [Keys.LeftShift] = KeyCode.LeftShift, [Keys.RightShift] = KeyCode.RightShift,
            [Keys.LeftControl] = KeyCode.LeftControl, [Keys.RightControl] = KeyCode.RightControl,
            [Keys.LeftAlt] = KeyCode.LeftAlt, [Keys.RightAlt] = KeyCode.RightAlt,
        };
        // Adding i relies on both enums numbering these keys consecutively: i = 2 pairs Keys.C
        // with KeyCode.C.
        for (int i = 0; i < 26; i++) map[Keys.A + i] = KeyCode.A + i;
        for (int i = 0; i < 10; i++) map[Keys.D0 + i] = KeyCode.Alpha0 + i;
        for (int i = 0; i < 12; i++) map[Keys.F1 + i] = KeyCode.F1 + i;
        return map;
    }

    public void Read(bool windowActive, Rectangle area, InputSystem input)
    {
        if (!windowActive)
        {
            // Runs only on the first inactive read. The memory is cleared together with
            // ReleaseAll, so a key still down when the window becomes active again counts as newly
            // pressed.
            if (_wasActive) { input.ReleaseAll(); _held.Clear(); _touches.Clear(); _left = _right = _middle = ButtonState.Released; }
            _wasActive = false;
            return;
        }
        _wasActive = true;
        ReadKeyboard(input);
        ReadMouse(area, input);
        ReadTouches(area, input);
    }

    private void ReadKeyboard(InputSystem input)
    {
        var pressed = Keyboard.GetState().GetPressedKeys();
        foreach (var k in pressed)
            if (_held.Add(k) && KeyMap.TryGetValue(k, out var code)) input.Enqueue(InputEvent.Down(code));
        // The predicate also does the reporting: a key missing from the pressed array sends its Up
        // event and is then dropped from the set.
        _held.RemoveWhere(k =>
        {
            if (Array.IndexOf(pressed, k) >= 0) return false;
            if (KeyMap.TryGetValue(k, out var code)) input.Enqueue(InputEvent.Up(code));
            return true;
        });
    }

    private void ReadMouse(Rectangle area, InputSystem input)
    {
        var m = Mouse.GetState();
        if (m.Position != _mouse)
        {
            _mouse = m.Position;
            // Queued before the buttons, so a click follows the move to its position. With an area
            // at X 100 and Bottom 650, window point (300, 200) becomes (200, 450).
            input.Enqueue(InputEvent.Mouse(ToGame(m.Position.ToVector2(), area)));
        }
        Button(ref _left, m.LeftButton, KeyCode.Mouse0, input);
        Button(ref _right, m.RightButton, KeyCode.Mouse1, input);
        Button(ref _middle, m.MiddleButton, KeyCode.Mouse2, input);
    }

    private static void Button(ref ButtonState last, ButtonState now, KeyCode code, InputSystem input)
    {
        // Only a change gets past here, so a button held over many frames sends a single Down.
        if (now == last) return;
        last = now;
        input.Enqueue(now == ButtonState.Pressed ? InputEvent.Down(code) : InputEvent.Up(code));
    }

    private void ReadTouches(Rectangle area, InputSystem input)
    {
        if (!TouchPanel.GetCapabilities().IsConnected) return;
        var seen = new HashSet<int>();
        foreach (var t in TouchPanel.GetState())
        {
            int id = t.Id + InputSystem.FirstFingerId;
            var p = ToGame(t.Position, area);
            switch (t.State)
            {
                case TouchLocationState.Pressed: input.Enqueue(InputEvent.TouchDown(id, p)); _touches[id] = p; seen.Add(id); break;
                case TouchLocationState.Moved: input.Enqueue(InputEvent.TouchMove(id, p)); _touches[id] = p; seen.Add(id); break;
                // Forgetting the finger here keeps the loop below from sending a second TouchUp,
                // as a released id is not added to seen.
                case TouchLocationState.Released: input.Enqueue(InputEvent.TouchUp(id, p)); _touches.Remove(id); break;
            }
        }
        // A finger the panel stopped reporting without a release counts as lifted where it was last seen.
        foreach (var (id, last) in _touches.Where(kv => !seen.Contains(kv.Key)).ToList())
        {
            input.Enqueue(InputEvent.TouchUp(id, last));
            // The loop walks the copy made by ToList, so entries can be removed from the
            // dictionary meanwhile.
            _touches.Remove(id);
        }
    }

    /// <summary>Window pixels (y down) → game-area pixels from the bottom-left.</summary>
    public static System.Numerics.Vector2 ToGame(Microsoft.Xna.Framework.Vector2 window, Rectangle area)
        => new(window.X - area.X, area.Bottom - window.Y);
}
