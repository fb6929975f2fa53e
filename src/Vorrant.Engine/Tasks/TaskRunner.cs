using System.Collections;

namespace Vorrant.Engine.Tasks;

/// <summary>
/// Steps a scene's frame tasks once per frame. A task runs at once up to its first suspension when started;
/// tasks started while the runner walks its list wait for the next frame, so the list never changes under the walk.
/// </summary>
public sealed class TaskRunner
{
    private readonly List<FrameTask> _tasks = [];
    private readonly List<FrameTask> _started = [];
    private readonly GameHost _host;
    private bool _stepping;

    internal TaskRunner(GameHost host)
    {
        _host = host;
    }

    /// <summary>How many tasks are suspended now.</summary>
    public int Count => _tasks.Count + _started.Count;

    internal FrameTask Start(Component host, IEnumerator routine)
    {
        var task = new FrameTask(host, routine);
        _host.RequestRedraw();
        try
        {
            task.Step(_host.Time);
        }
        catch (Exception error)
        {
            task.Stop();
            _host.ReportError(error, $"frame task of {host.GetType().Name}");
        }

        if (!task.IsDone)
        {
            (_stepping ? _started : _tasks).Add(task);
        }

        return task;
    }

    // a condition is asked again this often while nothing else runs frames: what it waits for may come from
    // anywhere (another thread finishing), and asking costs next to nothing
    private const double ConditionPollSeconds = 0.1;

    /// <summary>Clock time at which a suspended task may next resume: now for one waiting a frame, the end of a timed wait, or soon for a condition.</summary>
    internal double NextDue(double now)
    {
        var due = double.PositiveInfinity;
        foreach (var task in _started.Count == 0 ? _tasks : _tasks.Concat(_started))
        {
            if (task.IsDone || !task.Host.IsActiveAndEnabled)
            {
                continue;
            }

            due = Math.Min(due, task.Waiting switch
            {
                WaitForSeconds => task.ResumeAt,
                WaitUntil => now + ConditionPollSeconds,
                _ => now,
            });
        }

        return due;
    }

    /// <summary>Steps every task whose wait is over; returns whether any ran.</summary>
    internal bool StepAll(double now)
    {
        var ran = _started.Count > 0;
        _stepping = true;
        try
        {
            foreach (var task in _tasks)
            {
                if (task.IsDone || !task.Host.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    if (task.IsReady(now))
                    {
                        ran = true;
                        task.Step(now);
                    }
                }
                catch (Exception error)
                {
                    task.Stop();
                    _host.ReportError(error, $"frame task of {task.Host.GetType().Name}");
                }
            }
        }
        finally
        {
            _stepping = false;
        }

        _tasks.RemoveAll(static t => t.IsDone || t.Host.IsDestroyed);
        _tasks.AddRange(_started);
        _started.Clear();
        return ran;
    }

    internal void StopAll(Component host)
    {
        if (_tasks.Count == 0 && _started.Count == 0)
        {
            return;
        }

        foreach (var task in _tasks.Concat(_started))
        {
            if (task.Host == host)
            {
                task.Stop();
            }
        }
    }

    internal void Clear()
    {
        foreach (var task in _tasks.Concat(_started))
        {
            task.Stop();
        }

        _tasks.Clear();
        _started.Clear();
    }
}
