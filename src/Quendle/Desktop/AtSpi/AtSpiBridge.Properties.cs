/*
 * Answers property reads and writes on the accessible objects, and the application's locale
 * question. AnswerProperties takes the interface asked about from the first argument, lets
 * PropertyNames decide which properties exist there, and has WriteProperty put the values into the
 * reply. A new property therefore needs an entry in both: the list makes it known, the switch
 * gives it a value. Names, descriptions and child lists pass through the listener on their way
 * out.
 */
using System.Numerics;
using Tmds.DBus.Protocol;
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;

namespace Quendle.Desktop.AtSpi;

public sealed partial class AtSpiBridge
{
    /// <summary>
    /// The interface in the arguments is the one whose property is wanted; the call itself came in
    /// on the Properties interface. Unknown members get their error here, so this never returns
    /// null.
    /// </summary>
    private Answer AnswerProperties(MethodContext context, GameObject? node, string member, List<object> arguments)
    {
        var face = StringAt(arguments, 0);
        switch (member)
        {
            case "Get":
            {
                var name = StringAt(arguments, 1);
                // The name is checked before a body is begun, so an unlisted one gets an error and
                // no half-written variant. "Id" asked of a node, for example, is not listed,
                // because only the application has it.
                return PropertyNames(face, node).Contains(name)
                    ? Reply(context, "v", (ref MessageWriter writer) => WriteProperty(ref writer, node, face, name))
                    : new Answer(null, "org.freedesktop.DBus.Error.UnknownProperty", $"{face} has no property {name}.");
            }

            case "GetAll":
            {
                return Reply(context, "a{sv}", (ref MessageWriter writer) =>
                {
                    // Each entry is a key followed by exactly one variant. An interface without
                    // listed properties gives an empty dictionary, not an error as Get does.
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
                    // Kept only to be handed back when the "Id" property is read.
                    _applicationId = value.GetInt32();
                }

                // Acknowledged with an empty reply, also for a property that is not stored here.
                return Reply(context, null, static (ref MessageWriter _) => { });
            }

            default:
                return new Answer(null, "org.freedesktop.DBus.Error.UnknownMethod", member);
        }
    }

    /// <summary>
    /// The order here is the order GetAll sends. Application properties exist only on the null
    /// node, and Text properties only on a node that has a text field.
    /// </summary>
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
                // What the listener hands back is what gets written, so it knows which name the
                // client was last told.
                writer.WriteVariantString(node is null ? "Quendle" : _listener.SawName(node, AccessibleView.NameOf(node)));
                return true;
            case (AtSpiNames.Accessible, "Description"):
                writer.WriteVariantString(node is null ? "" : _listener.SawDescription(node, AccessibleView.DescriptionOf(node)));
                return true;
            case (AtSpiNames.Accessible, "Parent"):
                // A variant is a signature followed by its value. The reference is a struct
                // written by hand, so its signature must be written first; the WriteVariant calls
                // below do both.
                writer.WriteSignature("(so)");
                WriteParent(ref writer, node);
                return true;
            case (AtSpiNames.Accessible, "ChildCount"):
                // Counted from the same kept list that GetChildAtIndex uses, so count and indexes
                // agree while that list holds.
                writer.WriteVariantInt32(ChildrenOf(node).Count);
                return true;
            case (AtSpiNames.Accessible, "Locale"):
                // Cultures are written with a hyphen and POSIX locales with an underscore: "en-GB"
                // goes out as "en_GB".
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
                // Falls back to "1.0" when the assembly carries no version.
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
                // The bus counts characters, not UTF-16 units: "a", an emoji of two units and "b"
                // make 4 units but 3 characters.
                writer.WriteVariantInt32(TextOffsets.Length(field.Text));
                return true;
            case (AtSpiNames.Text, "CaretOffset") when node is not null && AccessibleView.TextOf(node) is { } field:
                // The field keeps its caret as a UTF-16 index. In that same text a caret before
                // "b" is at unit 3 and is sent as 2.
                writer.WriteVariantInt32(TextOffsets.ToCharacters(field.Text, field.CaretIndex));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Only the null node gets here. Any member but GetLocale returns null and so becomes an
    /// unknown-method error.
    /// </summary>
    private Answer? AnswerApplication(MethodContext context, string member)
    {
        if (member != "GetLocale")
        {
            return null;
        }

        return Reply(context, "s", (ref MessageWriter writer) =>
        {
            // Taken on the frame's thread, in the same form as the Locale property.
            writer.WriteString(System.Globalization.CultureInfo.CurrentUICulture.Name.Replace('-', '_'));
        });
    }
}
