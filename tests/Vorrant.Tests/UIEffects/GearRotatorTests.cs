/*
 * Checks that a gear keeps turning at constant speed by sampling its angle once per simulated
 * second for ten seconds.
 */
using Vorrant.Engine.Headless;
using Vorrant.UI;

namespace Vorrant.Tests.UIEffects;

public sealed class GearRotatorTests
{
    [Fact]
    public void Gear_KeepsTurningOneWayAtConstantSpeed()
    {
        using var host = new HeadlessHost();
        host.Host.Scenes.Register("S", scene =>
        {
            var gear = scene.CreateObject("gear").AddComponent<GearRotator>();
            gear.RotationTarget = -90;
            gear.RotationDuration = 2;
        });
        host.Host.Scenes.LoadScene("S");
        var transform = host.Scene!.Roots[0].Transform;
        host.Frame();

        var angles = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            host.Run(1, 0.1);
            angles.Add(transform.LocalEulerAngles.Z);
        }

        // -90 degrees in 2 seconds is -45 per second, so ten seconds give -450. The angle has to
        // run on past a full turn without wrapping.
        Assert.Equal(-450f, angles[^1], 1);
        var steps = angles.Zip(angles.Skip(1), (a, b) => b - a);
        Assert.All(steps, step => Assert.Equal(-45f, step, 1));
    }
}
