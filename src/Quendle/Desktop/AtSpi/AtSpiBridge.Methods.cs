using System.Numerics;
using Tmds.DBus.Protocol;
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;

namespace Quendle.Desktop.AtSpi;

public sealed partial class AtSpiBridge
{
    // an answer worked out on the frame's thread: a reply, an error, or null for a method we do not have
    private sealed record Answer(MessageBuffer? Reply, string? ErrorName = null, string? ErrorText = null);

    public async ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.MessageType != MessageType.MethodCall)
        {
            return;
        }

        var path = request.PathAsString ?? "";
        var face = request.InterfaceAsString ?? "";
        var member = request.MemberAsString ?? "";
        var arguments = ReadArguments(request);
        if (face == AtSpiNames.Introspectable && member == "Introspect")
        {
            ReplyIntrospection(context);
            return;
        }

        var done = new TaskCompletionSource<Answer?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _host.Post(() =>
        {
            try
            {
                done.TrySetResult(AnswerCall(context, path, face, member, arguments));
            }
            catch (Exception error)
            {
                done.TrySetException(error);
            }
        });

        Answer? answer;
        try
        {
            answer = await done.Task.WaitAsync(FrameTimeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            answer = new Answer(null, "org.freedesktop.DBus.Error.Timeout", "Quendle did not answer in time.");
        }
        catch (Exception error) when (error is ArgumentException or InvalidOperationException or InvalidCastException or IndexOutOfRangeException)
        {
            answer = new Answer(null, "org.freedesktop.DBus.Error.Failed", error.Message);
        }

        if (context.NoReplyExpected)
        {
            return;
        }

        if (answer is null)
        {
            context.ReplyUnknownMethodError();
        }
        else if (answer.Reply is { } reply)
        {
            context.Reply(reply);
        }
        else
        {
            context.ReplyError(answer.ErrorName, answer.ErrorText);
        }
    }

    // the calls take only numbers, strings, truths and variants
    private static List<object> ReadArguments(Message request)
    {
        var arguments = new List<object>();
        var signature = request.SignatureAsString ?? "";
        var reader = request.GetBodyReader();
        foreach (var type in signature)
        {
            switch (type)
            {
                case 'i': arguments.Add(reader.ReadInt32()); break;
                case 'u': arguments.Add(reader.ReadUInt32()); break;
                case 's': arguments.Add(reader.ReadString()); break;
                case 'b': arguments.Add(reader.ReadBool()); break;
                case 'v': arguments.Add(reader.ReadVariantValue()); break;
                default: return arguments;
            }
        }

        return arguments;
    }

    private static int IntAt(List<object> arguments, int index) => index < arguments.Count
        ? arguments[index] switch { int i => i, uint u => (int)u, _ => 0 }
        : 0;

    private static string StringAt(List<object> arguments, int index) => index < arguments.Count && arguments[index] is string s ? s : "";

    private Answer? AnswerCall(MethodContext context, string path, string face, string member, List<object> arguments)
    {
        if (path == AtSpiNames.CachePath && face == AtSpiNames.Cache && member == "GetItems")
        {
            // nothing is cached ahead: a client asks for what it reads, as it reads it
            return Reply(context, "a((so)(so)(so)iiassusau)", static (ref MessageWriter writer) => writer.WriteArrayEnd(writer.WriteArrayStart(DBusType.Struct)));
        }

        var node = Resolve(path, out var found);
        if (!found)
        {
            // a card deleted a moment ago: a screen reader asks its state and learns it is gone
            if (face == AtSpiNames.Accessible && member == "GetState")
            {
                return Reply(context, "au", (ref MessageWriter writer) =>
                {
                    writer.WriteArray(new uint[] { 1u << 6, 0 });
                });
            }

            return new Answer(null, "org.freedesktop.DBus.Error.UnknownObject", $"There is no object at {path}.");
        }

        if (face is AtSpiNames.Action or AtSpiNames.EditableText || member == "GrabFocus")
        {
            // what the client does may change what it reads next, in this very frame
            _readAtBusy = -1;
        }

        return face switch
        {
            AtSpiNames.Properties => AnswerProperties(context, node, member, arguments),
            AtSpiNames.Accessible => AnswerAccessible(context, node, member, arguments),
            AtSpiNames.Application when node is null => AnswerApplication(context, member),
            AtSpiNames.Component when node is not null => AnswerComponent(context, node, member, arguments),
            AtSpiNames.Action when node is not null => AnswerAction(context, node, member, arguments),
            AtSpiNames.Text when node is not null && AccessibleView.TextOf(node) is { } field => AnswerText(context, node, field, member, arguments),
            AtSpiNames.EditableText when node is not null && AccessibleView.TextOf(node) is { } field => AnswerEditable(field, context, member, arguments),
            _ => null,
        };
    }

    private List<string> InterfacesOf(GameObject? node)
    {
        var faces = new List<string> { AtSpiNames.Accessible };
        if (node is null)
        {
            faces.Add(AtSpiNames.Application);
            return faces;
        }

        faces.Add(AtSpiNames.Component);
        if (ActionsOf(node).Count > 0)
        {
            faces.Add(AtSpiNames.Action);
        }

        if (AccessibleView.TextOf(node) is not null)
        {
            faces.Add(AtSpiNames.Text);
            faces.Add(AtSpiNames.EditableText);
        }

        return faces;
    }

    private Answer AnswerProperties(MethodContext context, GameObject? node, string member, List<object> arguments)
    {
        var face = StringAt(arguments, 0);
        switch (member)
        {
            case "Get":
            {
                var name = StringAt(arguments, 1);
                return PropertyNames(face, node).Contains(name)
                    ? Reply(context, "v", (ref MessageWriter writer) => WriteProperty(ref writer, node, face, name))
                    : new Answer(null, "org.freedesktop.DBus.Error.UnknownProperty", $"{face} has no property {name}.");
            }

            case "GetAll":
            {
                return Reply(context, "a{sv}", (ref MessageWriter writer) =>
                {
                    var all = writer.WriteDictionaryStart();
                    foreach (var name in PropertyNames(face, node))
                    {
                        writer.WriteDictionaryEntryStart();
                        writer.WriteString(name);
                        WriteProperty(ref writer, node, face, name);
                    }

                    writer.WriteDictionaryEnd(all);
                });
            }

            case "Set":
            {
                // the registry numbers the applications it holds
                if (node is null && face == AtSpiNames.Application && StringAt(arguments, 1) == "Id" && arguments.Count > 2 && arguments[2] is VariantValue value)
                {
                    _applicationId = value.GetInt32();
                }

                return Reply(context, null, static (ref MessageWriter _) => { });
            }

            default:
                return new Answer(null, "org.freedesktop.DBus.Error.UnknownMethod", member);
        }
    }

    private string[] PropertyNames(string face, GameObject? node) => face switch
    {
        AtSpiNames.Accessible => ["Name", "Description", "Parent", "ChildCount", "Locale", "AccessibleId", "HelpText"],
        AtSpiNames.Application when node is null => ["ToolkitName", "Version", "AtspiVersion", "Id"],
        AtSpiNames.Action => ["NActions"],
        AtSpiNames.Text when node is not null && AccessibleView.TextOf(node) is not null => ["CharacterCount", "CaretOffset"],
        _ => [],
    };

    // writes the property as a variant; false for one the interface does not have
    private bool WriteProperty(ref MessageWriter writer, GameObject? node, string face, string name)
    {
        switch (face, name)
        {
            case (AtSpiNames.Accessible, "Name"):
                writer.WriteVariantString(node is null ? "Quendle" : AccessibleView.NameOf(node));
                return true;
            case (AtSpiNames.Accessible, "Description"):
                writer.WriteVariantString(node is null ? "" : AccessibleView.DescriptionOf(node));
                return true;
            case (AtSpiNames.Accessible, "Parent"):
                writer.WriteSignature("(so)");
                WriteParent(ref writer, node);
                return true;
            case (AtSpiNames.Accessible, "ChildCount"):
                writer.WriteVariantInt32(ChildrenOf(node).Count);
                return true;
            case (AtSpiNames.Accessible, "Locale"):
                writer.WriteVariantString(System.Globalization.CultureInfo.CurrentUICulture.Name.Replace('-', '_'));
                return true;
            case (AtSpiNames.Accessible, "AccessibleId"):
                writer.WriteVariantString(node?.Name ?? "");
                return true;
            case (AtSpiNames.Accessible, "HelpText"):
                writer.WriteVariantString("");
                return true;
            case (AtSpiNames.Application, "ToolkitName"):
                writer.WriteVariantString("Quendle");
                return true;
            case (AtSpiNames.Application, "Version"):
                writer.WriteVariantString(typeof(AtSpiBridge).Assembly.GetName().Version?.ToString() ?? "1.0");
                return true;
            case (AtSpiNames.Application, "AtspiVersion"):
                writer.WriteVariantString("2.1");
                return true;
            case (AtSpiNames.Application, "Id"):
                writer.WriteVariantInt32(_applicationId);
                return true;
            case (AtSpiNames.Action, "NActions") when node is not null:
                writer.WriteVariantInt32(ActionsOf(node).Count);
                return true;
            case (AtSpiNames.Text, "CharacterCount") when node is not null && AccessibleView.TextOf(node) is { } field:
                writer.WriteVariantInt32(TextOffsets.Length(field.Text));
                return true;
            case (AtSpiNames.Text, "CaretOffset") when node is not null && AccessibleView.TextOf(node) is { } field:
                writer.WriteVariantInt32(TextOffsets.ToCharacters(field.Text, field.CaretIndex));
                return true;
            default:
                return false;
        }
    }

    private Answer? AnswerApplication(MethodContext context, string member)
    {
        if (member != "GetLocale")
        {
            return null;
        }

        return Reply(context, "s", (ref MessageWriter writer) =>
        {
            writer.WriteString(System.Globalization.CultureInfo.CurrentUICulture.Name.Replace('-', '_'));
        });
    }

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
                    WriteReference(ref writer, index >= 0 && index < children.Count ? children[index] : null, isNull: index < 0 || index >= children.Count);
                });
            }

            case "GetChildren":
            {
                var children = ChildrenOf(node);
                return Reply(context, "a(so)", (ref MessageWriter writer) =>
                {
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

    private Answer? AnswerComponent(MethodContext context, GameObject node, string member, List<object> arguments)
    {
        var extents = AccessibleView.ExtentsOf(node, _host.Ui);
        switch (member)
        {
            case "GetExtents":
            {
                return Reply(context, "(iiii)", (ref MessageWriter writer) =>
                {
                    writer.WriteStructureStart();
                    WriteRect(ref writer, extents);
                });
            }

            case "GetPosition":
            {
                return Reply(context, "ii", (ref MessageWriter writer) =>
                {
                    writer.WriteInt32((int)extents.X);
                    writer.WriteInt32((int)extents.Y);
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
                    writer.WriteBool(extents.Contains(new Vector2(IntAt(arguments, 0), IntAt(arguments, 1))));
                });
            }

            case "GetAccessibleAtPoint":
            {
                var hit = AccessibleView.DescribedAtOrAbove(_host.Ui.HitTest(new Vector2(IntAt(arguments, 0), IntAt(arguments, 1))));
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
                if (focusable is not null)
                {
                    _host.Ui.FocusFromKeyboard(focusable);
                }

                return Reply(context, "b", (ref MessageWriter writer) =>
                {
                    writer.WriteBool(focusable is not null);
                });
            }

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
        var index = IntAt(arguments, 0);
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

    private static void WriteRect(ref MessageWriter writer, Vorrant.Engine.Rect rect)
    {
        writer.WriteInt32((int)MathF.Round(rect.X));
        writer.WriteInt32((int)MathF.Round(rect.Y));
        writer.WriteInt32((int)MathF.Round(rect.Width));
        writer.WriteInt32((int)MathF.Round(rect.Height));
    }

    private void WriteReference(ref MessageWriter writer, GameObject? node, bool isNull = false)
    {
        writer.WriteStructureStart();
        writer.WriteString(BusName);
        writer.WriteObjectPath(isNull ? AtSpiNames.NullPath : PathOf(node));
    }

    private void WriteParent(ref MessageWriter writer, GameObject? node)
    {
        if (node is null)
        {
            writer.WriteStructureStart();
            writer.WriteString(_desktop.Service);
            writer.WriteObjectPath(_desktop.Path);
            return;
        }

        WriteReference(ref writer, AccessibleView.ParentOf(node));
    }

    private int IndexInParent(GameObject? node)
    {
        if (node is null)
        {
            return -1;
        }

        var siblings = ChildrenOf(AccessibleView.ParentOf(node));
        return siblings.IndexOf(node);
    }

    private readonly List<AccessibleAction> _actions = [];

    // children read since the last busy frame: nothing that could change them has happened since, so a client
    // walking a long chain one index at a time does not make each question walk it again
    private readonly Dictionary<GameObject, List<GameObject>> _childrenRead = new(ReferenceEqualityComparer.Instance);
    private List<GameObject>? _topLevelsRead;
    private long _readAtBusy = -1;

    private List<GameObject> ChildrenOf(GameObject? node)
    {
        if (_readAtBusy != _host.BusyFrames)
        {
            _childrenRead.Clear();
            _topLevelsRead = null;
            _readAtBusy = _host.BusyFrames;
        }

        var known = node is null ? _topLevelsRead : _childrenRead.GetValueOrDefault(node);
        if (known is not null)
        {
            return known;
        }

        var children = new List<GameObject>();
        if (node is null)
        {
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

    private List<AccessibleAction> ActionsOf(GameObject node)
    {
        _actions.Clear();
        AccessibleView.ActionsOf(node, _actions);
        return _actions;
    }

    private AccessibleStates StatesOf(GameObject node)
    {
        var states = AccessibleView.StatesOf(node, _host.Ui);
        if (AccessibleView.RoleOf(node) == AccessibleRole.Frame && !AnyDialogShown())
        {
            states |= AccessibleStates.Active;
        }

        return states;
    }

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

    private static void ReplyIntrospection(MethodContext context)
    {
        var writer = context.CreateReplyWriter("s");
        writer.WriteString("""
            <!DOCTYPE node PUBLIC "-//freedesktop//DTD D-BUS Object Introspection 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/introspect.dtd">
            <node><interface name="org.a11y.atspi.Accessible"/><interface name="org.a11y.atspi.Component"/></node>
            """);
        context.Reply(writer.CreateMessage());
        writer.Dispose();
    }

    // a reply's body is written in place: the writer is a ref struct, so it is handed on by reference
    private delegate void WriteBody(ref MessageWriter writer);

    private static Answer Reply(MethodContext context, string? signature, WriteBody body)
    {
        var writer = context.CreateReplyWriter(signature);
        try
        {
            body(ref writer);
            return new Answer(writer.CreateMessage());
        }
        finally
        {
            writer.Dispose();
        }
    }
}
