using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The parts of a vertical recycling list in a screen template: the clipped list, its template row and the helper that recycles it.</summary>
public static class ScrollLists
{
    /// <summary>A list clipped to <paramref name="width"/> × <paramref name="height"/> below its top edge at <paramref name="top"/>, dragged up and down.</summary>
    public static UIPanel ClipList(Component parent, string name, Vector2 top, float width, float height, out UIScrollView view)
    {
        var go = UIScreenBuilder.Child(parent, name);
        go.GetRectTransform().anchoredPosition = top;
        var clip = go.AddComponent<UIPanel>();
        clip.clipping = UIPanel.Clipping.SoftClip;
        clip.baseClipRegion = new Vector4(0f, -height / 2f, width, height);
        view = go.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
        return clip;
    }

    /// <summary>The template row, filling the list's first row.</summary>
    public static GameObject Row(UIPanel list, float rowHeight, string name = "Row")
    {
        var go = UIScreenBuilder.Child(list, name);
        go.transform.localPosition = new Vector3(0f, -rowHeight / 2f, 0f);
        return go;
    }

    /// <summary>
    /// The helper recycling <paramref name="row"/> over the list. Its own arrow keys stay off: the
    /// screens move a cursor over the rows themselves.
    /// </summary>
    public static UIScrollViewHelper Helper(Component parent, UIPanel clip, UIScrollView view, Transform row, float rowHeight, string name = "List Helper")
    {
        var helper = UIScreenBuilder.Child(parent, name).AddComponent<UIScrollViewHelper>();
        helper.uiPanel = clip;
        helper.uiScrollView = view;
        helper.itemBase = row;
        helper.itemHeight = rowHeight;
        helper.keyboardScroll = false;
        return helper;
    }
}
