using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Plays the hazards' demo level (level-demo_hazards) through the game's own keyboard input, the way a
/// player would: onto the spring and into the fan's column, standing on the belt, under a mace and through
/// the sweeping lasers, into the lava (he dies and comes back at the save point before it), over the lava
/// and the water, the sword at the chest and the crate, and up into the paid heart bubble. It stops there.
/// The headless run uses it; <see cref="m_holdAt"/> stops the game clock at one of its moments for a picture.
/// </summary>
public sealed class HazardsCourse : LevelCourse
{
    public const string HoldMace = "mace", HoldLasers = "lasers", HoldChest = "chest";

    /// <summary>The highest the hero got from the spring and from the fan, and how far the belt carried him standing.</summary>
    [NonSerialized] public float springTop = float.NaN, fanTop = float.NaN, carried = float.NaN;
    /// <summary>Hit points lost to the mace and to a laser.</summary>
    [NonSerialized] public int maceDamage, laserDamage;
    [NonSerialized] public int coinsBeforeChest, heartsBeforeBubble;

    private static bool Grounded => Hero is { IsGrounded: true };

    private static IEnumerator WalkTo(float x)
    {
        var key = X < x ? KeyCode.RightArrow : KeyCode.LeftArrow;
        bool right = key == KeyCode.RightArrow;
        Press(key);
        yield return Until(() => right ? X >= x : X <= x);
        yield return Release(key);
    }

    private static IEnumerator Top(Action<float> report, float seconds)
    {
        float top = Y, end = Time.time + seconds;
        while (Time.time < end)
        {
            top = MathF.Max(top, Y);
            yield return null;
        }
        report(top);
    }

    /// <summary>Space held for a full jump, and again near the top for the second.</summary>
    private static IEnumerator DoubleJump()
    {
        Press(KeyCode.Space);
        yield return Wait(0.3f);
        yield return Release(KeyCode.Space);
        yield return Wait(0.1f);
        Press(KeyCode.Space);
        yield return Wait(0.3f);
        yield return Release(KeyCode.Space);
    }

    protected override IEnumerator Play()
    {
        stage = "spring";
        yield return WalkTo(7.6f);
        yield return Top(t => springTop = t, 1.5f);
        yield return Until(() => Grounded);

        stage = "fan";
        yield return WalkTo(17.8f);
        yield return Top(t => fanTop = t, 3f);
        yield return WalkTo(20.4f);
        yield return Until(() => Grounded);

        stage = "belt";
        yield return WalkTo(22.4f);
        yield return Until(() => Grounded);
        float from = X;
        yield return Wait(1f);
        carried = X - from;
        yield return Until(() => Grounded);

        stage = "mace";
        yield return WalkTo(31.6f);
        int hp = STGameModel.m_hp;
        yield return Until(() => STGameModel.m_hp < hp || Find<STObjectMace>("mace") is { Ready: false } m && m.m_body!.position.Y < 4.2f);
        if (m_holdAt == HoldMace) yield return Hold();
        yield return Until(() => STGameModel.m_hp < hp);
        maceDamage = hp - STGameModel.m_hp;
        yield return Wait(0.5f);

        stage = "lasers";
        yield return WalkTo(58.5f);
        yield return Until(() => Grounded && !STGameModel.immunity);
        hp = STGameModel.m_hp;
        Press(KeyCode.RightArrow);
        yield return Until(() => STGameModel.m_hp < hp || X >= 67.5f);
        yield return Release(KeyCode.RightArrow);
        laserDamage = hp - STGameModel.m_hp;
        if (m_holdAt == HoldLasers) yield return Hold();

        stage = "save";
        yield return WalkTo(68.2f);
        yield return Until(() => MainModel.gameInfo.savePoint is not null);

        stage = "lava";
        yield return WalkTo(71.5f);
        yield return Until(() => Hero is { IsDead: true });
        stage = "dead";
        yield return Until(() => Hero is { IsDead: false, IsGrounded: true } && FindObjectOfType<InputController>() is { Stopped: false });
        stage = "revived";
        yield return Wait(0.5f);

        stage = "over";
        coinsBeforeChest = MainModel.gameInfo.levelCoin;
        Press(KeyCode.RightArrow);
        yield return Until(() => X >= 69.6f);
        yield return DoubleJump();
        yield return Until(() => X >= 76f && Grounded);
        yield return Until(() => X >= 81.6f);
        yield return DoubleJump();
        yield return Until(() => X >= 88f && Grounded);
        yield return Release(KeyCode.RightArrow);

        stage = "chest";
        yield return WalkTo(89.8f);
        yield return Tap(KeyCode.J);
        if (m_holdAt == HoldChest)
        {
            yield return Until(() => Find<ObjectChest>("chest") is { m_opened: true });
            yield return Wait(0.3f);
            yield return Hold();
        }
        yield return Until(() => Find<ObjectChest>("chest") is null);

        stage = "crate";
        yield return WalkTo(92.8f);
        for (int i = 0; i < 12 && Find<STCrackingBox>("crate") is { isDead: false }; i++)
        {
            yield return Tap(KeyCode.J);
            yield return Wait(0.35f);
        }
        yield return Until(() => Find<STCrackingBox>("crate") is null);

        stage = "bubble";
        Press(KeyCode.RightArrow);
        yield return DoubleJump();
        yield return Until(() => X >= 99.8f && Grounded);
        yield return Release(KeyCode.RightArrow);
        yield return WalkTo(100.6f);
        yield return DoubleJump();
        // The saved hearts just before the bubble pays (a crate's loose heart may be picked up on the way).
        yield return Until(() =>
        {
            var bubble = Find<ObjectAds>("ad-heart");
            if (bubble is { Claimed: false }) heartsBeforeBubble = MainModel.totalHeart;
            return bubble is null;
        });
        stage = "paid";
    }
}
