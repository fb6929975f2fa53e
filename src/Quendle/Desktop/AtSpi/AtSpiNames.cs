/*
 * Holds the fixed bus paths, service and interface names, and translates the engine's
 * accessibility roles and states into the numbers and words the bus uses. AtSpiBridge takes its
 * object paths and call targets from here. Roles go through two parallel switches, one for the
 * number and one for the name, so a new role needs an arm in both. States go through a table that
 * is folded into one 64-bit set and split into two words. Nothing here changes after start-up, so
 * calls need no order.
 */
using Vorrant.Engine.Accessibility;

namespace Quendle.Desktop.AtSpi;

/// <summary>The accessibility bus's names and numbers for the engine's roles and states.</summary>
internal static class AtSpiNames
{
    /// <summary>
    /// The bridge gives this as its handler path and accepts child paths too, so the object, root
    /// and cache paths below all fall under it.
    /// </summary>
    public const string Prefix = "/org/a11y/atspi";
    /// <summary>
    /// An object's id is appended in decimal, so id 12 becomes /org/a11y/atspi/accessible/12; the
    /// bridge parses the digits back, so the trailing slash must stay.
    /// </summary>
    public const string ObjectPrefix = "/org/a11y/atspi/accessible/";
    /// <summary>
    /// Shares the object prefix but ends in a word, not digits, so it cannot collide with an
    /// object's id.
    /// </summary>
    public const string RootPath = "/org/a11y/atspi/accessible/root";
    public const string NullPath = "/org/a11y/atspi/null";
    public const string CachePath = "/org/a11y/atspi/cache";
    public const string Cache = "org.a11y.atspi.Cache";
    public const string RegistryService = "org.a11y.atspi.Registry";
    public const string RegistryPath = "/org/a11y/atspi/registry";
    /// <summary>
    /// Same text as the service name but used differently: this one fills the interface field of
    /// calls and signal matches, the other the destination.
    /// </summary>
    public const string RegistryInterface = "org.a11y.atspi.Registry";
    public const string SocketInterface = "org.a11y.atspi.Socket";
    public const string Accessible = "org.a11y.atspi.Accessible";
    public const string Application = "org.a11y.atspi.Application";
    public const string Component = "org.a11y.atspi.Component";
    public const string Action = "org.a11y.atspi.Action";
    public const string Text = "org.a11y.atspi.Text";
    public const string EditableText = "org.a11y.atspi.EditableText";
    public const string Properties = "org.freedesktop.DBus.Properties";
    public const string Introspectable = "org.freedesktop.DBus.Introspectable";
    public const string ObjectEvents = "org.a11y.atspi.Event.Object";
    public const string WindowEvents = "org.a11y.atspi.Event.Window";
    public const string FocusEvents = "org.a11y.atspi.Event.Focus";

    public const uint RoleApplication = 75;

    /// <summary>
    /// A role without an arm gives 0, matching the "invalid" that RoleName gives for it.
    /// </summary>
    public static uint RoleNumber(AccessibleRole role) => role switch
    {
        AccessibleRole.Frame => 23,
        AccessibleRole.Dialog => 16,
        AccessibleRole.TitleBar => 104,
        AccessibleRole.ToolBar => 63,
        AccessibleRole.Grouping => 99,
        AccessibleRole.Panel => 39,
        AccessibleRole.PushButton => 43,
        AccessibleRole.ToggleButton => 62,
        AccessibleRole.Label => 29,
        AccessibleRole.List => 31,
        AccessibleRole.ListItem => 32,
        AccessibleRole.Entry => 79,
        AccessibleRole.Notification => 101,
        _ => 0,
    };

    public static string RoleName(AccessibleRole role) => role switch
    {
        AccessibleRole.Frame => "frame",
        AccessibleRole.Dialog => "dialog",
        AccessibleRole.TitleBar => "title bar",
        AccessibleRole.ToolBar => "tool bar",
        AccessibleRole.Grouping => "grouping",
        AccessibleRole.Panel => "panel",
        AccessibleRole.PushButton => "push button",
        AccessibleRole.ToggleButton => "toggle button",
        AccessibleRole.Label => "label",
        AccessibleRole.List => "list",
        AccessibleRole.ListItem => "list item",
        AccessibleRole.Entry => "entry",
        AccessibleRole.Notification => "notification",
        _ => "invalid",
    };

    // each engine state with the bus's state numbers it stands for
    private static readonly (AccessibleStates State, int[] Bits)[] StateBits =
    [
        (AccessibleStates.Active, [1]),
        (AccessibleStates.Checked, [4]),
        (AccessibleStates.Editable, [7]),
        (AccessibleStates.Enabled, [8, 24]),
        (AccessibleStates.Expandable, [9]),
        (AccessibleStates.Expanded, [10]),
        (AccessibleStates.Focusable, [11]),
        (AccessibleStates.Focused, [12]),
        (AccessibleStates.Modal, [16]),
        (AccessibleStates.MultiLine, [17]),
        (AccessibleStates.Pressed, [20]),
        (AccessibleStates.Selectable, [22]),
        (AccessibleStates.Selected, [23]),
        (AccessibleStates.Showing, [25, 30]),
        (AccessibleStates.SingleLine, [26]),
        (AccessibleStates.Checkable, [41]),
    ];

    /// <summary>The two 32-bit words of the bus's state set.</summary>
    public static (uint Low, uint High) StateWords(AccessibleStates states)
    {
        ulong bits = 0;
        foreach (var (state, numbers) in StateBits)
        {
            // States are flags, so several rows can match and their bits add up; a state with no
            // row adds nothing.
            if ((states & state) != 0)
            {
                foreach (var number in numbers)
                {
                    // The shift must be on a 64-bit one: with a 32-bit one, 41 would wrap to 9 and
                    // Checkable would read as Expandable.
                    bits |= 1UL << number;
                }
            }
        }

        // Numbers 0 to 31 land in Low and the rest in High less 32: Enabled (8 and 24) gives Low
        // 0x01000100, Checkable (41) gives High 0x200.
        return ((uint)bits, (uint)(bits >> 32));
    }

    /// <summary>The name a state change is told under ("focused", "pressed").</summary>
    public static string StateName(AccessibleStates state) => state switch
    {
        AccessibleStates.MultiLine => "multi-line",
        AccessibleStates.SingleLine => "single-line",
        _ => state.ToString().ToLowerInvariant(),
    };
}
