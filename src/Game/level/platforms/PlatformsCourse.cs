using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Plays the platforms' demo level (level-demo_platforms) from start to goal through the game's own
/// keyboard input, the way a player would: the arrows, Space to jump and J to fight, pressed only when what
/// the player sees calls for it (a platform not there yet, a cloud still holding, an elevator still below).
/// On the way the hero dies once in the spike pit past save point B and comes back there. The headless run
/// and the documentation's pictures both use it; <see cref="m_holdAt"/> stops the game clock at one of the
/// course's moments so a picture can be taken there.
/// </summary>
public sealed class PlatformsCourse : LevelCourse
{
    /// <summary>Moments a run can be held at for a picture.</summary>
    public const string HoldRide = "ride", HoldCloud = "cloud", HoldArrow = "arrow";

    /// <summary>Game seconds from landing on the cloud to standing on the ground below it.</summary>
    [NonSerialized] public float cloudHeld = float.NaN;
    /// <summary>Whether the hero rode the carrier under its transform, the elevator up and the sinking ground down.</summary>
    [NonSerialized] public bool carried, lifted, sank;

    private static bool Grounded => Hero is { IsGrounded: true };

    /// <summary>On the ground and no longer rising or falling.</summary>
    private static bool Landed => Grounded && Hero!.GetComponent<Rigidbody2D>() is { } b && MathF.Abs(b.velocity.Y) < 0.05f;

    private static bool RidesOn(string platform) => Hero is { } h && h.transform.parent is { } p && p.gameObject.name == platform;

    protected override IEnumerator Play()
    {
        stage = "carrier";
        var carrier = Find<MovingPlatform>("carrier")!;
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 7.6f);
        yield return Release(KeyCode.RightArrow);
        // Onto the platform while it waits at the near edge.
        yield return Until(() => carrier.CurrentNode == 0 && carrier.WaitLeft > 0.3f);
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 10.2f);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => carrier.CurrentNode == 1 || carrier.transform.position.X >= 13.5f);
        carried = RidesOn("carrier");
        if (m_holdAt == HoldRide) yield return Hold();
        yield return Until(() => carrier.CurrentNode == 1);
        Press(KeyCode.RightArrow);

        stage = "cloud";
        var cloud = Find<STObjectCloud>("cloud")!;
        yield return Until(() => X >= 19.8f && Grounded);
        yield return Tap(KeyCode.Space);
        yield return Until(() => X >= 22.4f);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => Grounded && Y > 4.5f);
        float landed = Time.time;
        yield return Until(() => !cloud.Solid);
        if (m_holdAt == HoldCloud)
        {
            yield return Wait(0.25f);
            yield return Hold();
        }
        yield return Until(() => Grounded && Y < 3.5f);
        cloudHeld = Time.time - landed;

        stage = "crumble";
        var crumble = Find<ObjectPlatformJumpDeactive>("crumble")!;
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 25.9f);
        yield return Tap(KeyCode.Space);
        yield return Until(() => X >= 28.4f);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => Grounded && Y > 4.5f);
        yield return Wait(0.4f);
        // Straight up: the slab breaks as he leaves it and is gone when he comes down.
        yield return Tap(KeyCode.Space);
        yield return Until(() => crumble.Broken);
        yield return Until(() => Grounded && Y < 3.5f);

        stage = "plates";
        var byKey = Find<MovingPlatformByKey>("by-key")!;
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 34.5f);
        yield return Release(KeyCode.RightArrow);
        // K2 sends it to node 2 and on to node 3, where the keyed node 4 stops it.
        yield return Until(() => byKey.CurrentNode == 3);
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 43f);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => byKey.CurrentNode == 4);
        Press(KeyCode.RightArrow);

        stage = "arrow";
        var arrow = Find<ObjectElevatorArrow>("arrow")!;
        yield return Until(() => X >= 66.4f);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => arrow.m_state && arrow.Platform is { Started: true });
        yield return Until(() => arrow.Platform is { Started: false });
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 77.6f);
        yield return Release(KeyCode.RightArrow);
        if (m_holdAt == HoldArrow)
        {
            yield return Until(() => arrow.m_checkStop && arrow.transform.position.X < 72.5f);
            yield return Hold();
        }

        stage = "lever";
        var lift = Find<MovingPlatform>("lift")!;
        Press(KeyCode.RightArrow);
        yield return Until(() => Find<ObjectSwitch>("lever") is { m_on: true } || X >= 83.5f);
        // The pushed lever leans over the way on: back off a few steps, then run and jump over it.
        yield return Release(KeyCode.RightArrow);
        Press(KeyCode.LeftArrow);
        yield return Until(() => X <= 79.4f);
        yield return Release(KeyCode.LeftArrow);
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 80.2f);
        yield return Tap(KeyCode.Space);
        yield return Until(() => X >= 85.3f);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => Grounded);
        stage = "elevator";
        yield return Until(() => lift.CurrentNode == lift.worldNode.Length - 1 && !lift.Started);
        lifted = RidesOn("lift") && Y > 8.5f;
        Press(KeyCode.RightArrow);

        stage = "save-b";
        yield return Until(() => Find<ObjectSavePoint>("save-b") is { Saved: true });
        var box = Find<Rigidbody2D>("box")!;
        // Push the box a step, then over it and into the spike pit.
        yield return Until(() => box.position.X >= 92.6f);
        yield return Release(KeyCode.RightArrow);
        stage = "box";
        Press(KeyCode.LeftArrow);
        yield return Wait(0.12f);
        yield return Release(KeyCode.LeftArrow);
        Press(KeyCode.RightArrow);
        yield return Tap(KeyCode.Space);
        yield return Until(() => X >= 93.4f);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => Grounded);
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 95.6f);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => Hero is { IsDead: true });

        stage = "dead";
        yield return Until(() => Hero is { IsDead: false, IsGrounded: true } && FindObjectOfType<InputController>() is { Stopped: false });
        stage = "revived";
        yield return Wait(0.3f);

        // Over the box and the pit this time, in one running jump.
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 90.4f);
        yield return Tap(KeyCode.Space);
        yield return Until(() => X >= 98.2f && Landed);
        yield return Release(KeyCode.RightArrow);

        stage = "sink";
        var sink = Find<MovingPlatform>("sink")!;
        // Stop short of the slab, then step onto it: its zone sends it down with the hero.
        yield return Until(() => Grounded && Hero!.GetComponent<Rigidbody2D>() is { } still && MathF.Abs(still.velocity.X) < 0.05f);
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 103.9f);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => sink.transform.position.Y < 6f);
        sank = RidesOn("sink");
        yield return Until(() => sink.CurrentNode == 1);
        Press(KeyCode.RightArrow);

        stage = "switch";
        var stLift = Find<STObjectElevatorPath>("st-elevator")!;
        yield return Until(() => X >= 108f);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => Grounded && Hero!.GetComponent<Rigidbody2D>() is { } b && MathF.Abs(b.velocity.X) < 0.05f);
        // Run on past the switch: turn back to it and strike.
        if (X > Find<STObjectSwitch>("switch")!.transform.position.X) yield return Tap(KeyCode.LeftArrow);
        yield return Tap(KeyCode.J);
        yield return Until(() => stLift.State);
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 111.4f);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => Y >= 7.9f && stLift.Platform is { Started: false });
        Press(KeyCode.RightArrow);

        stage = "home";
        yield return Until(() => FindObjectOfType<ObjectHome>() is { m_stop: true });
        yield return Release(KeyCode.RightArrow);
    }
}
