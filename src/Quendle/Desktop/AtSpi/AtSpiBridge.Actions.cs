/*
 * Answers accessibility clients' D-Bus calls about where a node is and what can be done with it.
 * AnswerComponent handles geometry, hit testing and focus, and AnswerAction lists and runs the
 * node's actions. Both pick a case by member name and return null for a name they do not handle.
 * Extents and hit tests work in window coordinates, so WindowOrigin supplies the offset that
 * InCoordinates adds on the way out and WindowPoint subtracts on the way in.
 */
using System.Numerics;
using Tmds.DBus.Protocol;
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;

namespace Quendle.Desktop.AtSpi;

public sealed partial class AtSpiBridge
{
    // the bus's coordinate types: from the screen's corner, the window's, the parent's
    private const int ScreenCoordinates = 0;
    private const int ParentCoordinates = 2;

    /// <summary>
    /// Where the window's corner stands in the coordinates a client asked for: the window's place on the screen,
    /// the window itself, or less the parent's corner. The window tells its place (kept a moment, so a client
    /// asking for every character does not ask the display each time).
    /// </summary>
    private Vector2 WindowOrigin(GameObject node, int coordinates)
    {
        switch (coordinates)
        {
            case ScreenCoordinates:
            {
                var placement = _host.Backend.Window.Placement;
                return new Vector2(placement.X, placement.Y);
            }

            // A node with no parent fails the guard and drops to the default, so its answer stays
            // in window coordinates.
            case ParentCoordinates when AccessibleView.ParentOf(node) is { } parent:
            {
                var corner = AccessibleView.ExtentsOf(parent, _host.Ui);
                // Negated because callers add the origin: a child at x 50 in a parent at x 30
                // comes out as 50 + (-30) = 20.
                return new Vector2(-corner.X, -corner.Y);
            }

            // Window coordinates land here, as does a coordinate type that is not known; a zero
            // origin leaves the point as it is.
            default:
                return Vector2.Zero;
        }
    }

    /// <summary>
    /// Shifts the place only and keeps the size: with the window at (100, 40), a node at (10, 20)
    /// is told as (110, 60) on the screen.
    /// </summary>
    private Rect InCoordinates(GameObject node, Rect window, int coordinates)
    {
        var origin = WindowOrigin(node, coordinates);
        return new Rect(window.X + origin.X, window.Y + origin.Y, window.Width, window.Height);
    }

    /// <summary>
    /// The inverse of InCoordinates: screen point (110, 60) with the window at (100, 40) gives (10,
    /// 20). The point is in arguments 0 and 1; coordinatesAt is the index of the coordinate type.
    /// </summary>
    private Vector2 WindowPoint(GameObject node, List<object> arguments, int coordinatesAt) =>
        new Vector2(IntAt(arguments, 0), IntAt(arguments, 1)) - WindowOrigin(node, IntAt(arguments, coordinatesAt));

    private Answer? AnswerComponent(MethodContext context, GameObject node, string member, List<object> arguments)
    {
        var extents = AccessibleView.ExtentsOf(node, _host.Ui);
        switch (member)
        {
            case "GetExtents":
            {
                var asked = InCoordinates(node, extents, IntAt(arguments, 0));
                return Reply(context, "(iiii)", (ref MessageWriter writer) =>
                {
                    writer.WriteStructureStart();
                    WriteRect(ref writer, asked);
                });
            }

            case "GetPosition":
            {
                var asked = InCoordinates(node, extents, IntAt(arguments, 0));
                return Reply(context, "ii", (ref MessageWriter writer) =>
                {
                    // MathF.Round takes halves to the even number, so 10.5 is told as 10 and 11.5
                    // as 12.
                    writer.WriteInt32((int)MathF.Round(asked.X));
                    writer.WriteInt32((int)MathF.Round(asked.Y));
                });
            }

            case "GetSize":
            {
                return Reply(context, "ii", (ref MessageWriter writer) =>
                {
                    writer.WriteInt32((int)extents.Width);
                    writer.WriteInt32((int)extents.Height);
                });
            }

            case "Contains":
            {
                return Reply(context, "b", (ref MessageWriter writer) =>
                {
                    writer.WriteBool(extents.Contains(WindowPoint(node, arguments, 2)));
                });
            }

            case "GetAccessibleAtPoint":
            {
                // The hit test covers the whole UI and may land on a node clients are not told of,
                // so the hit climbs to the nearest described one.
                var hit = AccessibleView.DescribedAtOrAbove(_host.Ui.HitTest(WindowPoint(node, arguments, 2)));
                // Something outside this node, such as a window lying over it, can be hit at that
                // point; the reply is then the null reference.
                var inside = hit is not null && (hit == node || hit.IsDescendantOf(node));
                return Reply(context, "(so)", (ref MessageWriter writer) =>
                {
                    WriteReference(ref writer, inside ? hit : null, isNull: !inside);
                });
            }

            case "GetLayer":
            {
                var role = AccessibleView.RoleOf(node);
                return Reply(context, "u", (ref MessageWriter writer) =>
                {
                    writer.WriteUInt32(role is AccessibleRole.Frame or AccessibleRole.Dialog ? 7u : 3u);
                });
            }

            case "GetMDIZOrder":
            {
                return Reply(context, "n", (ref MessageWriter writer) =>
                {
                    writer.WriteInt16(0);
                });
            }

            case "GetAlpha":
            {
                return Reply(context, "d", (ref MessageWriter writer) =>
                {
                    writer.WriteDouble(1);
                });
            }

            case "GrabFocus":
            {
                var focusable = FocusableOn(node);
                // True in the reply means a focusable node was found and asked to take focus;
                // whether focus arrived is not checked.
                if (focusable is not null)
                {
                    _host.Ui.FocusFromKeyboard(focusable);
                }

                return Reply(context, "b", (ref MessageWriter writer) =>
                {
                    writer.WriteBool(focusable is not null);
                });
            }

            // Requests to move, resize or scroll are refused with false and change nothing; left
            // to the default they would return null.
            case "SetExtents" or "SetPosition" or "SetSize" or "ScrollTo" or "ScrollToPoint":
            {
                return Reply(context, "b", (ref MessageWriter writer) =>
                {
                    writer.WriteBool(false);
                });
            }

            default:
                return null;
        }
    }

    private Answer? AnswerAction(MethodContext context, GameObject node, string member, List<object> arguments)
    {
        var actions = ActionsOf(node);
        // Read before the member is known, so for GetActions too, which carries no index; IntAt
        // has to cope with that.
        var index = IntAt(arguments, 0);
        // An index outside the list gives null instead of throwing: with two actions, -1 and 2
        // both lead to an empty string or false below.
        var action = index >= 0 && index < actions.Count ? actions[index] : null;
        switch (member)
        {
            case "GetActions":
            {
                return Reply(context, "a(sss)", (ref MessageWriter writer) =>
                {
                    var array = writer.WriteArrayStart(DBusType.Struct);
                    foreach (var each in actions)
                    {
                        // D-Bus aligns each struct to eight bytes, so this must come before the
                        // fields of every entry.
                        writer.WriteStructureStart();
                        writer.WriteString(each.Name);
                        writer.WriteString(each.Description);
                        writer.WriteString(each.KeyBinding);
                    }

                    writer.WriteArrayEnd(array);
                });
            }

            case "GetName" or "GetLocalizedName" or "GetDescription" or "GetKeyBinding":
            {
                return Reply(context, "s", (ref MessageWriter writer) =>
                {
                    // GetName and GetLocalizedName share the last arm and give the same text.
                    writer.WriteString(action is null ? "" : member switch
                    {
                        "GetDescription" => action.Description,
                        "GetKeyBinding" => action.KeyBinding,
                        _ => action.Name,
                    });
                });
            }

            case "DoAction":
            {
                // The action runs before the reply is made, so an exception from it means no reply
                // is made here. True tells only that the index named an action.
                action?.Run();
                return Reply(context, "b", (ref MessageWriter writer) =>
                {
                    writer.WriteBool(action is not null);
                });
            }

            default:
                return null;
        }
    }
}
