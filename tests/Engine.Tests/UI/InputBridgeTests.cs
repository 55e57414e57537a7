/*
 * Drives the UI through the engine's shared input queue rather than scripted pointers. Each test
 * builds a UiFixture, points both event sources at InputPointerSource.Instance, queues events on
 * InputSystem.Current and then calls Step to have them delivered. An event must therefore be
 * queued before the step whose effects are checked.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.UI;

/// <summary>The event system fed by the engine's real input devices, as the desktop host feeds them.</summary>
public class InputBridgeTests
{
    private static UiFixture WithRealInput()
    {
        var ui = new UiFixture();
        ui.Events.pointerSource = InputPointerSource.Instance;
        ui.Events.keyboardSource = InputPointerSource.Instance;
        return ui;
    }

    [Fact]
    public void A_mouse_click_from_the_host_clicks_the_button_under_it()
    {
        var ui = WithRealInput();
        int clicks = 0;
        ui.Button("play", new Vector2(300, 200), new Vector2(200, 100)).onClick.AddListener(() => clicks++);
        var input = InputSystem.Current;
        // Input events carry screen pixels, so the canvas point goes through ToScreen first.
        input.Enqueue(InputEvent.Mouse(ui.ToScreen(new Vector2(300, 200))));
        input.Enqueue(InputEvent.Down(KeyCode.Mouse0));
        // The press gets a step of its own, so the click depends on the press being remembered
        // until the release in the next step.
        ui.Step();
        input.Enqueue(InputEvent.Up(KeyCode.Mouse0));
        ui.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_held_finger_and_a_tapping_finger_each_reach_their_own_button()
    {
        var ui = WithRealInput();
        var left = ui.Button("left", new Vector2(200, 200), new Vector2(150, 150));
        var jump = ui.Button("jump", new Vector2(1700, 200), new Vector2(150, 150));
        var leftLog = left.gameObject.AddComponent<PointerLog>();
        int jumps = 0;
        jump.onClick.AddListener(() => jumps++);
        var input = InputSystem.Current;
        // Finger 1 is never lifted, so an up1 in its log could only come from finger 2's release
        // being credited to the wrong pointer.
        input.Enqueue(InputEvent.TouchDown(1, ui.ToScreen(new Vector2(200, 200))));
        ui.Step();
        input.Enqueue(InputEvent.TouchDown(2, ui.ToScreen(new Vector2(1700, 200))));
        ui.Step();
        input.Enqueue(InputEvent.TouchUp(2, ui.ToScreen(new Vector2(1700, 200))));
        ui.Step();
        ui.Step();
        Assert.Equal(1, jumps);
        Assert.Contains("down1", leftLog.Events);
        Assert.DoesNotContain("up1", leftLog.Events);
    }

    [Fact]
    public void Typed_text_reaches_the_focused_input_field_and_control_characters_do_not()
    {
        var ui = WithRealInput();
        var rt = UiFixture.Rect("field", ui.Root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(400, 80));
        rt.gameObject.AddComponent<Image>();
        var textGo = UiFixture.Rect("text", rt, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var text = textGo.gameObject.AddComponent<Text>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        ui.Events.SetSelectedGameObject(field.gameObject);
        // Four characters are queued, the third a backspace. The expected 123 shows that it is
        // neither inserted nor obeyed, since deleting the 2 would leave 13.
        foreach (var c in "12\b3") InputSystem.Current.Enqueue(InputEvent.Char(c));
        ui.Step();
        Assert.Equal("123", field.text);
    }
}
