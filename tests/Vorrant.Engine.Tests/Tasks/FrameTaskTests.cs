/*
 * Checks when a coroutine task started on a component runs, measured in frames. Each test starts
 * an iterator that notes its progress in a list, steps the headless host by hand and compares the
 * list after each step. The iterators share one shape, Steps, which notes "before", waits on a
 * condition and notes "after".
 */
using System.Collections;
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tasks;

namespace Vorrant.Engine.Tests.Tasks;

public sealed class FrameTaskTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Component _owner;

    public FrameTaskTests()
    {
        // The scene must be registered before it is loaded. Loading builds it at once, so the
        // owner can be looked up without running a frame.
        _host.Host.Scenes.Register("S", scene => scene.CreateObject("owner").AddComponent<Owner>());
        _host.Host.Scenes.LoadScene("S");
        _owner = _host.Scene!.FindComponent<Owner>()!;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Task_RunsAtOnceToItsFirstSuspension()
    {
        var steps = new List<string>();

        _owner.StartTask(Steps(steps, () => false));

        Assert.Equal(["before"], steps);
    }

    [Fact]
    public void Task_ResumesOnlyOnAFrameWhereItsConditionHolds()
    {
        var steps = new List<string>();
        var flag = false;
        var task = _owner.StartTask(Steps(steps, () => flag));

        for (var i = 0; i < 3; i++)
        {
            _host.Frame();
        }

        Assert.Equal(["before"], steps);
        flag = true;
        _host.Frame();
        Assert.Equal(["before", "after"], steps);
        Assert.True(task.IsDone);
    }

    /// <summary>
    /// A true condition does not let the task run straight through: "after" appears only once a
    /// frame has passed.
    /// </summary>
    [Fact]
    public void Task_WhoseConditionAlreadyHolds_StillWaitsForTheNextFrame()
    {
        var steps = new List<string>();

        _owner.StartTask(Steps(steps, () => true));

        Assert.Equal(["before"], steps);
        _host.Frame();
        Assert.Equal(["before", "after"], steps);
    }

    [Fact]
    public void TaskStartedWhileTasksAreStepped_WaitsForTheNextFrame()
    {
        var steps = new List<string>();
        _owner.StartTask(Starter(steps));

        _host.Frame();
        Assert.Equal(["outer", "inner-before"], steps);
        _host.Frame();
        Assert.Equal(["outer", "inner-before", "inner-after"], steps);

        // The first frame resumes this past its null and starts the inner task, which runs to its
        // wait at once. That inner condition is already true, yet the same frame does not resume
        // it.
        IEnumerator Starter(List<string> into)
        {
            yield return null;
            into.Add("outer");
            _owner.StartTask(Steps(into, () => true, "inner-"));
        }
    }

    [Fact]
    public void Task_EndsWithItsHost()
    {
        var steps = new List<string>();
        var task = _owner.StartTask(Steps(steps, () => true));

        // The condition holds, so only destroying the owner keeps the next frame from adding
        // "after".
        _host.Scene!.Destroy(_owner.GameObject);
        _host.Frame();

        Assert.True(task.IsDone);
        Assert.Equal(["before"], steps);
    }

    private static IEnumerator Steps(List<string> into, Func<bool> condition, string prefix = "")
    {
        into.Add(prefix + "before");
        yield return new WaitUntil(condition);
        into.Add(prefix + "after");
    }

    private sealed class Owner : Component
    {
    }
}
