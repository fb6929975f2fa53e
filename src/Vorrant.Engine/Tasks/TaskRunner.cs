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

    internal void StepAll(double now)
    {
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
    }

    internal void StopAll(Component host)
    {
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
