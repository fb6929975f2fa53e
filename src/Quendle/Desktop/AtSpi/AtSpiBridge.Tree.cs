/*
 * Answers questions about the shape of the accessible tree: children, parents, roles, states and
 * references. A null node stands for the application throughout, and its children are the top
 * levels of the active scene. AnswerAccessible builds the replies, and those about children go
 * through ChildrenOf, which keeps the lists it has read until the host's BusyFrames count moves or
 * AnswerCall marks them stale. Those kept lists and the one action list are shared with the other
 * answering methods, so all of this must run on the frame's thread.
 */
using System.Numerics;
using Tmds.DBus.Protocol;
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;

namespace Quendle.Desktop.AtSpi;

public sealed partial class AtSpiBridge
{
    private Answer? AnswerAccessible(MethodContext context, GameObject? node, string member, List<object> arguments)
    {
        switch (member)
        {
            case "GetChildAtIndex":
            {
                var children = ChildrenOf(node);
                var index = IntAt(arguments, 0);
                return Reply(context, "(so)", (ref MessageWriter writer) =>
                {
                    // A null node would be written as the application, so an index out of range
                    // needs the isNull flag to become the null path. With 3 children, index 3 or
                    // -1 gives the null path.
                    WriteReference(ref writer, index >= 0 && index < children.Count ? children[index] : null, isNull: index < 0 || index >= children.Count);
                });
            }

            case "GetChildren":
            {
                var children = ChildrenOf(node);
                return Reply(context, "a(so)", (ref MessageWriter writer) =>
                {
                    // The element type matters even before the first child: structs are aligned to
                    // 8 bytes in a D-Bus array.
                    var array = writer.WriteArrayStart(DBusType.Struct);
                    foreach (var child in children)
                    {
                        WriteReference(ref writer, child);
                    }

                    writer.WriteArrayEnd(array);
                });
            }

            case "GetIndexInParent":
            {
                return Reply(context, "i", (ref MessageWriter writer) =>
                {
                    writer.WriteInt32(IndexInParent(node));
                });
            }

            case "GetRelationSet":
            {
                return Reply(context, "a(ua(so))", (ref MessageWriter writer) =>
                {
                    // No relations are told, so the array is closed empty.
                    writer.WriteArrayEnd(writer.WriteArrayStart(DBusType.Struct));
                });
            }

            case "GetRole":
            {
                return Reply(context, "u", (ref MessageWriter writer) =>
                {
                    writer.WriteUInt32(node is null ? AtSpiNames.RoleApplication : AtSpiNames.RoleNumber(AccessibleView.RoleOf(node)));
                });
            }

            case "GetRoleName" or "GetLocalizedRoleName":
            {
                return Reply(context, "s", (ref MessageWriter writer) =>
                {
                    writer.WriteString(node is null ? "application" : AtSpiNames.RoleName(AccessibleView.RoleOf(node)));
                });
            }

            case "GetState":
            {
                // The states are split into two 32-bit words and sent low word first, as clients
                // expect. The application has none set.
                var (low, high) = node is null ? (0u, 0u) : AtSpiNames.StateWords(StatesOf(node));
                return Reply(context, "au", (ref MessageWriter writer) =>
                {
                    writer.WriteArray(new[] { low, high });
                });
            }

            case "GetAttributes":
            {
                return Reply(context, "a{ss}", (ref MessageWriter writer) =>
                {
                    // The toolkit entry goes out for the application and for nodes alike; only a
                    // notification adds a second one.
                    var attributes = writer.WriteDictionaryStart();
                    writer.WriteDictionaryEntryStart();
                    writer.WriteString("toolkit");
                    writer.WriteString("Quendle");
                    if (node is not null && AccessibleView.RoleOf(node) == AccessibleRole.Notification)
                    {
                        // what a notice says is a live region: read as it comes, without the focus moving
                        writer.WriteDictionaryEntryStart();
                        writer.WriteString("container-live");
                        writer.WriteString("polite");
                    }

                    writer.WriteDictionaryEnd(attributes);
                });
            }

            case "GetApplication":
            {
                return Reply(context, "(so)", (ref MessageWriter writer) =>
                {
                    // A null node is written as the application's own reference, which is the
                    // answer whichever node was asked.
                    WriteReference(ref writer, null);
                });
            }

            case "GetInterfaces":
            {
                return Reply(context, "as", (ref MessageWriter writer) =>
                {
                    writer.WriteArray(InterfacesOf(node).ToArray());
                });
            }

            default:
                return null;
        }
    }

    /// <summary>
    /// Writes four integers and no struct start, to match "iiii". Each value is rounded on its own,
    /// halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static void WriteRect(ref MessageWriter writer, Vorrant.Engine.Rect rect)
    {
        writer.WriteInt32((int)MathF.Round(rect.X));
        writer.WriteInt32((int)MathF.Round(rect.Y));
        writer.WriteInt32((int)MathF.Round(rect.Width));
        writer.WriteInt32((int)MathF.Round(rect.Height));
    }

    /// <summary>
    /// A reference is a bus name and an object path. A null node means the application; isNull
    /// means no object at all, and then the node is not looked at.
    /// </summary>
    private void WriteReference(ref MessageWriter writer, GameObject? node, bool isNull = false)
    {
        writer.WriteStructureStart();
        writer.WriteString(BusName);
        writer.WriteObjectPath(isNull ? AtSpiNames.NullPath : PathOf(node));
    }

    /// <summary>
    /// The application's parent is the desktop, which lives under another bus name, so it cannot be
    /// written with WriteReference and our own BusName.
    /// </summary>
    private void WriteParent(ref MessageWriter writer, GameObject? node)
    {
        if (node is null)
        {
            writer.WriteStructureStart();
            writer.WriteString(_desktop.Service);
            writer.WriteObjectPath(_desktop.Path);
            return;
        }

        // When ParentOf gives null, the reference written is the application's.
        WriteReference(ref writer, AccessibleView.ParentOf(node));
    }

    /// <summary>
    /// Gives -1 for the application, and also for a node its parent does not list among its
    /// accessible children.
    /// </summary>
    private int IndexInParent(GameObject? node)
    {
        if (node is null)
        {
            return -1;
        }

        var siblings = ChildrenOf(AccessibleView.ParentOf(node));
        return siblings.IndexOf(node);
    }

    /// <summary>
    /// One list, refilled by each ActionsOf call.
    /// </summary>
    private readonly List<AccessibleAction> _actions = [];

    // children read since the last busy frame: nothing that could change them has happened since, so a client
    // walking a long chain one index at a time does not make each question walk it again
    private readonly Dictionary<GameObject, List<GameObject>> _childrenRead = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The application is the null node, which cannot be a dictionary key, so its children are kept
    /// apart. Null means not read yet, while an empty list is a real answer.
    /// </summary>
    private List<GameObject>? _topLevelsRead;
    /// <summary>
    /// The BusyFrames count at which the kept lists were read; -1 marks them as stale.
    /// </summary>
    private long _readAtBusy = -1;

    /// <summary>
    /// Returns the kept list itself and not a copy, so callers must only read it.
    /// </summary>
    private List<GameObject> ChildrenOf(GameObject? node)
    {
        // One stamp covers every kept list: read at count 12 and asked again at 13, they are all
        // dropped together. The stamp is set before reading, so nested questions in the same frame
        // share the result.
        if (_readAtBusy != _host.BusyFrames)
        {
            _childrenRead.Clear();
            _topLevelsRead = null;
            _readAtBusy = _host.BusyFrames;
        }

        var known = node is null ? _topLevelsRead : _childrenRead.GetValueOrDefault(node);
        // An empty list counts as known, so a node without children is not walked again either.
        if (known is not null)
        {
            return known;
        }

        var children = new List<GameObject>();
        if (node is null)
        {
            // Without an active scene the list stays empty, and that too is kept.
            if (_host.Scenes.ActiveScene is { } scene)
            {
                AccessibleView.TopLevelsOf(scene, children);
            }

            _topLevelsRead = children;
        }
        else
        {
            AccessibleView.ChildrenOf(node, children);
            _childrenRead[node] = children;
        }

        // the listener keeps what it told, so a change can be told as a change
        _listener.Saw(node, children);
        return children;
    }

    /// <summary>
    /// The result is valid only until the next call clears it. Copy it to keep it across another
    /// question about actions.
    /// </summary>
    private List<AccessibleAction> ActionsOf(GameObject node)
    {
        _actions.Clear();
        AccessibleView.ActionsOf(node, _actions);
        return _actions;
    }

    /// <summary>
    /// Adds Active to what the view reports: a frame counts as active only while no dialog is shown
    /// among the top levels.
    /// </summary>
    private AccessibleStates StatesOf(GameObject node)
    {
        var states = AccessibleView.StatesOf(node, _host.Ui);
        if (AccessibleView.RoleOf(node) == AccessibleRole.Frame && !AnyDialogShown())
        {
            states |= AccessibleStates.Active;
        }

        return states;
    }

    /// <summary>
    /// Looks at the top levels only, not deeper. It asks through ChildrenOf, so it may fill the
    /// kept list and tell the listener.
    /// </summary>
    private bool AnyDialogShown()
    {
        foreach (var top in ChildrenOf(null))
        {
            if (AccessibleView.RoleOf(top) == AccessibleRole.Dialog)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Returns the first component that can take the keyboard now, or null. A focus ring target
    /// that cannot take focus is passed over and the search goes on, while a focusable that is no
    /// ring target is accepted as it is.
    /// </summary>
    private static Vorrant.Engine.UI.IKeyboardFocusable? FocusableOn(GameObject node)
    {
        foreach (var component in node.Components)
        {
            if (component is Vorrant.Engine.UI.IKeyboardFocusable focusable
                && (focusable is not Vorrant.Engine.UI.IFocusRingTarget target || target.CanTakeFocus))
            {
                return focusable;
            }
        }

        return null;
    }
}
