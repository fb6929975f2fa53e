/*
 * Checks when the host draws, how much of the screen it redraws and when its next frame falls due.
 * The tests that run a host let it settle on a stepped clock, note the renderer's frame counters,
 * make a change or let time pass, and compare. FramesDrawn counts whole and partial frames
 * together, so the difference from PartialFramesDrawn gives the whole ones. After a draw, a null
 * LastFrameArea means the whole screen was redrawn, while a rectangle means only that part was.
 */
using System.Collections;
using System.Numerics;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tasks;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.Tweening;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.Core;

public sealed class GameHostRedrawTests
{
    /// <summary>
    /// The two rectangles lie far apart (the label ends at y 60, the gear starts at y 300), so a
    /// partial redraw of one can be told from the other.
    /// </summary>
    private static readonly Rect LabelRect = new(20, 20, 200, 40);
    private static readonly Rect GearRect = new(100, 300, 40, 40);

    [Fact]
    public void Frames_WithNothingChanging_DrawNothingAndAreDueNever()
    {
        using var h = Start(out _);
        // The opening frames draw the new scene; they must be over before the count is taken, or
        // they would pass for redraws of a still screen.
        h.Run(0.2);
        var drawn = h.Renderer.FramesDrawn;

        h.Run(2);

        Assert.Equal(drawn, h.Renderer.FramesDrawn);
        Assert.Null(h.Host.LastDrawArea);
        // Infinity means that nothing is scheduled, which the next check confirms for a moment
        // 1000 seconds ahead.
        Assert.Equal(double.PositiveInfinity, h.Host.NextFrameDue);
        Assert.False(h.Host.NeedsFrame(h.Clock.Now + 1000));
    }

    public static TheoryData<string> Inputs => ["move", "key", "text", "wheel", "click"];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Input_RedrawsTheWholeScreen(string kind)
    {
        using var h = Start(out _);
        h.Run(0.2);
        var drawn = h.Renderer.FramesDrawn;

        switch (kind)
        {
            case "move":
                h.Input.MoveTo(new Vector2(300, 400));
                break;
            case "key":
                h.Input.Press(Key.Down);
                break;
            case "text":
                h.Input.Type("a");
                break;
            case "wheel":
                // The snapshot repeats the current pointer position, so the wheel is the only
                // change; a different position would count as a move and hide a wheel that is
                // ignored.
                h.Input.Enqueue(new InputSnapshot { PointerPosition = h.Input.PointerPosition, Wheel = 1 });
                break;
            // Any kind without a case of its own lands here, so a new entry in Inputs needs a case
            // above or it only repeats the click.
            default:
                h.Input.Click(new Vector2(30, 30));
                break;
        }

        h.Frame();

        Assert.True(h.Renderer.FramesDrawn > drawn);
        Assert.Null(h.Renderer.LastFrameArea);
    }

    [Fact]
    public void RunningTween_RedrawsEveryFrameUntilItEndsAndOneFrameAfter()
    {
        using var h = Start(out var label);
        h.Run(0.2);
        h.Host.Tweens.To(() => label.Transform.LocalScale.X, x => label.Transform.LocalScale = new Vector3(x, 1, 1), 2, 0.5f);
        var drawn = h.Renderer.FramesDrawn;

        // Steps of 0.05 s put ten frames into the half-second tween.
        h.Run(0.5, 0.05);
        var whilePlaying = h.Renderer.FramesDrawn - drawn;
        // Two more frames leave room for the settling redraw; the full second after them must add
        // none.
        h.Run(0.1, 0.05);
        var afterwards = h.Renderer.FramesDrawn;
        h.Run(1);

        // ten frames of play, the frame that starts it and the one that settles after
        Assert.InRange(whilePlaying, 10, 11);
        Assert.Equal(afterwards, h.Renderer.FramesDrawn);
    }

    [Fact]
    public void FocusedField_WakesOnlyWhenItsCaretBlinks()
    {
        TextField field = null!;
        using var h = UiScene.Start(scene =>
        {
            field = UiScene.Box(scene, "Field", LabelRect).AddComponent<TextField>();
            field.CaretBlinkPeriod = 1;
        });
        field.Select();
        h.Frame();
        h.Frame();
        var drawn = h.Renderer.FramesDrawn;
        var due = h.Host.NextFrameDue;

        // A period of 1 s changes the caret every half second, and the frames since the selection
        // have already used up a little of that.
        Assert.InRange(due - h.Clock.Now, 0.3, 0.5);
        // Stops as soon as one more step of a 60th would reach the due time, so the single frame
        // after the loop is the one that blinks.
        while (h.Clock.Now + (1.0 / 60) < due)
        {
            h.Frame();
        }

        Assert.Equal(drawn, h.Renderer.FramesDrawn);
        h.Frame();
        Assert.Equal(drawn + 1, h.Renderer.FramesDrawn);
    }

    public static TheoryData<bool> FieldKinds => [false, true];

    // the prompt and the card editor are multi-line fields: their caret blinks as a single line's does
    [Theory]
    [MemberData(nameof(FieldKinds))]
    public void CaretBlink_RedrawsOnlyTheCaretsRectangle_OnAndOff(bool multiline)
    {
        TextField field = null!;
        using var h = UiScene.Start(scene =>
        {
            UiScene.Box(scene, "Background", new Rect(0, 0, 540, 900)).AddComponent<Image>();
            field = UiScene.Box(scene, "Field", LabelRect).AddComponent<TextField>();
            field.Multiline = multiline;
            field.CaretBlinkPeriod = 1;
            field.CaretColor = new Color(1, 0, 0, 1);
            field.Text = "words";
            UiScene.Box(scene, "Far", GearRect).AddComponent<Image>();
        });
        field.Select();
        h.Run(0.1);
        // Whole-screen frames so far; the same figure at the end proves that no blink caused one.
        var full = h.Renderer.FramesDrawn - h.Renderer.PartialFramesDrawn;
        var caretShown = new List<bool>();
        for (var blink = 0; blink < 4; blink++)
        {
            var partial = h.Renderer.PartialFramesDrawn;
            // Steps until the partial count rises. A change is expected about every 30 frames, so
            // the limit of 60 leaves a margin and keeps a missing blink from looping forever.
            for (var frames = 0; h.Renderer.PartialFramesDrawn == partial; frames++)
            {
                Assert.True(frames < 60, "no partial frame in a second");
                h.Frame();
            }

            var area = h.Renderer.LastFrameArea!.Value;
            Assert.InRange(area.Width, 2, 8);
            Assert.InRange(area.Height, 10, 40);
            Assert.True(LabelRect.Contains(area.Center));
            Assert.DoesNotContain(h.Renderer.PartialCalls, c => c.Rect == GearRect);
            // The caret's red, set above, picks its fill out from the background's, which is
            // repainted in the same area whether the caret is on or off.
            caretShown.Add(h.Renderer.PartialCalls.Any(c => c.Kind == DrawKind.Fill && c.Color == field.CaretColor));
        }

        // The caret is already showing once the field is selected, so the first blink hides it.
        Assert.Equal([false, true, false, true], caretShown);
        Assert.Equal(full, h.Renderer.FramesDrawn - h.Renderer.PartialFramesDrawn);
    }

    [Fact]
    public void CaretBlink_BesideTheTurningGear_RedrawsBothInOneFrame_AndAFullRedrawAsksAnew()
    {
        TextField field = null!;
        GameObject gear = null!;
        using var h = UiScene.Start(scene =>
        {
            field = UiScene.Box(scene, "Field", LabelRect).AddComponent<TextField>();
            field.CaretBlinkPeriod = 1;
            gear = UiScene.Box(scene, "Gear", GearRect);
            gear.AddComponent<Image>();
        });
        // An endless turn of 15 degrees a second in ten steps a second, so 1.5 degrees and one
        // redraw every 0.1 s.
        h.Host.Tweens.Rotate(gear.Transform, new Vector3(0, 0, 90), 6).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetFrameRate(10);
        field.Select();
        h.Run(0.2);

        // the blink at half a second lands on a paced step: one frame covers the caret and the gear
        var areas = new List<Rect>();
        // Ends at 0.8 s, after the blink near 0.5 s and before the one near 1.0 s.
        while (h.Clock.Now < 0.8)
        {
            h.Frame();
            if (h.Host.LastDrawArea is { } drawn)
            {
                areas.Add(drawn);
            }
        }

        // The gear's own square reaches up only to about y 292 and the label ends at y 60, so an
        // area touching both must be the two joined.
        Assert.Contains(areas, a => a.Contains(GearRect.Center) && a.Overlaps(LabelRect));

        // a change redraws the whole screen, and the field, drawn again, asks for its next blink
        field.Text = "typed";
        h.Frame();
        Assert.Null(h.Renderer.LastFrameArea);
        Assert.True(h.Host.NextFrameDue <= 1.0 + 1e-6);
    }

    [Fact]
    public void TimedWaits_SleepUntilTheyAreDueAndRedrawWhenTheyRun()
    {
        Passive probe = null!;
        using var h = UiScene.Start(scene => probe = scene.CreateObject("Probe").AddComponent<Passive>());
        var fired = new List<string>();
        h.Host.Tweens.Sequence().AppendInterval(1).AppendCallback(() => fired.Add("timer"));
        probe.StartTask(Wait(2, () => fired.Add("task")));
        h.Frame();
        h.Frame();
        var drawn = h.Renderer.FramesDrawn;

        // the wait began with the first frame after it was made
        Assert.InRange(h.Host.NextFrameDue - h.Clock.Now, 0.95, 1.0);
        // Ends about 0.03 s before the timer is due; the next run of 0.1 s carries the clock past
        // it.
        h.Run(0.95);
        Assert.Equal(drawn, h.Renderer.FramesDrawn);
        h.Run(0.1);
        Assert.Equal(["timer"], fired);
        Assert.True(h.Renderer.FramesDrawn > drawn);

        // Lets the redraw caused by the timer pass before a new baseline is taken.
        h.Run(0.1);
        drawn = h.Renderer.FramesDrawn;
        // About 1.17 s of the task's 2 s have gone, leaving some 0.83 s: the run of 0.75 s stays
        // short of it and the 0.2 s after that crosses it.
        Assert.InRange(h.Host.NextFrameDue - h.Clock.Now, 0.7, 1.0);
        h.Run(0.75);
        Assert.Equal(drawn, h.Renderer.FramesDrawn);
        h.Run(0.2);
        Assert.Equal(["timer", "task"], fired);
        Assert.True(h.Renderer.FramesDrawn > drawn);
    }

    [Fact]
    public void PacedTween_RedrawsOnlyTheSquareItTurnsInAtItsPace()
    {
        GameObject gear = null!;
        using var h = UiScene.Start(scene =>
        {
            UiScene.Box(scene, "Background", new Rect(0, 0, 540, 900)).AddComponent<Image>();
            gear = UiScene.Box(scene, "Gear", GearRect);
            gear.AddComponent<Image>();
            UiScene.Box(scene, "Far", LabelRect).AddComponent<Image>();
        });
        h.Host.Tweens.Rotate(gear.Transform, new Vector3(0, 0, 90), 6).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetFrameRate(10);
        h.Run(0.2);
        var drawn = h.Renderer.FramesDrawn;
        var partial = h.Renderer.PartialFramesDrawn;

        h.Run(1);

        Assert.InRange(h.Renderer.PartialFramesDrawn - partial, 9, 11);
        // Both counts grew by the same amount, so no whole-screen frame slipped in among the
        // partial ones.
        Assert.Equal(h.Renderer.PartialFramesDrawn - partial, h.Renderer.FramesDrawn - drawn);
        var area = h.Renderer.LastFrameArea!.Value;

        // the square about the circle the 40-pixel box turns in, and nothing of the far box
        var radius = 20 * MathF.Sqrt(2);
        // The radius is half the box's diagonal, about 28.3, so the square is about 56.6 wide,
        // with up to 4 pixels allowed on top.
        Assert.InRange(area.Width, 2 * radius, (2 * radius) + 4);
        Assert.True(area.Contains(GearRect.Center));
        Assert.DoesNotContain(h.Renderer.PartialCalls, c => c.Kind == DrawKind.Fill && c.Rect == LabelRect);
        // The recorded fill carries the box's unturned rectangle, so it can be compared with
        // GearRect at any angle.
        Assert.Contains(h.Renderer.PartialCalls, c => c.Kind == DrawKind.Fill && c.Rect == GearRect);
        // The next step is at most a tenth of a second away; the tiny extra absorbs rounding in
        // the clock's sums.
        Assert.InRange(h.Host.NextFrameDue - h.Clock.Now, 0, 0.1 + 1e-6);
    }

    [Fact]
    public void PacedTween_BesideAnyOtherChange_RedrawsTheWholeScreen()
    {
        GameObject gear = null!;
        Label label = null!;
        using var h = UiScene.Start(scene =>
        {
            gear = UiScene.Box(scene, "Gear", GearRect);
            gear.AddComponent<Image>();
            label = UiScene.Box(scene, "Label", LabelRect).AddComponent<Label>();
        });
        h.Host.Tweens.Rotate(gear.Transform, new Vector3(0, 0, 90), 6).SetLoops(-1, LoopType.Incremental).SetFrameRate(10);
        h.Run(0.5);

        label.Text = "changed";
        h.Frame();

        // The label lies outside the gear's square, so a partial frame here would leave its old
        // text on the screen.
        Assert.Null(h.Renderer.LastFrameArea);
        Assert.Contains(h.Renderer.Texts, t => t.Text == "changed");
    }

    [Fact]
    public void QuietWake_RunsAFrameThenWithoutDrawingUnlessItChangesSomething()
    {
        Passive probe = null!;
        using var h = UiScene.Start(scene => probe = scene.CreateObject("Probe").AddComponent<Passive>());
        h.Run(0.2);
        var drawn = h.Renderer.FramesDrawn;
        var at = h.Clock.Now + 1;

        h.Host.RequestWakeAt(at);

        Assert.Equal(at, h.Host.NextFrameDue);
        Assert.False(h.Host.NeedsFrame(at - 0.01));
        Assert.True(h.Host.NeedsFrame(at));
        // Passes the wake at 1 s; the unchanged count shows that its frame drew nothing, and the
        // infinite due time that the request was used up.
        h.Run(1.1);
        Assert.Equal(drawn, h.Renderer.FramesDrawn);
        Assert.Equal(double.PositiveInfinity, h.Host.NextFrameDue);
    }

    [Fact]
    public void DroppedFile_IsInputToo()
    {
        var quiet = new InputSnapshot();
        // Two empty snapshots count as quiet, so the dropped file alone accounts for the opposite
        // answer below.
        Assert.True(new InputSnapshot().IsQuietAfter(quiet));
        Assert.False(new InputSnapshot { DroppedFiles = ["a.quendle"] }.IsQuietAfter(quiet));
    }

    [Fact]
    public void ChangesBetweenFrames_AreShownByTheNextFrame()
    {
        using var h = Start(out var label);
        h.Run(0.5);

        label.Text = "new words";
        // The change alone makes a frame due, before the clock has moved.
        Assert.True(h.Host.NeedsFrame(h.Clock.Now));
        h.Frame();

        Assert.Contains(h.Renderer.Texts, t => t.Text == "new words");
    }

    /// <summary>
    /// Builds a scene in which nothing moves or blinks, so later redraws come from what the test
    /// itself does.
    /// </summary>
    private static HeadlessHost Start(out Label label)
    {
        // A lambda cannot capture an out parameter, so the label is held in a local and handed
        // over once the scene is built.
        Label made = null!;
        var h = UiScene.Start(scene =>
        {
            UiScene.Box(scene, "Background", new Rect(0, 0, 540, 900)).AddComponent<Image>();
            made = UiScene.Box(scene, "Label", LabelRect).AddComponent<Label>();
            made.Text = "still";
        });
        label = made;
        return h;
    }

    /// <summary>
    /// The callback runs only when the host resumes the task after the wait, so its entry in the
    /// list marks that moment.
    /// </summary>
    private static IEnumerator Wait(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }
}
