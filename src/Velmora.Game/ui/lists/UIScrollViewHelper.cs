using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A long vertical list in a clipped toolkit scroll view with only as many row objects as fit
/// plus a margin. The rows are clones of one template; when the list scrolls, the row that leaves
/// at one end moves to the other end and is refilled with the next item, at most one per frame.
/// The owning screen gives the item count and a fill callback. The wheel and drags go through the
/// scroll view; the arrow keys, Page Up/Down and a gamepad's pad or left stick scroll by rows
/// while the list's screen has the focus.
/// </summary>
public class UIScrollViewHelper : Behaviour
{
    public UIPanel? uiPanel;
    public UIScrollView? uiScrollView;

    /// <summary>The row template; none once the rows are built.</summary>
    public Transform? itemBase;

    /// <summary>Height of one row in UI units; rows are spaced by it.</summary>
    public float itemHeight = 100f;

    /// <summary>Keys and gamepad scroll the list (only while its screen has the focus).</summary>
    public bool keyboardScroll = true;

    /// <summary>Seconds a held key or direction waits before repeating, then between repeats.</summary>
    public float repeatDelay = 0.4f, repeatRate = 0.08f;

    [NonSerialized] public bool started;

    [NonSerialized] Vector3 _panelStartPosition;
    [NonSerialized] Vector2 _panelStartClipOffset;
    [NonSerialized] Vector2 _viewSize;
    [NonSerialized] int _visibleRows;
    [NonSerialized] Vector3 _firstRowPosition;
    [NonSerialized] Transform[] _slotTransforms = Array.Empty<Transform>();
    [NonSerialized] UIScrollViewHelperUILinker[] _slotLinkers = Array.Empty<UIScrollViewHelperUILinker>();
    [NonSerialized] int _slotCount;
    [NonSerialized] int _lastSlot;
    [NonSerialized] float _upperLimit, _lowerLimit;
    [NonSerialized] int _itemCount;
    [NonSerialized] int _firstIndex;
    [NonSerialized] Action<UIScrollViewHelperUILinker>? _onFill;
    [NonSerialized] int _overflow;
    [NonSerialized] float _scrollValue;
    [NonSerialized] bool _built;
    [NonSerialized] int _firstFrameAt = -1;
    [NonSerialized] UI? _owner;
    [NonSerialized] UIHitBox? _hitBox;
    [NonSerialized] int _heldDirection;
    [NonSerialized] float _nextRepeat;

    public bool built => _built;
    public int visibleRows => _visibleRows;
    public int slotCount => _slotCount;
    public int itemCount => _itemCount;
    public int firstIndex => _firstIndex;
    public int overflow => _overflow;
    public float scrollValue => _scrollValue;
    public Vector2 viewSize => _viewSize;

    /// <summary>The row linker in slot k (0 is the top slot).</summary>
    public UIScrollViewHelperUILinker GetSlot(int k) => _slotLinkers[k];

    /// <summary>
    /// Builds the list (first call) or resets it (later calls) for itemCount items, fills every
    /// visible row and scrolls so that item startIndex is at the top where the list allows it.
    /// </summary>
    public void Initialize(int itemCount, Action<UIScrollViewHelperUILinker>? onFill, int startIndex = 0)
    {
        if (itemCount < 0) itemCount = 0;
        // A negative start would hand the fill callback negative item indexes.
        if (startIndex < 0) startIndex = 0;
        if (_built) RestoreLayout();
        else if (!Build()) return;

        _itemCount = itemCount;
        _firstIndex = 0;
        _overflow = 0;
        if (_slotCount < itemCount)
        {
            _overflow = itemCount - _slotCount;
            _firstIndex = Math.Min(_overflow, startIndex);
        }

        _onFill = onFill;
        for (int k = 0; k < _slotCount; k++)
        {
            if (k < itemCount)
            {
                var linker = _slotLinkers[k];
                linker.itemIndex = _firstIndex + k;
                linker.gameObject.SetActive(true);
                Fill(linker);
            }
            else _slotLinkers[k].gameObject.SetActive(false);
        }

        var view = uiScrollView;
        var bar = view?.verticalScrollBar;
        if (itemHeight * itemCount / _viewSize.Y <= 1f)
        {
            if (view != null) view.enabled = false;
            if (bar != null) bar.gameObject.SetActive(false);
            return;
        }

        if (bar != null) bar.gameObject.SetActive(true);
        if (view != null)
        {
            view.enabled = true;
            view.UpdateScrollbars(true);
        }
        float value;
        if (_slotCount < itemCount)
            value = _overflow >= startIndex ? 0f : itemHeight * (startIndex - _overflow) / (itemHeight * _slotCount - _viewSize.Y);
        else
            value = itemHeight * startIndex / (itemHeight * itemCount - _viewSize.Y);
        _scrollValue = value;
        ApplyScrollValue();
        if (started) _firstFrameAt = Time.frameCount + 1;
    }

    /// <summary>Calls the fill callback again for every row that shows an item, moving nothing.</summary>
    public void Refresh()
    {
        if (!_built) return;
        for (int k = 0; k < _slotCount && _firstIndex + k < _itemCount; k++) Fill(_slotLinkers[k]);
    }

    bool Build()
    {
        var template = itemBase;
        if (template == null)
        {
            Debug.LogError("[UIScrollViewHelper] " + name + ": no row template to build the list from");
            return false;
        }
        var panel = uiPanel;
        if (panel == null) panel = uiPanel = UIPanel.Find(template);
        if (panel == null)
        {
            Debug.LogError("[UIScrollViewHelper] " + name + ": no clipping panel above the row template");
            return false;
        }
        var viewSize = panel.GetViewSize();
        if (!(itemHeight > 0f) || !float.IsFinite(itemHeight) || !(viewSize.Y > 0f))
        {
            Debug.LogError("[UIScrollViewHelper] " + name + ": a list needs a positive row height and view height (row " + itemHeight + ", view " + viewSize.Y + ")");
            return false;
        }
        if (uiScrollView == null) uiScrollView = panel.GetComponent<UIScrollView>();

        template.gameObject.SetActive(false);
        if (template.GetComponent<UIScrollViewHelperUILinker>() is null) template.gameObject.AddComponent<UIScrollViewHelperUILinker>();
        // Drags that start on a row scroll the list.
        if (template.GetComponent<UIDragScrollView>() is null) template.gameObject.AddComponent<UIDragScrollView>().scrollView = uiScrollView;

        _panelStartPosition = panel.transform.localPosition;
        _panelStartClipOffset = panel.clipOffset;
        _viewSize = viewSize;
        _visibleRows = (int)MathF.Ceiling(viewSize.Y / itemHeight) + 1;
        _firstRowPosition = template.localPosition;
        _slotCount = _visibleRows + 2;

        _slotTransforms = new Transform[_slotCount];
        _slotLinkers = new UIScrollViewHelperUILinker[_slotCount];
        var parent = template.parent;
        for (int k = 0; k < _slotCount; k++)
        {
            var row = EngineObject.Instantiate(template.gameObject, parent);
            row.name = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.transform.localPosition = _firstRowPosition - new Vector3(0f, k * itemHeight, 0f);
            _slotTransforms[k] = row.transform;
            _slotLinkers[k] = row.GetComponent<UIScrollViewHelperUILinker>()!;
        }

        var view = uiScrollView;
        if (view != null)
        {
            view.UpdateScrollbars(true);
            if (view.verticalScrollBar != null) view.verticalScrollBar.value = 0f;
            // The wheel and drags over the gaps between rows reach the view.
            _hitBox = view.GetComponent<UIHitBox>();
            if (_hitBox is null)
            {
                _hitBox = view.gameObject.AddComponent<UIHitBox>();
                _hitBox.size = new Vector3(viewSize.X, viewSize.Y, 0f);
                FollowClip();
            }
            else _hitBox = null;
        }
        _scrollValue = 0f;
        _lastSlot = _slotCount - 1;
        float top = Height(_slotTransforms[0]);
        _upperLimit = top + 2.5f * itemHeight;
        _lowerLimit = top - (0.5f + _visibleRows) * itemHeight;

        EngineObject.Destroy(template.gameObject);
        itemBase = null;
        _owner = GetComponentInParent<UI>(true);
        _built = true;
        return true;
    }

    void RestoreLayout()
    {
        var panel = uiPanel;
        if (panel != null)
        {
            panel.transform.localPosition = _panelStartPosition;
            panel.clipOffset = _panelStartClipOffset;
        }
        if (uiScrollView != null) uiScrollView.currentMomentum = Vector3.Zero;
        for (int k = 0; k < _slotCount; k++)
            _slotTransforms[k].localPosition = _firstRowPosition - new Vector3(0f, k * itemHeight, 0f);
        FollowClip();
    }

    /// <summary>
    /// A row's height in the space of the panel's parent, which stays put while the list scrolls:
    /// the same units as the row height even when the UI root is scaled to the screen.
    /// </summary>
    float Height(Transform row)
    {
        var panelParent = uiPanel?.transform.parent;
        var p = row.position;
        return panelParent is null ? p.Y : panelParent.InverseTransformPoint(p).Y;
    }

    void Fill(UIScrollViewHelperUILinker linker)
    {
        if (_onFill is null) return;
        try { _onFill(linker); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void ApplyScrollValue()
    {
        var view = uiScrollView;
        if (view == null) return;
        var bar = view.verticalScrollBar;
        if (bar != null) bar.value = _scrollValue;
        else view.SetDragAmount(0f, _scrollValue, true);
    }

    void FirstFrame()
    {
        started = true;
        _firstFrameAt = -1;
        if (uiScrollView != null) uiScrollView.UpdateScrollbars(true);
        ApplyScrollValue();
    }

    void FollowClip()
    {
        if (_hitBox is null || uiPanel == null) return;
        var c = uiPanel.finalClipRegion;
        _hitBox.center = new Vector3(c.X, c.Y, 0f);
    }

    public override void Update()
    {
        if (!_built) return;
        if (!started || (_firstFrameAt >= 0 && Time.frameCount >= _firstFrameAt)) FirstFrame();
        if (keyboardScroll) ReadKeys();
        if (_itemCount > _slotCount) Recycle();
        FollowClip();
    }

    /// <summary>Moves at most one row from one end to the other.</summary>
    void Recycle()
    {
        var step = new Vector3(0f, _slotCount * itemHeight, 0f);
        if (_firstIndex + _slotCount < _itemCount && Height(_slotTransforms[0]) >= _upperLimit)
        {
            var t = _slotTransforms[0];
            var l = _slotLinkers[0];
            t.localPosition -= step;
            Array.Copy(_slotTransforms, 1, _slotTransforms, 0, _lastSlot);
            Array.Copy(_slotLinkers, 1, _slotLinkers, 0, _lastSlot);
            _slotTransforms[_lastSlot] = t;
            _slotLinkers[_lastSlot] = l;
            uiScrollView?.UpdateScrollbars(true);
            l.itemIndex = _firstIndex + _slotCount;
            _firstIndex++;
            Fill(l);
        }
        else if (_firstIndex >= 1 && Height(_slotTransforms[_lastSlot]) <= _lowerLimit)
        {
            var t = _slotTransforms[_lastSlot];
            var l = _slotLinkers[_lastSlot];
            t.localPosition += step;
            Array.Copy(_slotTransforms, 0, _slotTransforms, 1, _lastSlot);
            Array.Copy(_slotLinkers, 0, _slotLinkers, 1, _lastSlot);
            _slotTransforms[0] = t;
            _slotLinkers[0] = l;
            uiScrollView?.UpdateScrollbars(true);
            _firstIndex--;
            l.itemIndex = _firstIndex;
            Fill(l);
        }
    }

    // ---- keys and gamepad ----

    void ReadKeys()
    {
        var view = uiScrollView;
        if (view == null || !view.isActiveAndEnabled) { _heldDirection = 0; return; }
        if (_owner != null && !ReferenceEquals(UI.focus, _owner)) { _heldDirection = 0; return; }

        int rows = 0;
        if (Input.GetKeyDown(KeyCode.PageDown)) rows = Math.Max(1, _visibleRows - 2);
        else if (Input.GetKeyDown(KeyCode.PageUp)) rows = -Math.Max(1, _visibleRows - 2);

        int dir = HeldDirection();
        float now = Time.unscaledTime;
        if (dir == 0) _heldDirection = 0;
        else if (dir != _heldDirection)
        {
            _heldDirection = dir;
            _nextRepeat = now + repeatDelay;
            rows += dir;
        }
        else if (now >= _nextRepeat)
        {
            _nextRepeat = now + repeatRate;
            rows += dir;
        }
        if (rows != 0) ScrollRows(rows);
    }

    /// <summary>+1 while down is held (keys, pad or stick), −1 for up, 0 for neither.</summary>
    static int HeldDirection()
    {
        if (Input.GetKey(KeyCode.DownArrow)) return 1;
        if (Input.GetKey(KeyCode.UpArrow)) return -1;
        for (int p = 0; p < Input.MaxGamepads; p++)
        {
            if (!Input.IsGamepadConnected(p)) continue;
            if (Input.GetGamepadButton(p, GamepadButton.DpadDown)) return 1;
            if (Input.GetGamepadButton(p, GamepadButton.DpadUp)) return -1;
            float y = Input.GetGamepadAxis(p, GamepadAxis.LeftY);
            // The engine's stick axes point up.
            if (y <= -0.5f) return 1;
            if (y >= 0.5f) return -1;
        }
        return 0;
    }

    /// <summary>
    /// Scrolls by whole rows until <paramref name="row"/> is wholly in view, the view's top row being
    /// <paramref name="top"/> of <paramref name="count"/>; returns the new top row.
    /// </summary>
    public int ScrollIntoView(int row, int top, int count)
    {
        // Whole rows that fit in the view (visibleRows counts a partly shown one too).
        int visible = Math.Max(1, (int)MathF.Floor(viewSize.Y / itemHeight + 0.01f));
        int next = top;
        if (row < next) next = row;
        else if (row >= next + visible) next = row - visible + 1;
        next = Math.Clamp(next, 0, Math.Max(0, count - visible));
        if (next != top) ScrollRows(next - top);
        return next;
    }

    /// <summary>Scrolls by whole rows: positive shows the rows below. Stays inside the list's ends.</summary>
    public void ScrollRows(int rows)
    {
        var view = uiScrollView;
        if (!_built || view == null || !view.enabled || rows == 0) return;
        // Far jumps go a little at a time: each step stays within the rows built below the view.
        int sign = Math.Sign(rows);
        for (int i = Math.Abs(rows); i > 0; i--)
        {
            view.MoveRelative(new Vector3(0f, sign * itemHeight, 0f));
            view.RestrictWithinBounds(true);
            if (_itemCount > _slotCount) Recycle();
        }
        view.UpdateScrollbars(true);
    }
}
