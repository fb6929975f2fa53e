/*
 * Checks how the engine's accessible states and roles become AT-SPI numbers and names. The states
 * fill two 32-bit words, low word first: bit n of the bus's set is bit n of the low word, or bit n
 * - 32 of the high word from 32 on. Checkable, at bit 9 of the high word, is number 41.
 */
using Quendle.Desktop.AtSpi;
using Vorrant.Engine.Accessibility;

namespace Quendle.Tests.Desktop.AtSpi;

public sealed class AtSpiNamesTests
{
    // the numbers are the bus's own (AtspiStateType): a screen reader reads the bits, not the names
    [Theory]
    [InlineData(AccessibleStates.None, 0u, 0u)]
    [InlineData(AccessibleStates.Enabled, (1u << 8) | (1u << 24), 0u)]
    [InlineData(AccessibleStates.Showing, (1u << 25) | (1u << 30), 0u)]
    [InlineData(AccessibleStates.Focusable | AccessibleStates.Focused, (1u << 11) | (1u << 12), 0u)]
    [InlineData(AccessibleStates.Checkable, 0u, 1u << 9)]
    [InlineData(AccessibleStates.Editable | AccessibleStates.MultiLine, (1u << 7) | (1u << 17), 0u)]
    [InlineData(AccessibleStates.Modal | AccessibleStates.Active, (1u << 16) | (1u << 1), 0u)]
    public void StateWords_SetTheBusesBits(AccessibleStates states, uint low, uint high)
    {
        Assert.Equal((low, high), AtSpiNames.StateWords(states));
    }

    [Fact]
    public void EveryRole_HasANumberAndAName()
    {
        // Walks the enum itself, so a role added later without a number and a name fails here.
        foreach (var role in Enum.GetValues<AccessibleRole>().Where(static r => r != AccessibleRole.None))
        {
            Assert.NotEqual(0u, AtSpiNames.RoleNumber(role));
            Assert.NotEqual("invalid", AtSpiNames.RoleName(role));
        }
    }
}
