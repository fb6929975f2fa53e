using Tmds.DBus.Protocol;
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;

namespace Quendle.Desktop.AtSpi;

public sealed partial class AtSpiBridge
{
    // the assertive and polite levels of an announcement
    private const int Polite = 1;
    private const int Assertive = 2;

    private void Emit(GameObject? source, string face, string member, string detail, int detail1, int detail2, WriteBody writeAny)
    {
        if (_disposed)
        {
            return;
        }

        try
        {
            var writer = _bus.GetMessageWriter();
            try
            {
                writer.WriteSignalHeader(destination: null, path: PathOf(source), @interface: face, member: member, signature: "siiva{sv}");
                writer.WriteString(detail);
                writer.WriteInt32(detail1);
                writer.WriteInt32(detail2);
                writeAny(ref writer);
                writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
                _bus.TrySendMessage(writer.CreateMessage());
            }
            finally
            {
                writer.Dispose();
            }
        }
        catch (Exception error) when (IsBusFailure(error))
        {
            // the bus went away under the frame: nobody is left to tell
            _host.Log.Warning($"The accessibility bus closed: {error.Message}");
            SetListening(false);
        }
    }

    private static void NoData(ref MessageWriter writer) => writer.WriteVariantInt32(0);

    /// <summary>
    /// What the bridge tells while a client listens. It keeps what it last told of each object a client asked
    /// about (its children, a field's text, the focus), so a change goes out as the change it is: the card added
    /// at its place, the characters typed at theirs.
    /// </summary>
    private sealed class Listener(AtSpiBridge bridge) : IAccessibilityListener
    {
        private readonly Dictionary<GameObject, List<GameObject>> _told = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<GameObject, string> _texts = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<GameObject, int> _carets = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<GameObject, (string? Name, string? Description)> _names = new(ReferenceEqualityComparer.Instance);
        private int _namesSweepAt = 256;
        private List<GameObject>? _topLevels;
        private GameObject? _focused;

        public void Reset()
        {
            _told.Clear();
            _texts.Clear();
            _carets.Clear();
            // the names are kept: one that changed while nobody listened is still told against what was read
            _topLevels = null;
            _focused = null;
        }

        /// <summary>Keeps the children a client was just told of, while clients listen.</summary>
        public void Saw(GameObject? node, List<GameObject> children)
        {
            if (!bridge._listening)
            {
                return;
            }

            if (node is null)
            {
                _topLevels = [.. children];
            }
            else
            {
                _told[node] = [.. children];
            }
        }

        /// <summary>
        /// Keeps the name a client was just told, so a change of it can be told; returns it. It is kept even before
        /// the registry has said the client listens: a screen reader reads first and asks for events as it goes.
        /// </summary>
        public string SawName(GameObject node, string name)
        {
            Keep(node, _names.GetValueOrDefault(node) with { Name = name });
            return name;
        }

        /// <summary>Keeps the description a client was just told, as <see cref="SawName"/> does; returns it.</summary>
        public string SawDescription(GameObject node, string description)
        {
            Keep(node, _names.GetValueOrDefault(node) with { Description = description });
            return description;
        }

        // rows of a window built anew leave their names behind: those of objects gone are let go as the table doubles
        private void Keep(GameObject node, (string? Name, string? Description) told)
        {
            _names[node] = told;
            if (_names.Count >= _namesSweepAt)
            {
                foreach (var gone in _names.Keys.Where(static n => n.IsDestroyed).ToList())
                {
                    _names.Remove(gone);
                }

                _namesSweepAt = Math.Max(256, _names.Count * 2);
            }
        }

        // only what a client was told is looked at again: a name nobody read has nothing to correct
        public void NameChanged(GameObject node)
        {
            if (_names.Count == 0 || AccessibleView.DescribedAtOrAbove(node) is not { IsDestroyed: false } described)
            {
                return;
            }

            TellName(described);
            // a field read by the label beside it (the find bar's count), a window by its title
            if (!IsList(described))
            {
                var children = new List<GameObject>();
                AccessibleView.ChildrenOf(described, children);
                foreach (var child in children)
                {
                    TellName(child);
                }
            }
        }

        // a list's rows are told by their own labels; a chain of many cards is not walked for one label beside it
        private static bool IsList(GameObject node) => AccessibleView.RoleOf(node) == AccessibleRole.List;

        private void TellName(GameObject node)
        {
            if (!_names.TryGetValue(node, out var told))
            {
                return;
            }

            var now = told;
            if (told.Name is { } name && AccessibleView.NameOf(node) is var newName && newName != name)
            {
                now.Name = newName;
                bridge.Emit(node, AtSpiNames.ObjectEvents, "PropertyChange", "accessible-name", 0, 0, (ref MessageWriter w) => w.WriteVariantString(newName));
            }

            if (told.Description is { } description && AccessibleView.DescriptionOf(node) is var newDescription && newDescription != description)
            {
                now.Description = newDescription;
                bridge.Emit(node, AtSpiNames.ObjectEvents, "PropertyChange", "accessible-description", 0, 0, (ref MessageWriter w) => w.WriteVariantString(newDescription));
            }

            _names[node] = now;
        }

        public void FocusChanged(GameObject? node)
        {
            var described = AccessibleView.DescribedAtOrAbove(node);
            if (ReferenceEquals(described, _focused))
            {
                return;
            }

            if (_focused is { IsDestroyed: false } previous)
            {
                bridge.Emit(previous, AtSpiNames.ObjectEvents, "StateChanged", "focused", 0, 0, NoData);
            }

            _focused = described;
            if (described is null)
            {
                return;
            }

            if (AccessibleView.TextOf(described) is { } field)
            {
                _texts[described] = field.Text;
            }

            bridge.Emit(described, AtSpiNames.ObjectEvents, "StateChanged", "focused", 1, 0, NoData);
            bridge.Emit(described, AtSpiNames.FocusEvents, "Focus", "", 0, 0, NoData);
        }

        public void StateChanged(GameObject node, AccessibleStates state, bool on) =>
            bridge.Emit(node, AtSpiNames.ObjectEvents, "StateChanged", AtSpiNames.StateName(state), on ? 1 : 0, 0, NoData);

        public void TextChanged(GameObject node, string text)
        {
            var before = _texts.GetValueOrDefault(node) ?? "";
            _texts[node] = text;
            var (start, removed, inserted) = TextDifference.Between(before, text);
            if (removed.Length > 0)
            {
                bridge.Emit(node, AtSpiNames.ObjectEvents, "TextChanged", "delete", TextOffsets.ToCharacters(before, start),
                    TextOffsets.Length(removed), (ref MessageWriter w) => w.WriteVariantString(removed));
            }

            if (inserted.Length > 0)
            {
                bridge.Emit(node, AtSpiNames.ObjectEvents, "TextChanged", "insert", TextOffsets.ToCharacters(text, start),
                    TextOffsets.Length(inserted), (ref MessageWriter w) => w.WriteVariantString(inserted));
            }
        }

        public void CaretMoved(GameObject node, int caret)
        {
            if (_carets.TryGetValue(node, out var told) && told == caret)
            {
                return;
            }

            _carets[node] = caret;
            var text = AccessibleView.TextOf(node)?.Text ?? "";
            bridge.Emit(node, AtSpiNames.ObjectEvents, "TextCaretMoved", "", TextOffsets.ToCharacters(text, caret), 0, NoData);
        }

        public void ChildrenChanged(GameObject node)
        {
            if (node.IsDestroyed || !_told.TryGetValue(node, out var before))
            {
                // nobody asked what it holds: there is nothing to correct
                return;
            }

            var now = new List<GameObject>();
            AccessibleView.ChildrenOf(node, now);
            _told[node] = now;
            TellDifference(node, before, now);
        }

        public void WindowShown(GameObject window, bool shown)
        {
            var name = AccessibleView.NameOf(window);
            if (_topLevels is { } before && bridge._host.Scenes.ActiveScene is { } scene)
            {
                var now = new List<GameObject>();
                AccessibleView.TopLevelsOf(scene, now);
                _topLevels = now;
                TellDifference(null, before, now);
            }

            var frame = bridge._host.Scenes.ActiveScene is { } active ? FirstFrame(active) : null;
            if (shown)
            {
                bridge.Emit(window, AtSpiNames.WindowEvents, "Create", "", 0, 0, (ref MessageWriter w) => w.WriteVariantString(name));
                if (frame is not null && !ReferenceEquals(frame, window))
                {
                    bridge.Emit(frame, AtSpiNames.WindowEvents, "Deactivate", "", 0, 0, (ref MessageWriter w) => w.WriteVariantString(AccessibleView.NameOf(frame)));
                }

                bridge.Emit(window, AtSpiNames.WindowEvents, "Activate", "", 0, 0, (ref MessageWriter w) => w.WriteVariantString(name));
                bridge.Emit(window, AtSpiNames.ObjectEvents, "StateChanged", "active", 1, 0, NoData);
            }
            else
            {
                bridge.Emit(window, AtSpiNames.ObjectEvents, "StateChanged", "active", 0, 0, NoData);
                bridge.Emit(window, AtSpiNames.WindowEvents, "Deactivate", "", 0, 0, (ref MessageWriter w) => w.WriteVariantString(name));
                bridge.Emit(window, AtSpiNames.WindowEvents, "Destroy", "", 0, 0, (ref MessageWriter w) => w.WriteVariantString(name));
                if (frame is not null && !ReferenceEquals(frame, window))
                {
                    bridge.Emit(frame, AtSpiNames.WindowEvents, "Activate", "", 0, 0, (ref MessageWriter w) => w.WriteVariantString(AccessibleView.NameOf(frame)));
                }
            }
        }

        public void Announce(string text, bool assertive) =>
            bridge.Emit(_focused is { IsDestroyed: false } focused ? focused : null, AtSpiNames.ObjectEvents, "Announcement", "",
                assertive ? Assertive : Polite, 0, (ref MessageWriter w) => w.WriteVariantString(text));

        private static GameObject? FirstFrame(Scene scene)
        {
            var tops = new List<GameObject>();
            AccessibleView.TopLevelsOf(scene, tops);
            return tops.FirstOrDefault(static t => AccessibleView.RoleOf(t) == AccessibleRole.Frame);
        }

        // removals first, from the end, so each index is where the child stood; then the additions where they stand
        private void TellDifference(GameObject? parent, List<GameObject> before, List<GameObject> now)
        {
            var kept = new HashSet<GameObject>(now, ReferenceEqualityComparer.Instance);
            var had = new HashSet<GameObject>(before, ReferenceEqualityComparer.Instance);
            for (var i = before.Count - 1; i >= 0; i--)
            {
                var child = before[i];
                if (!kept.Contains(child))
                {
                    _told.Remove(child);
                    _texts.Remove(child);
                    _carets.Remove(child);
                    _names.Remove(child);
                    bridge.Emit(parent, AtSpiNames.ObjectEvents, "ChildrenChanged", "remove", i, 0, (ref MessageWriter w) => WriteChild(ref w, child));
                }
            }

            for (var i = 0; i < now.Count; i++)
            {
                var child = now[i];
                if (!had.Contains(child))
                {
                    bridge.Emit(parent, AtSpiNames.ObjectEvents, "ChildrenChanged", "add", i, 0, (ref MessageWriter w) => WriteChild(ref w, child));
                }
            }
        }

        private void WriteChild(ref MessageWriter writer, GameObject child)
        {
            writer.WriteSignature("(so)");
            bridge.WriteReference(ref writer, child);
        }
    }
}
