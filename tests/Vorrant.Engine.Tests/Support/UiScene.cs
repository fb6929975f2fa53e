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
