/*
 * Answers the D-Bus method calls a screen reader or other client makes on the accessible objects.
 * HandleMethodAsync takes the call apart, posts AnswerCall to the host so that the tree is read on
 * the frame's thread, waits for the Answer with a time limit and sends it. AnswerCall turns the
 * path into a node and picks an answering method by interface; a null result travels back and
 * becomes the unknown-method error. Reply builds message bodies for the answering methods. The
 * child lists kept between calls are marked stale here, through _readAtBusy, when a call may
 * change the tree.
 */
using System.Numerics;
using Tmds.DBus.Protocol;
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;

namespace Quendle.Desktop.AtSpi;

public sealed partial class AtSpiBridge
{
    // an answer worked out on the frame's thread: a reply, an error, or null for a method we do not have
    private sealed record Answer(MessageBuffer? Reply, string? ErrorName = null, string? ErrorText = null);

    /// <summary>
    /// Runs on the caller's side of the bridge and touches no node itself: the tree belongs to the
    /// frame's thread, so only the posted work reads it.
    /// </summary>
    public async ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.MessageType != MessageType.MethodCall)
        {
            return;
        }

        // Path, names and arguments are taken out before the first await, because the body reader
        // is a ref struct and cannot be carried into the posted lambda.
        var path = request.PathAsString ?? "";
        var face = request.InterfaceAsString ?? "";
        var member = request.MemberAsString ?? "";
        var arguments = ReadArguments(request);
        // The introspection text is fixed and needs no node, so it is answered at once without
        // waiting for a frame.
        if (face == AtSpiNames.Introspectable && member == "Introspect")
        {
            ReplyIntrospection(context);
            return;
        }

        // Without asynchronous continuations, setting the result could run the rest of this
        // method, sending included, inside the frame's own work.
        var done = new TaskCompletionSource<Answer?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _host.Post(() =>
        {
            try
            {
                done.TrySetResult(AnswerCall(context, path, face, member, arguments));
            }
            catch (Exception error)
            {
                // The exception is carried to the awaiting side, so it becomes an error reply
                // there and does not escape into the host's queue.
                done.TrySetException(error);
            }
        });

        Answer? answer;
        try
        {
            // The limit ends only the wait. The posted work is not cancelled, so a call answered
            // with a timeout may still take effect later; its result then goes unread.
            answer = await done.Task.WaitAsync(FrameTimeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            answer = new Answer(null, "org.freedesktop.DBus.Error.Timeout", "Quendle did not answer in time.");
        }
        catch (Exception error)
        {
            // a fault in one answer is that answer's error: the bridge and the app go on
            answer = new Answer(null, "org.freedesktop.DBus.Error.Failed", error.Message);
        }

        // Tested after the work, so a call that wants no reply still has its effect.
        if (context.NoReplyExpected)
        {
            return;
        }

        // Three outcomes: null is a method we do not have, a Reply is a finished message, and an
        // Answer without a Reply carries an error name and text.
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
        // Values lie in the body in signature order, so the first type not handled ends the
        // reading: "iias" yields two numbers and stops at the array. Arguments left out this way
        // look missing to IntAt and StringAt.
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

    /// <summary>
    /// A missing argument or one of another type reads as 0, so callers cannot tell it from a 0
    /// that was sent.
    /// </summary>
    private static int IntAt(List<object> arguments, int index) => index < arguments.Count
        ? arguments[index] switch { int i => i, uint u => (int)u, _ => 0 }
        : 0;

    private static string StringAt(List<object> arguments, int index) => index < arguments.Count && arguments[index] is string s ? s : "";

    /// <summary>
    /// Works on the frame's thread. Returns null when the object exists but has no such interface
    /// or method, and an error Answer when the object itself is unknown.
    /// </summary>
    private Answer? AnswerCall(MethodContext context, string path, string face, string member, List<object> arguments)
    {
        // Answered before Resolve, since this path stands for the cache and not for a node. The
        // array is closed as soon as it is opened, but the signature must still spell out its
        // element type.
        if (path == AtSpiNames.CachePath && face == AtSpiNames.Cache && member == "GetItems")
        {
            // nothing is cached ahead: a client asks for what it reads, as it reads it
            return Reply(context, "a((so)(so)(so)iiassusau)", static (ref MessageWriter writer) => writer.WriteArrayEnd(writer.WriteArrayStart(DBusType.Struct)));
        }

        // what changed since the frame began is told before anything is read of it
        _host.Ui.Accessibility.TellGathered();
        // A null node with found true is the application itself; only found tells that apart from
        // a path that leads nowhere.
        var node = Resolve(path, out var found);
        if (!found)
        {
            // a card deleted a moment ago: a screen reader asks its state and learns it is gone
            if (face == AtSpiNames.Accessible && member == "GetState")
            {
                return Reply(context, "au", (ref MessageWriter writer) =>
                {
                    // States travel as two 32-bit words, low word first. Bit 6 is the defunct
                    // state, so the words sent are 64 and 0.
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

        // A guard that fails falls through to null: Text asked of a node without a text field is
        // answered as an unknown method. Properties and Accessible also take the null node.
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

    /// <summary>
    /// Tells a client what it may call, so it has to stay in step with the interface switch in
    /// AnswerCall.
    /// </summary>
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

    /// <summary>
    /// Sends its message directly instead of returning an Answer, because it runs outside the
    /// posted work.
    /// </summary>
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

    /// <summary>
    /// The body runs at once, so its lambda reads the node on the frame's thread and not when the
    /// message is sent. A null signature makes a reply without values. The message must be created
    /// before the writer is disposed, which happens even when the body throws.
    /// </summary>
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
