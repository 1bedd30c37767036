/*
 * Computes sizes for user-interface rectangles and places children in rows, columns and grids.
 * Groups and fitters register with CanvasSystem when enabled and unregister when disabled. Sizes
 * flow upwards: LayoutUtility asks the components of an object, and a group among them asks
 * LayoutUtility about its own children, so one query can walk a whole subtree. Placement flows
 * downwards: Arrange reads the group's current rectangle and writes anchors, size and position to
 * its children. Throughout, axis 0 is horizontal and 1 vertical, and a parent's rectangle must be
 * settled before its children are arranged.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Padding of a layout group, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Overrides the sizes a layout group reads from an object, or takes it out of the layout.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>
    /// A negative value means "not set" and leaves the measured size alone; zero counts as set and
    /// does override.
    /// </summary>
    public float minWidth = -1f, minHeight = -1f;
    public float preferredWidth = -1f, preferredHeight = -1f;
    public float flexibleWidth = -1f, flexibleHeight = -1f;

    /// <summary>
    /// Bumps the shared rectangle version so cached rectangles are recomputed. Writing the size
    /// fields does not do this by itself; MarkLayoutForRebuild does.
    /// </summary>
    public override void OnEnable() => RectTransform.Invalidate();
    public override void OnDisable() => RectTransform.Invalidate();
}

/// <summary>The sizes layouts read: minimum, preferred and flexible, from layout elements, groups, texts and images.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);
    /// <summary>
    /// The minimum wins over a smaller preferred size: minimum 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, 2);

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    /// <summary>
    /// One enabled element with the flag set is enough; a disabled LayoutElement has no say.
    /// </summary>
    internal static bool Ignored(RectTransform rt)
    {
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement le && le.isActiveAndEnabled && le.ignoreLayout) return true;
        return false;
    }

    /// <summary>kind: 0 minimum, 1 preferred, 2 flexible.</summary>
    static float Get(RectTransform rt, int axis, int kind)
    {
        float value = kind == 2 ? 0f : 0f;
        bool any = false;
        var comps = rt.gameObject.components;
        // First pass: the largest size reported by the enabled components, so an image of 40 and a
        // text of 60 give 60. Texts, images and labels answer only for the preferred size; their
        // minimum and flexible sizes stay 0 unless a group or layout element supplies one.
        for (int i = 0; i < comps.Count; i++)
        {
            float v = -1f;
            switch (comps[i])
            {
                case LayoutGroup g when g.isActiveAndEnabled:
                    v = g.Size(axis, kind);
                    break;
                case Text t when t.isActiveAndEnabled && kind == 1:
                    v = axis == 0 ? t.preferredWidth : t.preferredHeight;
                    break;
                case Image img when img.isActiveAndEnabled && kind == 1:
                    v = axis == 0 ? img.preferredWidth : img.preferredHeight;
                    break;
                case UILabel label when label.isActiveAndEnabled && kind == 1:
                    v = axis == 0 ? label.width : label.height;
                    break;
            }
            if (v >= 0f) { value = any ? MathF.Max(value, v) : v; any = true; }
        }
        // A second pass lets a layout element replace the measured value whatever the component
        // order: measured 60 with an override of 30 gives 30. With several elements, the last one
        // that sets the value wins.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not LayoutElement le || !le.isActiveAndEnabled) continue;
            float o = kind switch
            {
                0 => axis == 0 ? le.minWidth : le.minHeight,
                1 => axis == 0 ? le.preferredWidth : le.preferredHeight,
                _ => axis == 0 ? le.flexibleWidth : le.flexibleHeight,
            };
            if (o >= 0f) { value = o; any = true; }
        }
        return any ? value : 0f;
    }
}

/// <summary>Runs the layouts now instead of before the next draw.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// The argument does not narrow the work: the version bump is global and the forced pass is
    /// given no rectangle. Invalidating first makes that pass recompute rectangles instead of
    /// reading cached ones.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? rt)
    {
        RectTransform.Invalidate();
        CanvasSystem.Ensure().PrepareFrame(force: true);
    }

    public static void MarkLayoutForRebuild(RectTransform? rt) => RectTransform.Invalidate();
}

/// <summary>Base of the groups that place their children.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Scratch list refilled by both Size and Arrange. Calling this group's own Size while looping
    /// over it would change the list in mid-enumeration; measuring a child is fine, since a nested
    /// group fills its own list.
    /// </summary>
    [NonSerialized] internal readonly List<RectTransform> children = new();

    public RectTransform rectTransform => gameObject.GetRectTransform();

    public override void OnEnable() => CanvasSystem.RegisterLayout(this);
    public override void OnDisable() => CanvasSystem.UnregisterLayout(this);

    /// <summary>
    /// Keeps the child order of the transform. Children that are inactive, have no rectangle or are
    /// ignored are left out, so they take no space and keep the position they had.
    /// </summary>
    internal void CollectChildren()
    {
        children.Clear();
        foreach (var t in transform.childList)
        {
            var go = t.gameObject;
            if (!go.activeInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.Ignored(rt)) continue;
            children.Add(rt);
        }
    }

    /// <summary>min (0), preferred (1) or flexible (2) size along an axis.</summary>
    internal abstract float Size(int axis, int kind);

    /// <summary>Places (and sizes) the children.</summary>
    internal abstract void Arrange();

    public float preferredWidth => Size(0, 1);
    public float preferredHeight => Size(1, 1);

    /// <summary>
    /// Relies on TextAnchor being numbered row by row, three to a row. Value 5 gives factor 1
    /// across (5 % 3 = 2) and 0.5 down (5 / 3 = 1), so 120 spare units become offsets of 120 and
    /// 60. Content larger than the space gives a negative offset unless the factor is 0.
    /// </summary>
    protected float AlignOffset(int axis, float required, float available)
    {
        int idx = (int)childAlignment;
        float f = axis == 0 ? (idx % 3) * 0.5f : (idx / 3) * 0.5f;
        return (available - required) * f;
    }

    /// <summary>Places a child with its top-left anchored to the parent's top-left corner.</summary>
    protected static void Place(RectTransform child, int axis, float pos, float size, bool setSize)
    {
        var amin = child.anchorMin; var amax = child.anchorMax;
        // Collapsing both anchors to one point removes the parent's span from the size, so the
        // size delta is the size itself. Y is 1 at the top because y grows upwards. Anchors must
        // be set before the position, which is stored relative to them.
        if (axis == 0) { amin.X = 0f; amax.X = 0f; } else { amin.Y = 1f; amax.Y = 1f; }
        child.anchorMin = amin;
        child.anchorMax = amax;
        var sd = child.sizeDelta;
        if (setSize)
        {
            if (axis == 0) sd.X = size; else sd.Y = size;
            child.sizeDelta = sd;
        }
        else size = axis == 0 ? sd.X : sd.Y;
        var ap = child.anchoredPosition;
        var scale = child.transform.localScale;
        // Converts the leading edge to the pivot's position. With pos 10, size 100 and pivot 0.5,
        // X becomes 60 at scale 1 and 110 at scale 2; either way the drawn left edge stays at 10.
        // Y is negated because pos counts downwards.
        if (axis == 0) ap.X = pos + size * child.pivot.X * scale.X;
        else ap.Y = -pos - size * (1f - child.pivot.Y) * scale.Y;
        child.anchoredPosition = ap;
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childScaleWidth, childScaleHeight;
    public bool reverseArrangement;

    protected abstract bool vertical { get; }

    internal override float Size(int axis, int kind)
    {
        CollectChildren();
        // True when the axis is the one the children run along: axis 0 for a row, axis 1 for a
        // column.
        bool along = (axis == 1) == vertical;
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float total = 0f;
        foreach (var c in children)
        {
            float v;
            // Force-expand gives each child a weight of at least 1, even if it asks for no
            // flexible space.
            if (kind == 2) v = MathF.Max(LayoutUtility.GetFlexibleSize(c, axis), expand ? 1f : 0f);
            else if (control) v = kind == 0 ? LayoutUtility.GetMinSize(c, axis) : LayoutUtility.GetPreferredSize(c, axis);
            else v = axis == 0 ? c.sizeDelta.X : c.sizeDelta.Y;
            // Sizes add up along the run, while across it the largest child decides.
            if (along) total += v;
            else total = MathF.Max(total, v);
        }
        // Flexible sizes are weights, not lengths, so spacing and padding do not apply.
        if (kind == 2) return total;
        // Three children of 50 with spacing 10 and a total padding of 20 give 150 + 20 + 20 = 190.
        if (along && children.Count > 1) total += spacing * (children.Count - 1);
        return total + pad;
    }

    internal override void Arrange()
    {
        CollectChildren();
        var r = rectTransform.rect;
        // Widths go first because a child's height can depend on its width: a nested grid counts
        // its columns from its current rectangle.
        ArrangeAxis(0, r.width);
        ArrangeAxis(1, r.height);
    }

    void ArrangeAxis(int axis, float size)
    {
        bool along = (axis == 1) == vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float padStart = axis == 0 ? padding.left : padding.top;
        float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
        int n = children.Count;
        if (n == 0) return;
        if (!along)
        {
            foreach (var c in children)
            {
                float s;
                if (control)
                {
                    float min = LayoutUtility.GetMinSize(c, axis), pref = LayoutUtility.GetPreferredSize(c, axis);
                    float flex = LayoutUtility.GetFlexibleSize(c, axis);
                    // Expanding or flexible children fill the space but never go below their
                    // minimum. Others are held between minimum and preferred: with 20 and 80, an
                    // inner size of 200 gives 80, 50 gives 50 and 10 gives 20.
                    s = expand || flex > 0f ? MathF.Max(min, inner) : Math.Clamp(inner, min, MathF.Max(min, pref));
                }
                else s = axis == 0 ? c.sizeDelta.X : c.sizeDelta.Y;
                Place(c, axis, padStart + AlignOffset(axis, s, inner), s, control);
            }
            return;
        }
        float sumMin = 0f, sumPref = 0f, sumFlex = 0f;
        foreach (var c in children)
        {
            if (control)
            {
                sumMin += LayoutUtility.GetMinSize(c, axis);
                sumPref += LayoutUtility.GetPreferredSize(c, axis);
            }
            else sumPref += axis == 0 ? c.sizeDelta.X : c.sizeDelta.Y;
            sumFlex += MathF.Max(LayoutUtility.GetFlexibleSize(c, axis), expand ? 1f : 0f);
        }
        float avail = inner - spacing * (n - 1);
        // How far controlled children grow from minimum to preferred. Two children of 20 to 100 in
        // 120 units give (120 - 40) / (200 - 40) = 0.5, so each gets 60. Equal sums give 1, which
        // avoids dividing by zero.
        float minToPref = sumPref > sumMin ? Math.Clamp((avail - sumMin) / (sumPref - sumMin), 0f, 1f) : 1f;
        // Space beyond the preferred sum, per unit of flexible weight: 300 available, 200
        // preferred and two weights of 1 give 50 extra each.
        float extra = avail > sumPref && sumFlex > 0f ? (avail - sumPref) / sumFlex : 0f;
        float used = sumPref + spacing * (n - 1);
        float pos = padStart;
        // Alignment matters only if nothing absorbs the spare space, either by growing the
        // children or by widening their slots.
        if (sumFlex <= 0f || (!control && !expand)) pos += AlignOffset(axis, used, inner);
        // Children that keep their own size get wider slots instead: three of 50 in 300 units get
        // 50 extra each.
        float gapExtra = !control && expand && n > 0 && avail > sumPref ? (avail - sumPref) / n : 0f;
        for (int k = 0; k < n; k++)
        {
            // Reversing changes which child takes which slot; the slots themselves still run from
            // the start padding.
            var c = children[reverseArrangement ? n - 1 - k : k];
            float s;
            if (control)
            {
                float min = LayoutUtility.GetMinSize(c, axis), pref = LayoutUtility.GetPreferredSize(c, axis);
                float flex = MathF.Max(LayoutUtility.GetFlexibleSize(c, axis), expand ? 1f : 0f);
                s = Mathf.Lerp(min, MathF.Max(min, pref), minToPref) + extra * flex;
                Place(c, axis, pos, s, true);
            }
            else
            {
                s = axis == 0 ? c.sizeDelta.X : c.sizeDelta.Y;
                // Half the extra goes before the child and the rest after it, which centres it in
                // its slot.
                Place(c, axis, pos + gapExtra * 0.5f, s, false);
                s += gapExtra;
            }
            pos += s + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool vertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool vertical => true;
}

/// <summary>Children in cells of one size, filled row by row or column by column.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Corner startCorner;
    public Axis startAxis;
    public Constraint constraint;
    public int constraintCount = 2;

    void Counts(float width, float height, int n, out int cols, out int rows)
    {
        // A count below 1 is treated as 1, which also keeps the divisions below from dividing by
        // zero.
        int count = Math.Max(1, constraintCount);
        // Integer division rounded up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows.
        if (constraint == Constraint.FixedColumnCount) { cols = count; rows = (n + cols - 1) / cols; }
        else if (constraint == Constraint.FixedRowCount) { rows = count; cols = (n + rows - 1) / rows; }
        else
        {
            if (startAxis == Axis.Horizontal)
            {
                // The last column needs no gap after it, so one spacing is added to the width
                // before dividing. Without padding, width 320, cell 100 and spacing 10 give 330 /
                // 110 = 3 columns. The 0.001 stops rounding errors from losing a column that fits
                // exactly.
                cols = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = (n + cols - 1) / cols;
            }
            else
            {
                rows = Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                cols = (n + rows - 1) / rows;
            }
        }
        // With no children the rounded-up division gives 0; raising it to 1 makes an empty grid
        // still report the size of one cell.
        cols = Math.Max(1, cols); rows = Math.Max(1, rows);
    }

    internal override float Size(int axis, int kind)
    {
        CollectChildren();
        int n = children.Count;
        if (kind == 2) return 0f;
        var r = rectTransform.rect;
        int cols, rows;
        // The width is what is being asked for here, so it cannot set the column count. The
        // minimum assumes one column and the preferred size a nearly square block: 10 children
        // give 4 columns. Height goes through Counts, and so can depend on the current width.
        if (axis == 0 && constraint == Constraint.Flexible)
        {
            cols = kind == 0 ? 1 : Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)));
            rows = 0;
        }
        else Counts(r.width, r.height, n, out cols, out rows);
        return axis == 0
            ? padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    internal override void Arrange()
    {
        CollectChildren();
        int n = children.Count;
        if (n == 0) return;
        var r = rectTransform.rect;
        Counts(r.width, r.height, n, out int cols, out int rows);
        int perLine = startAxis == Axis.Horizontal ? cols : rows;
        // Counts only the columns and rows that hold children, so two children in a five-column
        // grid are aligned as a block two cells wide.
        int usedCols = startAxis == Axis.Horizontal ? Math.Min(cols, n) : (n + rows - 1) / rows;
        int usedRows = startAxis == Axis.Horizontal ? (n + cols - 1) / cols : Math.Min(rows, n);
        float reqW = usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X;
        float reqH = usedRows * cellSize.Y + Math.Max(0, usedRows - 1) * spacing.Y;
        float x0 = padding.left + AlignOffset(0, reqW, r.width - padding.horizontal);
        float y0 = padding.top + AlignOffset(1, reqH, r.height - padding.vertical);
        bool right = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool bottom = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            // a is the place within a line and b the line: with 3 per line, child 4 has a = 1 and
            // b = 1. The start axis decides which of them is the column.
            int a = i % perLine, b = i / perLine;
            int col = startAxis == Axis.Horizontal ? a : b;
            int row = startAxis == Axis.Horizontal ? b : a;
            // Mirrors within the occupied block, not the whole grid: with 3 used columns, column 0
            // becomes 2.
            if (right) col = usedCols - 1 - col;
            if (bottom) row = usedRows - 1 - row;
            var c = children[i];
            Place(c, 0, x0 + col * (cellSize.X + spacing.X), cellSize.X, true);
            Place(c, 1, y0 + row * (cellSize.Y + spacing.Y), cellSize.Y, true);
        }
    }
}

/// <summary>Sizes its own rectangle to its content (a text, or a layout group's children).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit;
    public FitMode verticalFit;

    public RectTransform rectTransform => gameObject.GetRectTransform();

    public override void OnEnable() => CanvasSystem.RegisterLayout(this);
    public override void OnDisable() => CanvasSystem.UnregisterLayout(this);

    /// <summary>
    /// Width is fitted before height so that a height depending on the width, as in a grid, is
    /// measured against the new one.
    /// </summary>
    internal void Fit()
    {
        var rt = rectTransform;
        if (horizontalFit != FitMode.Unconstrained)
        {
            float w = horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0);
            // The tolerance avoids a write, and the global version bump it causes, for a
            // negligible difference. The size changes around the pivot, since the position is left
            // alone.
            if (MathF.Abs(rt.rect.width - w) > 0.001f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
        }
        if (verticalFit != FitMode.Unconstrained)
        {
            float h = verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1);
            if (MathF.Abs(rt.rect.height - h) > 0.001f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
        }
    }

    /// <summary>Fits now.</summary>
    public void SetLayoutHorizontal() => Fit();
    /// <summary>
    /// Runs the same fit as SetLayoutHorizontal, on both axes; the two fit modes alone decide which
    /// sizes change.
    /// </summary>
    public void SetLayoutVertical() => Fit();
}
