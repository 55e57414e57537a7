using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Plays the level objects' demo level (level-demo_triggers) from start to goal through the game's own
/// keyboard input, the way a player would: the arrows, Space to jump and J to fight, pressed only when
/// what the player sees calls for it (a door still closed, a button not up yet, a lever not yet over).
/// The headless run and the documentation's pictures both use it; <see cref="m_holdAt"/> stops the
/// game clock at one of the course's moments so a picture can be taken there.
/// </summary>
public sealed class TriggersCourse : LevelCourse
{
    /// <summary>Moments a run can be held at for a picture.</summary>
    public const string HoldDoor = "door", HoldKeys = "keys", HoldHome = "home";

    protected override IEnumerator Play()
    {
        stage = "coins";
        Keys.Enqueue(InputEvent.Down(KeyCode.RightArrow));
        yield return Until(() => X >= 13.2f && Hero!.IsGrounded);
        stage = "plank";
        yield return Tap(KeyCode.Space);
        yield return Until(() => X >= 17.6f);

        stage = "switch";
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => Hero!.IsGrounded);
        yield return Tap(KeyCode.J);
        yield return Until(() => Find<ObjectDoor>("door-switch") is { m_state: true });
        if (m_holdAt == HoldDoor)
        {
            yield return Wait(0.45f);
            yield return Hold();
        }
        yield return Until(() => Find<ObjectDoor>("door-switch")?.m_collider is { enabled: false });
        // The camera show hands the controls back once it is over.
        yield return Wait(0.6f);
        Keys.Enqueue(InputEvent.Down(KeyCode.RightArrow));

        stage = "lever";
        yield return Until(() => Find<ObjectSwitch>("lever") is { m_on: true } || X >= 26.5f);
        // The pushed lever leans over the way on: back off a few steps, then run and jump over it.
        yield return Release(KeyCode.RightArrow);
        Keys.Enqueue(InputEvent.Down(KeyCode.LeftArrow));
        yield return Until(() => X <= 22.6f);
        yield return Release(KeyCode.LeftArrow);
        Keys.Enqueue(InputEvent.Down(KeyCode.RightArrow));
        yield return Until(() => X >= 23.6f);
        yield return Tap(KeyCode.Space);
        stage = "plate";
        yield return Until(() => X >= 40.5f);

        stage = "buttons";
        foreach (var (button, waitAt) in new[] { ("button-1", 45.5f), ("button-2", 49.5f) })
        {
            yield return Until(() => X >= waitAt);
            yield return Release(KeyCode.RightArrow);
            yield return Until(() => Find<ObjectPressGroup>(button) is { m_on: false, isActiveAndEnabled: true });
            Keys.Enqueue(InputEvent.Down(KeyCode.RightArrow));
        }

        stage = "keys";
        yield return Until(() => X >= 62.5f);
        if (m_holdAt == HoldKeys) yield return Hold();

        stage = "breakable";
        yield return Until(() => X >= 67.2f || GameObject.Find("breakable") is null);
        while (GameObject.Find("breakable") is not null)
        {
            yield return Tap(KeyCode.J);
            yield return Wait(0.35f);
        }

        stage = "orb";
        yield return Until(() => X >= 76.9f && Hero!.IsGrounded);
        yield return Tap(KeyCode.Space);
        yield return Until(() => X >= 89.5f && Hero!.IsGrounded);

        stage = "island";
        yield return Until(() => X >= 91.4f);
        yield return Tap(KeyCode.Space);
        // Up through the island from below; coming down, let go so the hero lands on its top and walks across.
        yield return Until(() => Hero!.GetComponent<Rigidbody2D>() is { } b && b.velocity.Y < 0f);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => Hero!.IsGrounded);
        stage = "island-top";
        Keys.Enqueue(InputEvent.Down(KeyCode.RightArrow));

        stage = "home";
        yield return Until(() => FindObjectOfType<ObjectHome>() is { m_stop: true } || m_holdAt == HoldHome && FindObjectOfType<ObjectHome>()?.m_soundWheel is not null && X >= 108f);
        if (m_holdAt == HoldHome) yield return Hold();
        yield return Release(KeyCode.RightArrow);
    }
}
