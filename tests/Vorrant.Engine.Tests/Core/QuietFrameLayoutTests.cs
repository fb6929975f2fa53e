/*
 * Checks when the user interface is laid out again and when the last layout may be kept. Start
 * builds a scene whose only motion is a slowly stepping gear, then runs it until the layout
 * stands. The tests compare the LayoutCounter's total and the renderer's frame counts before and
 * after an action: paced steps must draw partial frames without a layout, while a change of place
 * must bring a layout and a full frame. Two small components act from inside a frame, one asking
 * for redraws and one moving the button.
 */
using System.Numerics;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.Tweening;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.Core;

public sealed class QuietFrameLayoutTests
{
    private static readonly Rect GearRect = new(100, 300, 40, 40);
    private static readonly Rect ButtonRect = new(20, 20, 200, 40);
    private static readonly Rect ListRect = new(0, 400, 300, 200);

    [Fact]
    public void PacedFrames_KeepTheLastLayout_AndStillDrawAndHitWhatItPlaced()
    {
        using var h = Start(out var scene);
        var layouts = scene.Counter.Layouts;
        var partial = h.Renderer.PartialFramesDrawn;

        // The gear is paced at ten steps a second; the range of 9 to 11 leaves room for a step
        // falling on either edge of this second.
        h.Run(1);

        // ten paced steps, none of which laid anything out, each drawing the gear from the standing layout
        Assert.InRange(h.Renderer.PartialFramesDrawn - partial, 9, 11);
        Assert.Equal(layouts, scene.Counter.Layouts);
        // The gear has turned by now, but its fill is recorded with the unturned rectangle, so it
        // can be compared with GearRect.
        Assert.Contains(h.Renderer.PartialCalls, c => c.Kind == DrawKind.Fill && c.Rect == GearRect);
        Assert.True(h.Host.Ui.WasLaidOut(scene.Button));
        Assert.True(h.Host.Ui.IsClickable(scene.Button));

        // The click is aimed by the kept layout, and handling it ends the quiet stretch: the
        // counter must rise afterwards.
        h.Click(scene.Button);

        Assert.Equal(1, scene.Clicks);
        Assert.True(scene.Counter.Layouts > layouts);
    }

    public static TheoryData<string> Changes => ["offsets", "anchors", "pivot", "set", "scroll", "hide", "text", "resize"];

    // each change places something anew; the quiet frame after it must lay out again and show it
    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangeThatPlacesSomething_BetweenQuietFrames_IsLaidOutAndDrawnByTheNextFrame(string change)
    {
        using var h = Start(out var scene);
        var layouts = scene.Counter.Layouts;
        // Full frames only: partial ones are subtracted, so a step of the gear cannot pass for the
        // redraw that the change needs.
        var drawn = h.Renderer.FramesDrawn - h.Renderer.PartialFramesDrawn;
        var button = scene.Button.Transform;
        // Each case stores its check here, to be called after the frame; before it, the rectangles
        // still hold the old layout.
        Func<bool> shown;
        switch (change)
        {
            case "offsets":
                // Both offsets shift by the same amount, so the button moves from Y 20 to 120 and
                // keeps its size.
                button.OffsetMin += new Vector2(0, 100);
                button.OffsetMax += new Vector2(0, 100);
                shown = () => button.WorldRect.Y == ButtonRect.Y + 100;
                break;
            case "anchors":
                button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0);
                // The root is 540 wide, so an anchor of 0.5 lies at 270, and the unchanged offset
                // of 20 puts the button at 290.
                shown = () => button.WorldRect.X == 270 + ButtonRect.X;
                break;
            case "pivot":
                // the pivot places nothing but is where the square a turn needs is found
                button.Pivot = Vector2.Zero;
                shown = () => true;
                break;
            case "set":
                button.Set(Vector2.Zero, Vector2.Zero, new Vector2(5, 5), new Vector2(50, 50));
                // With both anchors at zero the offsets are the corners themselves: from 5 to 50
                // gives a size of 45.
                shown = () => button.WorldRect == new Rect(5, 5, 45, 45);
                break;
            case "scroll":
                scene.Scroll.ScrollOffset = 300;
                // Rows are 30 high, so the first ten take up 300. At that offset row 0 has left
                // the 200-high window and row 10 has come into it.
                shown = () => h.Host.Ui.WasLaidOut(scene.Rows[10]) && !h.Host.Ui.WasLaidOut(scene.Rows[0]);
                break;
            case "hide":
                scene.Button.SetActive(false);
                shown = () => !h.Host.Ui.WasLaidOut(scene.Button);
                break;
            case "text":
                scene.Caption.Text = "changed";
                shown = () => h.Renderer.Texts.Any(t => t.Text == "changed");
                break;
            default:
                h.Backend.Window.Width = 800;
                shown = () => h.Host.Ui.Screen.Width == 800;
                break;
        }

        // a new size is found by the frame itself (the desktop loop also asks for one when the window tells it)
        Assert.True(change == "resize" || h.Host.NeedsFrame(h.Clock.Now));
        // Exactly one frame, so the change has to be placed and drawn by this one and not by a
        // later one.
        h.Frame();

        Assert.True(scene.Counter.Layouts > layouts);
        Assert.True(h.Renderer.FramesDrawn - h.Renderer.PartialFramesDrawn > drawn);
        Assert.True(shown());
    }

    [Fact]
    public void SettingAPlaceToWhatItIs_AsksForNoFrame()
    {
        using var h = Start(out var scene);
        var button = scene.Button.Transform;

        // These assignments look idle but run the setters, which must compare the old and new
        // value before asking for a frame.
        button.OffsetMin = button.OffsetMin;
        button.AnchorMax = button.AnchorMax;
        scene.Scroll.NormalizedPosition = scene.Scroll.NormalizedPosition;

        Assert.False(h.Host.NeedsFrame(h.Clock.Now));
    }

    [Fact]
    public void HeadlessLogicFrames_StillLayOutWhatTheirBusyFramesChanged()
    {
        using var h = Start(out var scene);
        h.Host.RenderEnabled = false;
        var mover = scene.Button.AddComponent<MoveOnce>();

        // the frame that moves the button draws nothing, so the layout after it is left to the next frame
        h.Run(0.5);

        // Guards the next check: without it, a component that never ran would look like a layout
        // that was left out.
        Assert.True(mover.Moved);
        Assert.Equal(ButtonRect.Y + 50, scene.Button.Transform.WorldRect.Y);
    }

    [Fact]
    public void RedrawAskedBetweenFrames_CallsTheHook_AndOneAskedInsideAFrameDoesNot()
    {
        using var h = Start(out var scene);
        var calls = 0;
        // The increment is interlocked because the request below comes from another thread, and
        // the hook may run there.
        h.Host.RedrawRequestedBetweenFrames = () => Interlocked.Increment(ref calls);
        scene.Button.AddComponent<AskEveryFrame>();

        h.Run(0.2);
        Assert.Equal(0, calls);

        var other = new Thread(() => h.Host.RequestRedraw());
        other.Start();
        // Waiting for the thread makes sure its request is finished before the count is read.
        other.Join();

        Assert.Equal(1, calls);
        Assert.True(h.Host.NeedsFrame(h.Clock.Now));
    }

    /// <summary>
    /// Builds the scene, sets the gear turning and runs half a second, so that tests begin with a
    /// standing layout. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Start(out TestScene scene)
    {
        // An out parameter cannot be captured by a lambda, so the build callback works on this
        // local, which is handed out at the end.
        var made = new TestScene();
        var h = UiScene.Start(s => made.Build(s));
        // 90 degrees in 6 seconds is 15 a second, or 1.5 degrees for each of the ten steps.
        h.Host.Tweens.Rotate(made.Gear.Transform, new Vector3(0, 0, 90), 6).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetFrameRate(10);
        h.Run(0.5);
        scene = made;
        return h;
    }

    /// <summary>
    /// Keeps hold of the objects the tests act on. The fields are null until Build has run, which
    /// UiScene.Start sees to before Start touches the gear.
    /// </summary>
    private sealed class TestScene
    {
        public GameObject Gear = null!;
        public GameObject Button = null!;
        public Label Caption = null!;
        public ScrollView Scroll = null!;
        public List<GameObject> Rows = [];
        public LayoutCounter Counter = null!;
        public int Clicks;

        public void Build(Scene scene)
        {
            var root = UiScene.Box(scene, "Root", new Rect(0, 0, 540, 900));
            root.Transform.Stretch();
            // Sits on the root, so a layout of the button, gear or caption passes through it and
            // is counted.
            Counter = root.AddComponent<LayoutCounter>();
            root.AddComponent<Image>();
            Gear = UiScene.Child(root, "Gear", GearRect);
            Gear.AddComponent<Image>();
            Button = UiScene.Child(root, "Button", ButtonRect);
            Button.AddComponent<Image>();
            Button.AddComponent<Button>().AddListener(() => Clicks++);
            Caption = UiScene.Child(root, "Caption", new Rect(20, 100, 300, 30)).AddComponent<Label>();
            Caption.Text = "still";
            Scroll = ListBuilder.ScrollList(scene, ListRect, out var list);
            for (var i = 0; i < 40; i++)
            {
                Rows.Add(ListBuilder.FixedCard(list.GameObject, "Row" + i, 30));
            }
        }
    }

    // lays its children out by their anchors, as an object with no controller would, and counts how often
    private sealed class LayoutCounter : Component, ILayoutController
    {
        public int Layouts { get; private set; }

        public void LayoutChildren(UiSystem ui, Rect rect)
        {
            Layouts++;
            foreach (var child in GameObject!.Children)
            {
                // Skipping inactive children is what makes a hidden button count as not laid out.
                if (child.ActiveSelf)
                {
                    ui.LayoutSubtree(child, child.Transform.Resolve(rect));
                }
            }
        }
    }

    private sealed class AskEveryFrame : Component
    {
        /// <summary>
        /// Update runs inside a frame, so these requests must never reach the between-frames hook.
        /// </summary>
        protected internal override void Update() => Host.RequestRedraw();
    }

    private sealed class MoveOnce : Component
    {
        public bool Moved { get; private set; }

        protected internal override void LateUpdate()
        {
            // Moves once only; without this the button would drop by 50 in every frame of the run,
            // and not end at 70.
            if (Moved)
            {
                return;
            }

            Moved = true;
            var transform = GameObject!.Transform;
            transform.OffsetMin += new Vector2(0, 50);
            transform.OffsetMax += new Vector2(0, 50);
        }
    }
}
