using System.Collections;

namespace Blackout.Engine.Routines;

/// <summary>
/// A running routine: an iterator stepped once per frame by the <see cref="RoutineScheduler"/>.
/// What it yields decides when it continues: null (or anything unknown) the next frame,
/// <see cref="WaitForSeconds"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another
/// <see cref="Routine"/> or a <see cref="Task"/> when that finishes, and a nested
/// <see cref="IEnumerator"/> runs at once, in place, before the routine goes on.
/// </summary>
public sealed class Routine
{
    // Absorbs the rounding of summed frame times, so a 5 s wait on 1/60 s frames ends on frame 300.
    private const double TimeTolerance = 1e-5;

    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private double _deadline;
    private long _suspendedFrame;
    private bool _stepping;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    /// <summary>The behaviour that started the routine; the routine ends with its object.</summary>
    public Behaviour Owner { get; }

    /// <summary>False once the routine has finished, failed or been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        if (!_stepping) DisposeStack();
    }

    /// <summary>Runs the routine until it next waits; a wait yielded in frame F is first tested in frame F + 1.</summary>
    internal void Advance(long frame, double now)
    {
        if (!IsRunning || frame <= _suspendedFrame && _wait is not null) return;
        if (_wait is not null && !WaitIsOver(now)) return;
        _wait = null;
        _stepping = true;
        try
        {
            while (IsRunning)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    (_stack.Pop() as IDisposable)?.Dispose();
                    if (_stack.Count == 0) IsRunning = false;
                    continue;
                }
                if (!IsRunning) break;
                var yielded = top.Current;
                if (yielded is IEnumerator nested)
                {
                    _stack.Push(nested);
                    continue;
                }
                _wait = yielded ?? NextFrame.Instance;
                if (yielded is WaitForSeconds w) _deadline = now + w.Seconds;
                _suspendedFrame = frame;
                return;
            }
        }
        catch (Exception e)
        {
            IsRunning = false;
            Debug.LogException(e);
        }
        finally
        {
            _stepping = false;
            if (!IsRunning) DisposeStack();
        }
    }

    private bool WaitIsOver(double now)
    {
        try
        {
            return _wait switch
            {
                WaitForSeconds => now >= _deadline - TimeTolerance,
                WaitUntil u => u.Condition(),
                WaitWhile w => !w.Condition(),
                Routine r => !r.IsRunning,
                Task t => t.IsCompleted,
                _ => true,
            };
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Stop();
            return false;
        }
    }

    private void DisposeStack()
    {
        _wait = null;
        while (_stack.Count > 0)
        {
            try { (_stack.Pop() as IDisposable)?.Dispose(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private sealed class NextFrame
    {
        public static readonly NextFrame Instance = new();
    }
}
