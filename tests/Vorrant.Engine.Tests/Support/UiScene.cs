using System.Numerics;
using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.Support;

/// <summary>Starts a headless host on a scene built by the test and runs its first frame.</summary>
internal static class UiScene
{
    public const string Name = "UiTest";

    public static HeadlessHost Start(Action<Scene> build, int width = 540, int height = 900)
    {
        var h = new HeadlessHost();
        h.Backend.Window.Width = width;
        h.Backend.Window.Height = height;
        h.Host.Scenes.Register(Name, build);
        h.Host.Scenes.LoadScene(Name);
        h.Frame();
        return h;
    }

    /// <summary>
    /// Starts a scene of one text field at <paramref name="rect"/>, at font size 10 on a black box over the
    /// window's background, set up further by <paramref name="setUp"/>.
    /// </summary>
    public static HeadlessHost StartField(Rect rect, out TextField field, Action<TextField> setUp)
    {
        TextField made = null!;
        var h = Start(scene =>
        {
            Box(scene, "Background", new Rect(0, 0, 540, 900)).AddComponent<Image>();
            var node = Box(scene, "Field", rect);
            node.AddComponent<Image>().Color = Color.Black;
            made = node.AddComponent<TextField>();
            made.FontSize = 10;
            setUp(made);
        });
        field = made;
        return h;
    }

    /// <summary>A root object placed at a fixed rectangle of the window.</summary>
    public static GameObject Box(Scene scene, string name, Rect rect)
    {
        var box = scene.CreateObject(name);
        Place(box, rect);
        return box;
    }

    /// <summary>A child placed at a fixed rectangle of its parent, relative to the parent's top-left.</summary>
    public static GameObject Child(GameObject parent, string name, Rect rect)
    {
        var child = parent.CreateChild(name);
        Place(child, rect);
        return child;
    }

    private static void Place(GameObject node, Rect rect) =>
        node.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(rect.X, rect.Y), new Vector2(rect.Right, rect.Bottom));
}
