using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The settings a panel is re-laid with by <see cref="WidgetDepthSort"/>; the component itself does nothing.</summary>
public sealed class NGUIDepthManager : Behaviour
{
    public float beginZ;
    public float zStep = 1f;
    public int beginDepth;
    public bool alwaysTopUILabel = true;

    /// <summary>Re-lays the panel on this object (or its parent's) with these settings.</summary>
    public void Sort()
    {
        var panel = UIPanel.Find(transform);
        if (panel != null) WidgetDepthSort.Sort(panel, beginZ, zStep, beginDepth, alwaysTopUILabel);
    }
}

/// <summary>
/// Re-lays a toolkit panel so widgets that share a texture sit together: the widgets come straight
/// under the panel (emptied holders go), take z planes by depth order, stepping back whenever a new
/// texture starts, and get their depths renumbered, labels last when they stay on top.
/// </summary>
public static class WidgetDepthSort
{
    public const string SUB_PANEL_NAME = "Panel";

    public static void Sort(UIPanel panel, float beginZ, float zStep, int beginDepth, bool alwaysTopUILabel)
    {
        var root = panel.transform;
        var widgets = new List<UIWidget>();
        foreach (var w in root.GetComponentsInChildren<UIWidget>(true))
            if (UIPanel.Find(w.transform) == panel) widgets.Add(w);
        foreach (var w in widgets)
            if (w.transform.parent != root) w.transform.SetParent(root, true);
        RemoveEmptyHolders(root);
        // Stable by depth: widgets of one depth keep their order in the hierarchy.
        var ordered = widgets.Select((w, i) => (w, i)).OrderBy(p => p.w.depth).ThenBy(p => p.i).Select(p => p.w).ToList();
        Lay(root, ordered, beginZ, zStep);
        Renumber(ordered, beginDepth, alwaysTopUILabel);
    }

    static void Lay(Transform holder, List<UIWidget> ordered, float z, float zStep)
    {
        var seen = new List<Texture?>();
        Texture? previous = null;
        for (int i = 0; i < ordered.Count; i++)
        {
            var w = ordered[i];
            var texture = w.mainTexture;
            bool known = seen.Any(t => ReferenceEquals(t, texture));
            if (known && i > 0 && !ReferenceEquals(texture, previous))
            {
                // A texture comes back after another: the rest goes one plane back, on a panel of its own.
                var sub = new GameObject(SUB_PANEL_NAME);
                sub.transform.SetParent(holder, false);
                sub.transform.localPosition = new Vector3(0f, 0f, z - zStep);
                var subPanel = sub.AddComponent<UIPanel>();
                var parentPanel = UIPanel.Find(holder);
                if (parentPanel != null) subPanel.depth = parentPanel.depth + 1;
                var rest = ordered.GetRange(i, ordered.Count - i);
                foreach (var r in rest) r.transform.SetParent(sub.transform, true);
                Lay(sub.transform, rest, 0f, zStep);
                return;
            }
            if (!known)
            {
                if (seen.Count > 0) z -= zStep;
                seen.Add(texture);
            }
            var p = w.transform.localPosition;
            w.transform.localPosition = new Vector3(p.X, p.Y, z);
            previous = texture;
        }
    }

    static void Renumber(List<UIWidget> ordered, int beginDepth, bool labelsOnTop)
    {
        int depth = beginDepth;
        foreach (var w in ordered)
            if (!labelsOnTop || w is not UILabel) w.depth = depth++;
        if (!labelsOnTop) return;
        foreach (var w in ordered)
            if (w is UILabel) w.depth = depth++;
    }

    // Holders with nothing left in them and nothing of their own.
    static void RemoveEmptyHolders(Transform t)
    {
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            RemoveEmptyHolders(child);
            if (child.childCount == 0 && child.GetComponents<Component>().All(c => c is Transform))
                EngineObject.DestroyImmediate(child.gameObject);
        }
    }
}
