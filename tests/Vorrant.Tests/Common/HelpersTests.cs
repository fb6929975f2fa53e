/*
 * Checks that Helpers.FindMainController finds the controller by its object's tag, and that each
 * way of failing has its own message. The lookup takes no arguments, so every test first loads a
 * scene into its own headless host. xUnit creates the class anew for each test, which keeps the
 * hosts apart.
 */
using Vorrant.Common;
using Vorrant.Engine.Headless;
using Vorrant.Managers;

namespace Vorrant.Tests.Common;

public sealed class HelpersTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FindMainController_WithoutATaggedObject_FailsWithItsMessage()
    {
        // The component is present and only the tag is missing, so finding it by type would
        // wrongly succeed.
        _host.Host.Scenes.Register("S", scene => scene.CreateObject("untagged").AddComponent<MainController>());
        _host.Host.Scenes.LoadScene("S");

        var error = Assert.Throws<InvalidOperationException>(() => Helpers.FindMainController());

        Assert.Equal("MainController object not found in scene.", error.Message);
    }

    [Fact]
    public void FindMainController_OnATaggedObjectWithoutTheComponent_FailsWithItsMessage()
    {
        _host.Host.Scenes.Register("S", scene => scene.CreateObject("tagged").Tag = MainController.TagName);
        _host.Host.Scenes.LoadScene("S");

        var error = Assert.Throws<InvalidOperationException>(() => Helpers.FindMainController());

        Assert.Equal("MainController object has no MainController script.", error.Message);
    }

    [Fact]
    public void FindMainController_ReturnsTheTaggedObjectsController()
    {
        MainController? made = null;
        _host.Host.Scenes.Register("S", scene =>
        {
            var tagged = scene.CreateObject("tagged");
            tagged.Tag = MainController.TagName;
            // Assigned when the scene is built, so it is compared only after LoadScene.
            made = tagged.AddComponent<MainController>();
        });
        _host.Host.Scenes.LoadScene("S");

        Assert.Same(made, Helpers.FindMainController());
    }
}
