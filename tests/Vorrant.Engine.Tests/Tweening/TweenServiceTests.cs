/*
 * Checks tweens, sequences and easing curves against a clock that the tests move by hand. A test
 * creates a tween through the host's service, advances the host by chosen seconds and compares the
 * animated local variable or the callback journal. A new tween spends its first update starting
 * with no time elapsed, so many tests call Frame once before they measure any time. The easing
 * tests at the end call the curve function directly and need no frames.
 */
using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tweening;

namespace Vorrant.Engine.Tests.Tweening;

public sealed class TweenServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private TweenService Tweens => _host.Host.Tweens;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Tween_MadeNow_StartsAtTheNextUpdateWithNoTimeElapsed()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10, 1).SetEase(Ease.Linear);

        // This half second only starts the tween and is not counted. The next 0.25 s of a 1 s
        // linear run to 10 gives 2.5, and the last full second overruns the end, where the value
        // stops at exactly 10.
        _host.Frame(0.5);
        Assert.Equal(0f, value);
        _host.Frame(0.25);
        Assert.Equal(2.5f, value, 3);
        _host.Frame(1);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void SceneUnload_KillsWhatItMade_WithoutCompleting_AndSparesTheNextScene()
    {
        _host.Host.Scenes.Register("A", _ => { });
        _host.Host.Scenes.Register("B", _ => { });
        _host.Host.Scenes.LoadScene("A");
        var value = 0f;
        var calls = new List<string>();
        var tween = Tweens.To(() => value, v => value = v, 10, 1).OnComplete(() => calls.Add("tween"));
        Tweens.Sequence().AppendCallback(() => calls.Add("first scene's call"));
        _host.Frame(0.1);
        // Made after the last frame of scene A, so it has not started when the scene goes. Its
        // callback would be due after 0.5 s, well within the 2 s run below.
        Tweens.Sequence().Append(Tweens.To(() => 0f, _ => { }, 1, 0.5f)).AppendCallback(() => calls.Add("late call"));

        _host.Host.Scenes.LoadScene("B");
        Tweens.Sequence().AppendCallback(() => calls.Add("second scene's call"));
        _host.Run(2);

        Assert.Equal(["first scene's call", "second scene's call"], calls);
        // A tween killed by the unload counts as finished but not complete, and its OnComplete
        // callback does not run.
        Assert.False(tween.IsComplete);
        Assert.True(tween.IsFinished);
        Assert.True(value < 10);
    }

    [Fact]
    public void Punch_SwingsOutAndEndsExactlyAtItsStart()
    {
        var value = new Vector3(1, 1, 1);
        var punch = Tweens.Punch(() => value, v => value = v, new Vector3(0.1f, 0.1f, 0.1f), 0.5f, 10, 1);
        _host.Frame();

        var seen = new List<float>();
        // 40 frames of 1/60 s make about 0.67 s, enough to pass the 0.5 s duration and see the
        // value at rest.
        for (var t = 0; t < 40; t++)
        {
            _host.Frame(1.0 / 60);
            seen.Add(value.X);
        }

        Assert.True(seen.Max() > 1.05f);
        Assert.True(seen.Min() < 0.95f);
        // Compared without tolerance: the punch must put back the exact start value, or repeated
        // punches would let an object drift.
        Assert.Equal(new Vector3(1, 1, 1), value);
        Assert.True(punch.IsComplete);
    }

    /// <summary>
    /// Differs from the test above in the last argument, 0 in place of 1: X may rise above 1 but
    /// must not fall below it on the way back.
    /// </summary>
    [Fact]
    public void Punch_WithoutElasticity_NeverSwingsPastTheStart()
    {
        var value = Vector3.One;
        Tweens.Punch(() => value, v => value = v, new Vector3(0.2f, 0, 0), 0.5f, 10, 0);
        _host.Frame();

        for (var t = 0; t < 40; t++)
        {
            _host.Frame(1.0 / 60);
            Assert.True(value.X >= 1f);
        }
    }

    [Fact]
    public void KilledTween_StaysWhereItWas()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 10, 1).SetEase(Ease.Linear);
        _host.Frame();
        _host.Frame(0.5);
        var atKill = value;

        tween.Kill();
        // Had the tween still been alive, this second would have carried the value from 5 to 10.
        _host.Frame(1);

        Assert.Equal(5f, atKill, 3);
        Assert.Equal(atKill, value);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void KilledWithCompletion_JumpsToTheEnd()
    {
        var value = 0f;
        var completed = 0;
        var tween = Tweens.To(() => value, v => value = v, 10, 1).OnComplete(() => completed++);
        _host.Frame();

        // Takes effect inside the call: the end value is set and OnComplete has run once before
        // any further frame.
        tween.Kill(complete: true);

        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void IncrementalEndlessLoop_KeepsAddingTheSameChange()
    {
        var angle = 0f;
        Tweens.To(() => angle, v => angle = v, 90, 1).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        _host.Frame();

        // An endless incremental loop starts each round where the last one ended: three full turns
        // of 90 give 270, and half of the fourth adds 45, so 315. A restarting loop would show 45.
        _host.Run(3.5, 0.05);

        Assert.Equal(315f, angle, 1);
    }

    [Fact]
    public void Rotate_TheShortWay_TurnsByAtMostHalfATurn()
    {
        var transform = new GameObject("gear").Transform;
        transform.LocalEulerAngles = new Vector3(0, 0, 10);
        Tweens.Rotate(transform, new Vector3(0, 0, 350), 1).SetEase(Ease.Linear);
        _host.Frame();

        _host.Run(1.1, 0.1);

        // From 10 to 350 the short way is 20 degrees backwards, so the angle ends at -10, the same
        // direction as 350. The result is not brought back into the range 0 to 360.
        Assert.Equal(-10f, transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Sequence_PlaysTweensThenCallbacksInOrder()
    {
        var journal = new List<string>();
        var value = 0f;
        var sequence = Tweens.Sequence();
        sequence.Append(Tweens.To(() => value, v => value = v, 1, 0.5f));
        sequence.AppendCallback(() => journal.Add($"first {value}"));
        sequence.Append(Tweens.To(() => value, v => value = v, 3, 0.5f));
        sequence.AppendCallback(() => journal.Add($"second {value}"));
        _host.Frame();

        _host.Frame(0.4);
        Assert.Empty(journal);
        // The clock now stands at 0.6 s, past the first tween's end at 0.5 s. The callback still
        // reads exactly 1, so it runs before the second tween moves the shared value.
        _host.Frame(0.2);
        Assert.Equal(["first 1"], journal);
        _host.Frame(0.5);
        Assert.Equal(["first 1", "second 3"], journal);
    }

    /// <summary>
    /// A sequence holding only a callback has no length and fires on its first update. The inner
    /// one is created during that update and must wait for the following one, so a callback that
    /// keeps making sequences cannot hold up a frame forever.
    /// </summary>
    [Fact]
    public void SequenceMadeInsideACallback_WaitsForTheNextUpdate()
    {
        var journal = new List<string>();
        Tweens.Sequence().AppendCallback(() =>
        {
            journal.Add("outer");
            Tweens.Sequence().AppendCallback(() => journal.Add("inner"));
        });

        _host.Frame();
        Assert.Equal(["outer"], journal);
        _host.Frame();
        Assert.Equal(["outer", "inner"], journal);
    }

    [Fact]
    public void TweenOnADestroyedObject_IsKilled()
    {
        _host.Host.Scenes.Register("S", _ => { });
        _host.Host.Scenes.LoadScene("S");
        var card = _host.Scene!.CreateObject("card");
        var tween = Tweens.Scale(card.Transform, new Vector3(2, 2, 2), 1);
        _host.Frame();

        // The tween runs for 1 s and has only just started, so it is inactive after the next frame
        // because its target was destroyed, not because it ran out.
        _host.Scene.Destroy(card);
        _host.Frame();

        Assert.False(tween.IsActive);
    }

    [Fact]
    public void FailingCallback_IsReportedAndOtherTweensGoOn()
    {
        var ran = false;
        // Made first, so that its exception comes before the second sequence's turn. The exception
        // must not escape Frame; it ends up in ReportedErrors instead.
        Tweens.Sequence().AppendCallback(() => throw new InvalidOperationException("bad"));
        Tweens.Sequence().AppendCallback(() => ran = true);

        _host.Frame();

        Assert.True(ran);
        Assert.Single(_host.Host.ReportedErrors);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.Default)]
    public void Ease_MapsTheEndsToTheEnds(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1), 5);
    }

    [Fact]
    public void OutElastic_OvershootsBeforeSettling()
    {
        // Samples from 0.01 to 0.99 leave out both ends, so the peak above 1.05 has to come from
        // inside the curve.
        var samples = Enumerable.Range(1, 99).Select(i => Easing.Evaluate(Ease.OutElastic, i / 100f));

        Assert.True(samples.Max() > 1.05f);
    }
}
