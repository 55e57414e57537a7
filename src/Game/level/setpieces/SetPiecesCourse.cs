using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Plays the set pieces' demo level (level-demo_setpieces) from start to goal through the game's own keyboard
/// input, the way a player would: over the lamp seesaw, across the balance scale (its floor sinking under him),
/// onto an endless island and off at the far end, onto the folding platform while it rests and up with it to a ledge, through the zone
/// that swings the bridge down and over it once it is down, over the gear, up the two circling steps, into the
/// cart, driving it to its stop, out, and into the goal house. <see cref="LevelCourse.m_holdAt"/> stops the
/// game clock at one of its moments for a picture.
/// </summary>
public sealed class SetPiecesCourse : LevelCourse
{
    /// <summary>Moments a run can be held at for a picture.</summary>
    public const string HoldLamps = "lamps", HoldScale = "scale", HoldIslands = "islands", HoldCar = "car";

    /// <summary>What the run saw: the scale's floor sinking under the hero, the rides on an island, the block platform and the cart.</summary>
    [NonSerialized] public bool sankOnScale, rodeIsland, rodeBlock, droveCar;
    /// <summary>How far the cart went from its start stop.</summary>
    [NonSerialized] public float carTravel = float.NaN;

    private static bool Grounded => Hero is { IsGrounded: true };

    private static bool Still => Grounded && Hero!.GetComponent<Rigidbody2D>() is { } b && MathF.Abs(b.velocity.X) < 0.05f && MathF.Abs(b.velocity.Y) < 0.05f;

    private static bool RidesUnder(Transform platform) => Hero is { } h && h.transform.IsChildOf(platform);

    private IEnumerator RunTo(float x)
    {
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= x);
        yield return Release(KeyCode.RightArrow);
    }

    /// <summary>A running jump: run from where he is, jump at <paramref name="takeOff"/>, let go once past <paramref name="land"/> and down.</summary>
    private IEnumerator JumpOver(float takeOff, float land)
    {
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= takeOff);
        yield return Tap(KeyCode.Space);
        yield return Until(() => X >= land);
        yield return Release(KeyCode.RightArrow);
        yield return Until(() => Grounded);
    }

    protected override IEnumerator Play()
    {
        stage = "seesaw";
        yield return JumpOver(6.4f, 8.6f);
        if (m_holdAt == HoldLamps) yield return Hold();
        yield return RunTo(13.5f);
        yield return Until(() => Grounded);

        stage = "scale";
        var scale = Find<ObjectIslandScale>("scale")!;
        float leftStart = scale.m_leftFloor!.transform.position.Y;
        yield return RunTo(19f);
        yield return Until(() => scale.m_leftFloor!.transform.position.Y < leftStart - 0.25f);
        sankOnScale = scale.m_weightRate > 0f;
        if (m_holdAt == HoldScale) yield return Hold();
        // Over the gap onto the risen floor, then on to the far ground before it sinks far.
        yield return JumpOver(20.6f, 23.4f);
        yield return JumpOver(26.4f, 28.6f);

        stage = "islands";
        var path = Find<ObjectInfinityIsland>("islands")!;
        yield return RunTo(32.2f);
        yield return Until(() => Still);
        // Wait for an island setting off from the first node, step onto it and ride it to the end.
        ObjectIslandInfinityChild? ride = null;
        yield return Until(() => (ride = Boarding(path)) is not null);
        yield return RunTo(ride!.transform.position.X - 0.2f);
        yield return Until(() => RidesUnder(ride.transform));
        rodeIsland = true;
        if (m_holdAt == HoldIslands) yield return Hold();
        yield return Until(() => ride.transform.position.X >= path.worldNode[^1].X - 0.6f);
        yield return JumpOver(X, 46.6f);

        stage = "block";
        var block = Find<ObjectPlatformScaleUpDown>("block")!;
        yield return RunTo(51.6f);
        yield return Until(() => Still);
        // Step onto it while it rests folded at the bottom; it unfolds as it lifts him to the ledge.
        yield return Until(() => AtNearEnd(block));
        yield return RunTo(53.35f);
        yield return Until(() => block.m_targetIndex == 1 && block.m_rigibody!.velocity.Y > 0.5f);
        yield return Until(() => block.m_rigibody!.velocity == Vector2.Zero && block.transform.position.Y > 7f);
        rodeBlock = Grounded && Y > 7.9f;
        // Carried, he stops where the platform stops, a little below the ledge's top: he hops up onto it.
        yield return JumpOver(X, 56f);
        yield return RunTo(59.6f);
        yield return Until(() => Grounded);

        stage = "bridge";
        var bridge = Find<ObjectRotate>("bridge")!;
        yield return Until(() => bridge.m_tweenerKilled && MathF.Abs(Mathf.DeltaAngle(bridge.transform.rotation, 0f)) < 1f);
        yield return RunTo(67f);

        stage = "gear";
        yield return JumpOver(68.3f, 73.2f);

        stage = "circling";
        var circling = Find<ObjectCircularMoveTrigger>("circling")!;
        yield return RunTo(76f);
        yield return Until(() => circling.m_actived && circling.m_childs.All(c => c is { } m && m.isActiveAndEnabled && !m.m_actived));
        yield return JumpOver(77.2f, 78.6f);
        yield return Until(() => Still);
        yield return JumpOver(X + 0.6f, 81.6f);
        yield return Until(() => Still);
        yield return JumpOver(X + 0.6f, 84.6f);

        stage = "car";
        var car = Find<ObjectCar>("car")!;
        yield return RunTo(85.6f);
        yield return Until(() => Still);
        // Into the cart's bed over its back wall.
        yield return JumpOver(86.4f, 88.9f);
        yield return Until(() => Still);
        Press(KeyCode.RightArrow);
        yield return Until(() => car.m_lockMove);
        // Still held right: the cart stays at its stop.
        yield return Wait(0.2f);
        carTravel = car.m_truckle!.transform.localPosition.X - car.m_startPos.X;
        droveCar = RidesUnder(car.m_truckle!.transform);
        if (m_holdAt == HoldCar)
        {
            yield return Release(KeyCode.RightArrow);
            yield return Hold();
        }
        yield return Tap(KeyCode.Space);
        yield return Until(() => X >= 98.6f && Grounded);

        stage = "home";
        yield return Until(() => FindObjectOfType<ObjectHome>() is { m_stop: true });
        yield return Release(KeyCode.RightArrow);
    }

    /// <summary>An island just leaving the first node (within a unit of it), moving.</summary>
    private static ObjectIslandInfinityChild? Boarding(ObjectInfinityIsland path)
    {
        float start = path.worldNode[0].X;
        foreach (var go in path.islands)
            if (go is { } g && g && g.GetComponent<ObjectIslandInfinityChild>() is { m_moving: true } island
                && island.transform.position.X >= start && island.transform.position.X <= start + 0.4f)
                return island;
        return null;
    }

    /// <summary>The block platform resting folded at its near end.</summary>
    private static bool AtNearEnd(ObjectPlatformScaleUpDown block)
        => block.m_targetIndex == 1 && block.m_rigibody!.velocity == Vector2.Zero
           && Vector3.Distance(block.transform.position, block.m_worldNodes[0]) < 0.2f && block.m_box!.size.X < 1.05f;
}
