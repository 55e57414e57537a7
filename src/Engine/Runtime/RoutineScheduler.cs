using System.Collections;

namespace Bladebound.Engine;

/// <summary>A pass's routines; stopped routines leave holes that are closed after the pass.</summary>
internal sealed class RoutineList
{
    public Coroutine?[] Items = new Coroutine?[64];
    public int Count;
    private int _holes;

    public void Add(Coroutine c)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        c.ListSlot = Count;
        c.List = this;
        Items[Count++] = c;
    }

    public void Remove(Coroutine c)
    {
        if (c.List != this) return;
        Items[c.ListSlot] = null;
        c.List = null;
        c.ListSlot = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = Items[r];
            if (c is null) continue;
            Items[w] = c;
            c.ListSlot = w++;
        }
        Array.Clear(Items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}

/// <summary>
/// Runs routines. A routine resumes in the pass its wait belongs to: frame waits after all Updates,
/// fixed waits after each physics step, end-of-frame waits after drawing. A wait never ends in the
/// same pass it began, so "yield return null" always means the next frame.
/// </summary>
internal sealed class RoutineScheduler(EngineContext ctx)
{
    private readonly RoutineList _frame = new(), _fixed = new(), _endOfFrame = new();
    /// <summary>Counts passes; <see cref="_inPass"/> is true while one runs.</summary>
    private long _pass;
    private bool _inPass;
    /// <summary>The fixed step whose routine pass has begun: a fixed wait yielded before it resumes in it.</summary>
    private long _fixedPassStep = -1;

    public int ActiveCount { get; private set; }

    public Coroutine Start(Behaviour? owner, IEnumerator body)
    {
        var c = new Coroutine(owner, body);
        if (owner is not null) owner.RoutineCount++;
        ActiveCount++;
        // Listed before its first pass, so that a stop (stop all, the owner's deactivation) issued while
        // that pass runs finds it; the pass itself parks it where its first wait belongs.
        c.YieldFrame = ctx.TimeState.FrameCount;
        _frame.Add(c);
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        Finish(c);
    }

    public void StopAll(Behaviour owner, bool onlyInvokes = false)
    {
        if (owner.RoutineCount == 0) return;
        StopIn(_frame, owner, onlyInvokes);
        StopIn(_fixed, owner, onlyInvokes);
        StopIn(_endOfFrame, owner, onlyInvokes);
    }

    private void StopIn(RoutineList list, Behaviour owner, bool onlyInvokes)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list.Items[i];
            if (c is not null && ReferenceEquals(c.Owner, owner) && (!onlyInvokes || c.IsInvoke)) Finish(c);
        }
    }

    private void Finish(Coroutine c)
    {
        c.List?.Remove(c);
        c.IsDone = true;
        c.Top = null;
        c.Outer = null;
        c.WaitOn = null;
        if (c.Owner is not null) c.Owner.RoutineCount--;
        ActiveCount--;
    }

    private void BeginPass() { _pass++; _inPass = true; }

    public void RunFramePass()
    {
        BeginPass();
        try { FramePass(); }
        finally { _inPass = false; }
    }

    private void FramePass()
    {
        var t = ctx.TimeState;
        var list = _frame;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list.Items[i];
            if (c is null || c.YieldFrame >= t.FrameCount) continue;
            bool ready = c.Kind switch
            {
                Coroutine.Wait.NextFrame => true,
                Coroutine.Wait.GameTime => t.Time >= c.ResumeAt,
                Coroutine.Wait.RealTime => t.RealtimeSinceStartup >= c.ResumeAt,
                Coroutine.Wait.Instruction => !KeepWaiting(c, (IYieldInstruction)c.WaitOn!),
                Coroutine.Wait.Routine => ((Coroutine)c.WaitOn!).IsDone,
                Coroutine.Wait.Task => ((Task)c.WaitOn!).IsCompleted,
                _ => true,
            };
            if (ready) Advance(c);
        }
        list.Compact();
    }

    public void RunFixedPass()
    {
        BeginPass();
        try { FixedPass(); }
        finally { _inPass = false; }
    }

    private void FixedPass()
    {
        long step = ctx.TimeState.FixedStepCount;
        _fixedPassStep = step;
        var list = _fixed;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list.Items[i];
            if (c is null || c.YieldFixedStep >= step) continue;
            Advance(c);
        }
        list.Compact();
    }

    public void RunEndOfFramePass()
    {
        BeginPass();
        try { EndOfFramePass(); }
        finally { _inPass = false; }
    }

    private void EndOfFramePass()
    {
        int frame = ctx.TimeState.FrameCount;
        var list = _endOfFrame;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list.Items[i];
            if (c is null || (c.YieldedAtEndOfFrame && c.YieldFrame >= frame)) continue;
            Advance(c);
        }
        list.Compact();
    }

    private void Advance(Coroutine c)
    {
        var t = ctx.TimeState;
        while (true)
        {
            if (c.IsDone) return;
            if (c.Owner is not null && !c.Owner.IsAlive) { Finish(c); return; }
            var top = c.Top!;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Fail(c, e);
                return;
            }
            if (c.IsDone) return; // stopped from inside its own body
            if (!more)
            {
                if (c.Outer is not { Count: > 0 }) { Finish(c); ResumeWaiters(c); return; }
                c.Top = c.Outer.Pop();
                continue;
            }
            c.YieldFrame = t.FrameCount;
            c.WaitOn = null;
            switch (top.Current)
            {
                case null:
                    Park(c, Coroutine.Wait.NextFrame, _frame); return;
                case WaitForSeconds w:
                    c.ResumeAt = (t.InFixedStep ? t.FixedTime : t.Time) + w.Seconds;
                    Park(c, Coroutine.Wait.GameTime, _frame); return;
                case WaitForSecondsRealtime w:
                    c.ResumeAt = t.RealtimeSinceStartup + w.Seconds;
                    Park(c, Coroutine.Wait.RealTime, _frame); return;
                case WaitForEndOfFrame:
                    c.YieldedAtEndOfFrame = ctx.Loop.Phase == FramePhase.EndOfFrame;
                    Park(c, Coroutine.Wait.EndOfFrame, _endOfFrame); return;
                case WaitForFixedUpdate:
                    // Yielded inside a fixed step before its routine pass (FixedUpdate, contacts): that step's pass.
                    bool thisStep = t.InFixedStep && _fixedPassStep != t.FixedStepCount;
                    c.YieldFixedStep = thisStep ? t.FixedStepCount - 1 : t.FixedStepCount;
                    Park(c, Coroutine.Wait.FixedStep, _fixed); return;
                case Coroutine other:
                    if (other.IsDone) { Park(c, Coroutine.Wait.NextFrame, _frame); return; }
                    c.WaitOn = other;
                    AddWaiter(other, c);
                    Park(c, Coroutine.Wait.Routine, _frame); return;
                case IEnumerator nested:
                    (c.Outer ??= new Stack<IEnumerator>(2)).Push(top);
                    c.Top = nested;
                    continue;
                case IYieldInstruction instr:
                    if (!KeepWaiting(c, instr)) continue;
                    if (c.IsDone) return;
                    c.WaitOn = instr;
                    Park(c, Coroutine.Wait.Instruction, _frame); return;
                case Task task:
                    c.WaitOn = task;
                    Park(c, Coroutine.Wait.Task, _frame); return;
                default:
                    Park(c, Coroutine.Wait.NextFrame, _frame); return;
            }
        }
    }

    // A wait's own test is game code too (a predicate may touch a destroyed object): a failure ends the
    // routine like an exception in its body, and the pass goes on. True while the routine should wait.
    private bool KeepWaiting(Coroutine c, IYieldInstruction wait)
    {
        try { return wait.keepWaiting; }
        catch (Exception e)
        {
            Fail(c, e);
            return true;
        }
    }

    private void Fail(Coroutine c, Exception e)
    {
        Log.Exception(e, $"routine of {c.Owner?.GetType().Name ?? "?"} on '{c.Owner?.RawGameObject?.RawName}'");
        if (!c.IsDone) Finish(c);
        if (ctx.Settings.RethrowCallbackExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }

    private static void AddWaiter(Coroutine inner, Coroutine waiter)
    {
        if (inner.Waiter is null) inner.Waiter = waiter;
        else (inner.MoreWaiters ??= new List<Coroutine>(2)).Add(waiter);
    }

    /// <summary>
    /// A routine that finished in a pass resumes the routines waiting on it in that same pass, so a chain of
    /// nested waits costs no extra frame per level (unless a waiter began waiting in this very pass).
    /// </summary>
    private void ResumeWaiters(Coroutine done)
    {
        var first = done.Waiter;
        var more = done.MoreWaiters;
        done.Waiter = null;
        done.MoreWaiters = null;
        if (!_inPass) return; // finished in a first pass outside the loop: the waiters see it at their next check
        if (first is not null) ResumeWaiter(first, done);
        if (more is not null) foreach (var w in more) ResumeWaiter(w, done);
    }

    private void ResumeWaiter(Coroutine w, Coroutine done)
    {
        if (w.IsDone || w.Kind != Coroutine.Wait.Routine || !ReferenceEquals(w.WaitOn, done) || w.ParkPass == _pass) return;
        Advance(w);
    }

    // A routine that waits in the same pass again keeps its slot: no list churn for the common
    // "yield return null" loop.
    private void Park(Coroutine c, Coroutine.Wait kind, RoutineList list)
    {
        c.ParkPass = _pass;
        c.Kind = kind;
        if (c.List == list) return;
        c.List?.Remove(c);
        list.Add(c);
    }
}
