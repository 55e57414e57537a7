/*
 * Guards the running cost of tweens: stepping a large set must not allocate, and a batch that ends
 * together must leave the manager empty.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Tweens;

public class TweenCostTests
{
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var host = new HeadlessHost();
        var targets = new Transform[2000];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = new GameObject("t").transform;
            // Endless and slow, so none of these finishes and is removed while allocations are
            // measured.
            targets[i].DOMoveX(10f, 100f).SetLoops(-1, LoopType.Yoyo);
        }
        var seq = Tween.Sequence().Append(targets[0].DOScale(2f, 1f)).AppendInterval(1).SetLoops(-1, LoopType.Restart);
        host.Run(5); // warm up: every tween started
        // This counter is cumulative for the current thread, so a collection in between cannot
        // hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(50);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void Tweens_finishing_in_the_same_frame_are_all_removed()
    {
        var host = new HeadlessHost();
        var box = new float[500];
        for (int i = 0; i < box.Length; i++)
        {
            // The loop variable is shared by the lambdas, so without this copy they would all
            // index 500, past the end.
            int k = i;
            Tween.To(() => box[k], v => box[k] = v, 1f, 0.05f);
        }
        Assert.Equal(500, TweenManager.Current.ActiveCount);
        host.Run(5);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
        Assert.All(box, v => Assert.Equal(1f, v));
    }
}
