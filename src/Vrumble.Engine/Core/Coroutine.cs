using System.Collections;

namespace Vrumble.Engine;

/// <summary>A running timed routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal Behaviour? owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal IEnumerator? rootRoutine;
    internal WaitKind wait;
    internal double resumeAt;
    internal Func<bool>? until;
    internal CustomYieldInstruction? custom;
    internal Coroutine? awaited;
    internal AsyncOperation? operation;

    /// <summary>True once the routine has ended (finished, stopped, or its object went away).</summary>
    public bool isDone { get; internal set; }

    internal void Stop()
    {
        isDone = true;
        stack.Clear();
        until = null;
        custom = null;
        awaited = null;
        operation = null;
    }

    internal enum WaitKind { NextFrame, Seconds, Realtime, FixedUpdate, Until, While, Custom, Coroutine, Operation }
}

/// <summary>Waits a number of seconds of game time (scaled; does not advance while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    internal readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits a number of seconds of real time (not scaled).</summary>
public sealed class WaitForSecondsRealtime
{
    internal readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate { }

/// <summary>Resumes after the current frame's updates (same as yielding null here).</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>Resumes in the first frame the predicate is true.</summary>
public sealed class WaitUntil
{
    internal readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
}

/// <summary>Resumes in the first frame the predicate is false.</summary>
public sealed class WaitWhile
{
    internal readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
}

/// <summary>Progress of a background operation (a scene load); yield it to wait for it.</summary>
public class AsyncOperation
{
    /// <summary>True once the operation has completed.</summary>
    public bool isDone { get; internal set; }

    /// <summary>0..1.</summary>
    public float progress => isDone ? 1f : 0.9f;

    /// <summary>Raised on completion.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        completed?.Invoke(this);
    }
}
