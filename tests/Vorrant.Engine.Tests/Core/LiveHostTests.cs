/*
 * Checks that only one host can be live at a time, and that a component finds its host through the
 * scene it belongs to.
 */
using Vorrant.Engine.Headless;

namespace Vorrant.Engine.Tests.Core;

public sealed class LiveHostTests
{
    [Fact]
    public void SecondHostWhileOneIsLive_IsRefusedWithAClearMessage_AndAllowedOnceItIsDisposed()
    {
        var first = new HeadlessHost();
        var error = Assert.Throws<InvalidOperationException>(() => new HeadlessHost());
        Assert.Contains("already running", error.Message, StringComparison.Ordinal);
        // The refused constructor must leave the first host registered as the platform's host.
        Assert.Same(first.Host, Platform.Host);

        // Disposing frees the place, so the next constructor succeeds and its host takes over.
        first.Dispose();
        using var second = new HeadlessHost();
        Assert.Same(second.Host, Platform.Host);
    }

    [Fact]
    public void ComponentsReachTheHostOfTheirOwnScene()
    {
        using var h = new HeadlessHost();
        h.Host.Scenes.Register("S", scene => scene.CreateObject("a").AddComponent<Audio.SoundSource>());
        h.Host.Scenes.LoadScene("S");
        var component = h.Scene!.Roots[0].GetComponent<Audio.SoundSource>()!;

        Assert.Same(h.Host, component.Host);
        Assert.Same(h.Host, h.Scene.Host);
        // A component that was never added to an object has no scene to ask, so reading Host
        // throws.
        Assert.Throws<InvalidOperationException>(() => new Audio.SoundSource().Host);
    }
}
