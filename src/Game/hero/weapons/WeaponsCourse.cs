using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Plays the weapons' demo level (level-demo_weapons) through the game's own keys, the same way whatever
/// weapon is equipped: it takes the free skill and pet pickups, stands before each training dummy and
/// strikes (quick presses, then one held charge), calls the storm with A, jumps the pit, takes both ad
/// pickups, waits for the pet to finish the last dummy and walks to the goal. <see cref="LevelCourse.m_holdAt"/>
/// stops the clock mid-strike, during the storm, while the button cools down, while the pet shoots or once
/// both pet panels show, for the documentation's pictures.
/// </summary>
public sealed class WeaponsCourse : LevelCourse
{
    public const string HoldStrike = "strike", HoldStorm = "storm", HoldCooldown = "cooldown", HoldPetShooting = "pet-shooting", HoldPetPanels = "pet-panels";

    /// <summary>Where the hero stands to strike each ground dummy, by name.</summary>
    public static readonly (string Dummy, float StandAt)[] Stands =
    [
        ("dummy-1", 16.4f), ("dummy-2", 18.4f), ("dummy-3", 22.4f), ("dummy-4", 25.4f),
    ];

    private const float StrikeSeconds = 2.4f;

    protected override IEnumerator Play()
    {
        Stage("pickups");
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 9.5f);
        yield return Release(KeyCode.RightArrow);
        // The life pickup's icon reaches its panel: the pet comes.
        yield return Wait(1.6f);
        if (m_holdAt == HoldPetPanels)
        {
            // The debug key that adds a pet slides the count panel in beside the life-time panel.
            yield return Tap(KeyCode.P);
            yield return Wait(1.1f);
            yield return Hold();
        }

        foreach (var (dummy, standAt) in Stands)
        {
            Stage(dummy);
            yield return WalkTo(standAt);
            yield return Strike(first: dummy == "dummy-1");
        }

        Stage("dummy-high");
        yield return WalkTo(26f);
        if (m_holdAt == HoldPetShooting)
        {
            yield return Until(() => FindObjectOfType<PetBulletBase>() is not null);
            yield return Wait(0.12f);
            yield return Hold();
        }
        yield return Strike(first: false);

        Stage("storm");
        yield return WalkTo(31f);
        yield return Tap(KeyCode.A);
        if (m_holdAt == HoldStorm)
        {
            yield return Until(() => FindObjectOfType<SkillThunderStormLightning>() is { isActiveAndEnabled: true });
            yield return Wait(0.15f);
            yield return Hold();
        }
        yield return Wait(1.5f);
        if (m_holdAt == HoldCooldown) yield return Hold();
        yield return WalkTo(34.4f);
        yield return Strike(first: false);

        Stage("pit");
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 38.6f);
        yield return Tap(KeyCode.Space);
        yield return Until(() => Hero!.GetComponent<Rigidbody2D>() is { } b && b.velocity.Y < 0.5f);
        yield return Tap(KeyCode.Space);
        yield return Until(() => X >= 48.5f && Hero!.IsGrounded);
        yield return Release(KeyCode.RightArrow);

        foreach (var (dummy, standAt) in new[] { ("dummy-6", 53.4f), ("dummy-7", 56.4f) })
        {
            Stage(dummy);
            yield return WalkTo(standAt);
            yield return Strike(first: false);
        }

        Stage("ad-pickups");
        // A step onto each ad pickup, then a wait while its ad is watched to the reward (an ad lets go of held keys).
        foreach (var before in new[] { 60.6f, 63.6f })
        {
            yield return WalkTo(before);
            Press(KeyCode.RightArrow);
            yield return Wait(0.3f);
            yield return Release(KeyCode.RightArrow);
            yield return Wait(2.5f);
        }

        Stage("pet-dummy");
        yield return WalkTo(69f);
        yield return Wait(9f);

        Stage("goal");
        Press(KeyCode.RightArrow);
        yield return Until(() => FindObjectOfType<ObjectHome>() is { m_stop: true } || X >= 96f);
        yield return Release(KeyCode.RightArrow);
    }

    /// <summary>The course's stage, in the log too, so a run's report says how far it got.</summary>
    private void Stage(string name)
    {
        stage = name;
        Log.Info($"Weapons course: {name} at frame {Time.frameCount}, hero x {X:0.00}, {Hero?.m_weapon?.GetType().Name}.");
    }

    /// <summary>
    /// Right until the hero stands at <paramref name="x"/>, then let go. An ad shown on the way lets go of
    /// the held keys, so a walk that stalls presses again.
    /// </summary>
    private static IEnumerator WalkTo(float x)
    {
        while (X < x)
        {
            Press(KeyCode.RightArrow);
            float from = X, since = Time.time;
            yield return Until(() => X >= x || Time.time - since > 0.5f);
            if (X < x && X - from < 0.05f) yield return Release(KeyCode.RightArrow);
        }
        yield return Release(KeyCode.RightArrow);
        yield return Wait(0.15f);
    }

    /// <summary>Quick strikes, then one held charge released: the same presses for every weapon.</summary>
    private IEnumerator Strike(bool first)
    {
        if (first && m_holdAt == HoldStrike)
        {
            yield return Tap(KeyCode.S);
            yield return Until(() => Hero?.m_weapon is { canHit: true });
            yield return Wait(0.06f);
            yield return Hold();
        }
        float until = Time.time + StrikeSeconds;
        while (Time.time < until)
        {
            yield return Tap(KeyCode.S);
            yield return Wait(0.25f);
        }
        // Every weapon's swing is over by now, so the press starts a charge for the axe (a plain strike for the rest).
        yield return Wait(0.7f);
        Press(KeyCode.S);
        yield return Wait(0.8f);
        yield return Release(KeyCode.S);
        yield return Wait(0.8f);
    }
}
