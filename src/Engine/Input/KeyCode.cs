namespace Bladebound.Engine;

/// <summary>Keys and mouse buttons the game can ask about.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    Mouse0 = 323, Mouse1, Mouse2,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the held mouse) this frame; positions in screen pixels from the bottom-left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase, int tapCount = 1);

public enum InputEventKind { KeyDown, KeyUp, MouseMove, PointerDown, PointerMove, PointerUp, ReleaseAll, Text }

/// <summary>What the host saw happen; recorded per frame and replayable.</summary>
public readonly record struct InputEvent(InputEventKind Kind, KeyCode Key = KeyCode.None, int PointerId = 0, Vector2 Position = default)
{
    public static InputEvent Down(KeyCode k) => new(InputEventKind.KeyDown, k);
    public static InputEvent Up(KeyCode k) => new(InputEventKind.KeyUp, k);
    public static InputEvent Mouse(Vector2 p) => new(InputEventKind.MouseMove, Position: p);
    public static InputEvent TouchDown(int id, Vector2 p) => new(InputEventKind.PointerDown, PointerId: id, Position: p);
    public static InputEvent TouchMove(int id, Vector2 p) => new(InputEventKind.PointerMove, PointerId: id, Position: p);
    public static InputEvent TouchUp(int id, Vector2 p) => new(InputEventKind.PointerUp, PointerId: id, Position: p);
    public static readonly InputEvent ReleaseAll = new(InputEventKind.ReleaseAll);
    /// <summary>A typed character (the character's code in <see cref="PointerId"/>).</summary>
    public static InputEvent Char(char c) => new(InputEventKind.Text, PointerId: c);
}
