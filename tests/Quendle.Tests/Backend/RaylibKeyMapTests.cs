/*
 * Checks the table between device keys and engine keys in both directions: no engine key may lack
 * a device key, and several device keys may share one, as keypad 7 gives Digit7.
 */
using Quendle.Backend;
using Raylib_cs;
using Vorrant.Engine.Backend;

namespace Quendle.Tests.Backend;

public sealed class RaylibKeyMapTests
{
    /// <summary>
    /// None is left out because ToKey returns it for device keys without a mapping.
    /// </summary>
    public static TheoryData<Key> EngineKeys => [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    [Theory]
    [MemberData(nameof(EngineKeys))]
    public void Pairs_EveryEngineKey_HasADeviceKey(Key key)
    {
        Assert.Contains(RaylibKeyMap.Pairs, p => p.Key == key);
    }

    [Theory]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Kp7, Key.Digit7)]
    [InlineData(KeyboardKey.Zero, Key.Digit0)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Q, Key.None)]
    [InlineData(KeyboardKey.LeftShift, Key.None)]
    public void ToKey_MapsDeviceKeys(KeyboardKey device, Key expected)
    {
        Assert.Equal(expected, RaylibKeyMap.ToKey(device));
    }
}
