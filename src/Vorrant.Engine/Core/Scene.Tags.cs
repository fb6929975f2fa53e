/*
 * Keeps an index from tag to the objects of this scene that carry it, inactive ones included. Tag
 * and Untag maintain it as objects join, leave, change tag or are destroyed. The lists are in
 * joining order, not hierarchy order, so FindWithTag relies on them alone only while at most one
 * candidate is active, and otherwise walks the tree from the roots.
 */
namespace Vorrant.Engine;

public sealed partial class Scene
{
    // objects by tag, so a lookup by tag costs the same in a scene of ten objects as in one of ten thousand
    private readonly Dictionary<string, List<GameObject>> _tagged = new(StringComparer.Ordinal);

    /// <summary>Returns the first active object with that tag in hierarchy order, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!_tagged.TryGetValue(tag, out var candidates))
        {
            return null;
        }

        GameObject? only = null;
        var active = 0;
        foreach (var candidate in candidates)
        {
            if (candidate.ActiveInHierarchy && !candidate.IsDestroyed)
            {
                only = candidate;
                active++;
            }
        }

        return active <= 1 ? only : FirstInHierarchy(tag);
    }

    internal void OnTagChanged(GameObject node, string previous, string current)
    {
        // The old tag has to be passed in, as it names the list the object must leave.
        Untag(node, previous);
        Tag(node, current);
    }

    private GameObject? FirstInHierarchy(string tag)
    {
        foreach (var root in _roots)
        {
            var found = Find(root, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;

        static GameObject? Find(GameObject node, string tag)
        {
            // Nothing below an inactive object is active in the hierarchy, so the whole branch is
            // skipped.
            if (!node.ActiveInHierarchy)
            {
                return null;
            }

            if (node.Tag == tag)
            {
                return node;
            }

            foreach (var child in node.Children)
            {
                var found = Find(child, tag);
                if (found is not null)
                {
                    return found;
                }
            }

            return null;
        }
    }

    private void Tag(GameObject node, string tag)
    {
        if (tag.Length == 0)
        {
            return;
        }

        if (!_tagged.TryGetValue(tag, out var list))
        {
            list = [];
            _tagged[tag] = list;
        }

        // A second entry would make FindWithTag count one object as two, and a single Remove would
        // leave the other behind.
        if (!list.Contains(node))
        {
            list.Add(node);
        }
    }

    private void Untag(GameObject node, string tag)
    {
        if (tag.Length > 0 && _tagged.TryGetValue(tag, out var list))
        {
            list.Remove(node);
        }
    }

    private void UntagTree(GameObject node)
    {
        Untag(node, node.Tag);
        // Inactive children are walked too, since SetSceneRecursive tags them whatever their
        // state.
        foreach (var child in node.Children)
        {
            UntagTree(child);
        }
    }
}
