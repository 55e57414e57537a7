/*
 * Checks that killing a looping tween from its own step callback takes effect within the same
 * frame, for each loop type.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Tweens;

public class KillFromCallbackTests
{
    /// <summary>
    /// Writes counts only the setter calls made after the kill.
    /// </summary>
    private sealed class Box { public float V; public int Writes; }

    // 0.3 s frames overshoot the 1 s cycle end, so the frame that kills also carries play into the next cycle.
    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    [InlineData(LoopType.Incremental)]
    public void A_tween_killed_at_a_loop_end_leaves_its_target_at_that_end(LoopType type)
    {
        var host = new HeadlessHost(frameTime: 0.3f);
        var box = new Box();
        bool killed = false;
        Tweener t = null!;
        t = Tween.To(() => box.V, v => { if (killed) box.Writes++; box.V = v; }, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1, type);
        int updatesAfterKill = 0;
        t.OnStepComplete(() => { t.Kill(); killed = true; });
        t.OnUpdate(() => { if (killed) updatesAfterKill++; });
        // The fourth frame reaches 1.2 s. Carrying the spare 0.2 s onward would leave 2, 8 or 12
        // for Restart, Yoyo and Incremental instead of 10; the fifth frame shows that nothing
        // resumes.
        host.Run(5);
        Assert.Equal(0, updatesAfterKill);
        Assert.True(killed);
        Assert.Equal(0, box.Writes);
        Assert.Equal(10f, box.V, 4);
    }
}
