using System.Collections;

namespace Bladebound.Engine;

/// <summary>A handle on a running routine; a routine may wait on another's handle.</summary>
public sealed class Coroutine : IYieldInstruction
{
    internal enum Wait { None, NextFrame, GameTime, RealTime, EndOfFrame, FixedStep, Instruction, Routine, Task }

    internal readonly Behaviour? Owner;
    /// <summary>The innermost running enumerator; outer ones of nested waits sit on <see cref="Outer"/>.</summary>
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal Wait Kind;
    internal double ResumeAt;
    internal int YieldFrame;
    internal long YieldFixedStep;
    internal bool YieldedAtEndOfFrame;
    internal object? WaitOn;
    internal bool IsInvoke;
    internal int ListSlot = -1;
    internal RoutineList? List;
    /// <summary>The scheduler pass in which the routine last parked: a wait never ends in that same pass.</summary>
    internal long ParkPass;
    /// <summary>Routines waiting on this one; resumed in the pass this one finishes.</summary>
    internal Coroutine? Waiter;
    internal List<Coroutine>? MoreWaiters;

    internal Coroutine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
        IsInvoke = body is Behaviour.InvokeRoutine;
    }

    public bool IsDone { get; internal set; }

    bool IYieldInstruction.keepWaiting => !IsDone;

    internal static Coroutine Finished(Behaviour owner)
    {
        var c = new Coroutine(owner, Array.Empty<object>().GetEnumerator()) { IsDone = true };
        c.Top = null;
        return c;
    }
}
