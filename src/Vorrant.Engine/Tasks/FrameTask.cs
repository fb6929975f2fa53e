using System.Collections;

namespace Vorrant.Engine.Tasks;

/// <summary>A coroutine-style task stepped by the frame loop. Yield null to wait one frame, a <see cref="WaitUntil"/> to wait for a condition.</summary>
public sealed class FrameTask
{
    private readonly Stack<IEnumerator> _stack = new();

    internal FrameTask(Component host, IEnumerator routine)
    {
        Host = host;
        _stack.Push(routine);
    }

    public Component Host { get; }

    /// <summary>True once the task has run to its end or been stopped.</summary>
    public bool IsDone { get; private set; }

    internal object? Waiting { get; private set; }

    internal double ResumeAt { get; private set; }

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Whether the task may run on this frame.</summary>
    internal bool IsReady(double now) => Waiting switch
    {
        WaitUntil wait => wait.Condition(),
        WaitForSeconds => now >= ResumeAt,
        _ => true,
    };

    /// <summary>Runs the task up to its next suspension.</summary>
    internal void Step(double now)
    {
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            Waiting = yielded;
            if (yielded is WaitForSeconds seconds)
            {
                ResumeAt = now + seconds.Seconds;
            }

            // a condition that already holds still waits for the next frame: a suspension is a suspension
            return;
        }

        IsDone = true;
    }
}
