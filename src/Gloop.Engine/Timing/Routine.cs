using System.Collections;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Timing;

/// <summary>
/// A running timed routine: an iterator that yields <c>null</c> (next frame), a
/// <see cref="WaitInstruction"/>, another iterator or a <see cref="Routine"/> (wait for it to finish).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private WaitInstruction? _wait;
    private Routine? _waitFor;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
        StartFrame = owner.Scene.Host.Clock.FrameCount;
    }

    /// <summary>The frame the routine was started in; its first part ran then, so it resumes from the next one.</summary>
    internal long StartFrame { get; }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Owner.ForgetRoutine(this);
    }

    /// <summary>Moves the routine on if what it waits for is over. Returns false once it has ended.</summary>
    internal bool Advance()
    {
        if (!IsRunning) return false;
        var clock = Owner.Scene.Host.Clock;
        if (_wait is not null)
        {
            if (_wait.KeepWaiting(clock)) return true;
            _wait = null;
        }

        if (_waitFor is not null)
        {
            if (_waitFor.IsRunning) return true;
            _waitFor = null;
        }

        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            if (!IsRunning) return false;
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitInstruction wait:
                    wait.Begin(clock);
                    if (!wait.KeepWaiting(clock)) return true;
                    _wait = wait;
                    return true;
                case Routine other:
                    if (other.IsRunning) _waitFor = other;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }

        Stop();
        return false;
    }
}

/// <summary>Resumes every running routine of a scene once per frame, in start order.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _fresh = new();
    private bool _running;

    public void Add(Routine routine)
    {
        // A routine started during the pass runs its first part at once; it is resumed from the next frame.
        if (_running) _fresh.Add(routine);
        else _routines.Add(routine);
    }

    public void Tick(long frame)
    {
        _running = true;
        try
        {
            for (var i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                // A routine started earlier in this frame (in a fixed step, a start or an update) has
                // already run its first part; like one started during this pass, it resumes next frame.
                if (r.IsRunning && r.StartFrame != frame && r.Owner.GameObject.ActiveInHierarchy) r.Advance();
            }
        }
        finally
        {
            _running = false;
        }

        _routines.RemoveAll(static r => !r.IsRunning);
        if (_fresh.Count > 0)
        {
            _routines.AddRange(_fresh);
            _fresh.Clear();
        }
    }

    public void StopAll()
    {
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
        _fresh.Clear();
    }
}
