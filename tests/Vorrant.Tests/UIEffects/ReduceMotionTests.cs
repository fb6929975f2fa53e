/*
 * Runs the whole game through MainGameRunner and checks what the ReduceMotion setting does to the
 * turning gear, newly added story cards, a hovered button and the stored preference. Each test
 * builds its own runner, changes the setting directly or by key press, steps the host by frames or
 * seconds, then reads transforms and the renderer's frame counters. The counters only grow, so the
 * tests compare them with a baseline taken earlier. Scale checks sample every frame, because a
 * short animation could be over by the time a single late reading was made.
 */
using System.Numerics;
using Vorrant.Engine.Backend;
using Vorrant.Services;
using Vorrant.Scenes;
using Vorrant.Settings;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.UIEffects;

public sealed class ReduceMotionTests
{
    [Fact]
    public void ReducedMotion_StopsTheGearAndKeepsItsFramesAway()
    {
        using var app = new MainGameRunner();
        var gear = app.Host.Scene!.Roots[0].FindDescendant(MainGameScene.GearName)!;
        app.Host.Run(1);
        Assert.True(gear.GetComponent<GearRotator>()!.IsTurning);

        // Set only after the gear is seen turning, so the test covers stopping a moving gear and
        // not just one that never started.
        AppSettings.Of(app.Host.Host).ReduceMotion = true;
        // The half second lets frames already under way finish before the angle and frame count
        // are taken as baselines.
        app.Host.Run(0.5);
        var angle = gear.Transform.LocalEulerAngles.Z;
        var drawn = app.Host.Renderer.FramesDrawn;

        // the frames the desktop loop would run: only when the host says one is due
        var due = 0;
        for (var i = 0; i < 180; i++)
        {
            // Asked before the frame runs, for a moment 1/60 s ahead of the clock. Frame is then
            // called whatever the answer, so due only counts requests and does not steer the loop.
            due += app.Host.Host.NeedsFrame(app.Host.Clock.Now + (1.0 / 60)) ? 1 : 0;
            app.Host.Frame();
        }

        Assert.False(gear.GetComponent<GearRotator>()!.IsTurning);
        Assert.Equal(angle, gear.Transform.LocalEulerAngles.Z);
        Assert.Equal(drawn, app.Host.Renderer.FramesDrawn);
        // what is left to wake the loop is the journal's look at its file every few seconds, which draws nothing
        Assert.InRange(due, 0, 2);
    }

    [Fact]
    public void TurningGear_RedrawsOnlyItsOwnSquareAFewTimesASecond()
    {
        using var app = new MainGameRunner();
        var gear = app.Host.Scene!.Roots[0].FindDescendant(MainGameScene.GearName)!;
        app.Host.Run(1);
        // a start's reads finish on workers, in real time, and each that lands draws the whole window once more;
        // the gear is measured from the first half second in which nothing but the gear drew
        for (var tries = 0; tries < 40; tries++)
        {
            // Full-window frames are all frames drawn less the partial ones. If this difference is
            // unchanged after half a second, no full redraw happened in it.
            var before = app.Host.Renderer.FramesDrawn - app.Host.Renderer.PartialFramesDrawn;
            app.Host.Run(0.5);
            if (app.Host.Renderer.FramesDrawn - app.Host.Renderer.PartialFramesDrawn == before)
            {
                break;
            }

            // Gives the workers real time to finish, at most 2 seconds over 40 tries of 50 ms.
            Thread.Sleep(50);
        }

        var partial = app.Host.Renderer.PartialFramesDrawn;
        var full = app.Host.Renderer.FramesDrawn - partial;

        app.Host.Run(2);

        Assert.Equal(full, app.Host.Renderer.FramesDrawn - app.Host.Renderer.PartialFramesDrawn);
        // Allows one redraw per second either way over the two seconds run: a rate of 8, for
        // example, would accept 14 to 18 partial frames.
        Assert.InRange(app.Host.Renderer.PartialFramesDrawn - partial, 2 * (GearRotator.TurnsPerSecond - 1), 2 * (GearRotator.TurnsPerSecond + 1));
        var area = app.Host.Renderer.LastFrameArea!.Value;
        Assert.True(area.Contains(app.Host.Host.Ui.ScreenCenterOf(gear)));
        Assert.True(area.Width < 60 && area.Height < 60, $"the gear's frames drew {area}");
    }

    [Fact]
    public void ReducedMotion_AddedCardDoesNotPunch_AndAllowedAgainItDoes()
    {
        using var app = new MainGameRunner();
        var motion = AppSettings.Of(app.Host.Host);
        motion.ReduceMotion = true;

        app.Story.AddStoryBlock("still", StoryController.BlockType.Player);
        // The new block's card is read from the end of the chain, so it must be fetched after the
        // add.
        var card = app.Story.StoryChain[^1];
        var scales = Scales(app, card);
        Assert.All(scales, s => Assert.Equal(1f, s));

        motion.ReduceMotion = false;
        app.Story.AddStoryBlock("punched", StoryController.BlockType.Player);
        // One sampled frame above 1.01 is enough, as the punch need not last for all the sampled
        // frames.
        Assert.Contains(Scales(app, app.Story.StoryChain[^1]), s => s > 1.01f);
    }

    [Fact]
    public void ReducedMotion_HoveredAndClickedButtonsKeepTheirSize()
    {
        using var app = new MainGameRunner();
        AppSettings.Of(app.Host.Host).ReduceMotion = true;
        var button = app.Host.Scene!.Roots[0].FindDescendant("HowMuchButton")!;
        // Taken once before the pointer moves, so the target stays fixed while the frames run.
        var centre = app.Host.Host.Ui.ScreenCenterOf(button);

        app.Host.Input.MoveTo(centre);
        var scales = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            app.Host.Frame();
            scales.Add(button.Transform.LocalScale.X);
        }

        Assert.All(scales, s => Assert.Equal(1f, s));
    }

    [Fact]
    public void F8_TurnsTheChoiceOverWithANotice_AndTheChoiceIsKept()
    {
        using var app = new MainGameRunner();
        var notices = app.Host.Scene!.FindComponent<NoticeArea>(includeInactive: true)!;

        app.Host.Press(MotionShortcut.Key);

        Assert.True(AppSettings.Of(app.Host.Host).ReduceMotion);
        Assert.Equal(MotionShortcut.ReducedNotice, notices.CurrentNotice);
        // A second Preferences over the same file reads what was written to disk, not the running
        // app's own values.
        var stored = new Preferences(app.Host.Host.Preferences.FilePath);
        Assert.Equal("on", stored.GetString(AppSettings.ReduceMotionKey));

        app.Restart();
        Assert.True(AppSettings.Of(app.Host.Host).ReduceMotion);
        // Looked up again through the host's current scene, since objects found before the restart
        // belong to the earlier run.
        var gear = app.Host.Scene!.Roots[0].FindDescendant(MainGameScene.GearName)!;
        Assert.False(gear.GetComponent<GearRotator>()!.IsTurning);

        app.Host.Press(MotionShortcut.Key);
        Assert.False(AppSettings.Of(app.Host.Host).ReduceMotion);
        Assert.Equal(MotionShortcut.AllowedNotice, app.Host.Scene!.FindComponent<NoticeArea>(includeInactive: true)!.CurrentNotice);
        // The gear gets half a second of frames to start turning again before it is checked.
        app.Host.Run(0.5);
        Assert.True(gear.GetComponent<GearRotator>()!.IsTurning);
    }

    /// <summary>
    /// Advances the app by 40 frames as it samples, so callers must fetch the card and set
    /// ReduceMotion first. Only the X scale is recorded, once after each frame.
    /// </summary>
    private static List<float> Scales(MainGameRunner app, StoryBlockDisplay card)
    {
        var scales = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            app.Host.Frame();
            scales.Add(card.Transform.LocalScale.X);
        }

        return scales;
    }
}
