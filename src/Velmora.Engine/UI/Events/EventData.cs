/*
 * Carries UI events from the input code to the components that want them. A component opts in by
 * implementing a handler interface, and ExecuteEvents finds it by testing the components of an
 * object against that interface. Execute works on one object, GetEventHandler climbs the parents
 * until CanHandle accepts one, and ExecuteHierarchy joins the two. The data objects are mutable
 * and are reused by EventSystem between sends, so a handler should read what it needs during the
 * call.
 */
using System.Numerics;

namespace Velmora.Engine;

public enum MoveDirection { Left, Up, Right, Down, None }

/// <summary>What every event handler receives.</summary>
public class BaseEventData
{
    /// <summary>
    /// Raised by Use and lowered by Reset. Execute does not look at it, so a used event still
    /// reaches the remaining components of the same object.
    /// </summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    /// <summary>
    /// Needed before each send because one data object serves many events; without it the mark left
    /// by one handler would show up in the next event.
    /// </summary>
    internal void Reset() => used = false;
    /// <summary>
    /// Read live from the event system, not stored with the event. During OnDeselect it is still
    /// the old object, and during OnSelect it is already the new one.
    /// </summary>
    public GameObject? selectedObject => EventSystem.current.currentSelectedGameObject;
}

/// <summary>A keyboard or gamepad move of the selection.</summary>
public sealed class AxisEventData : BaseEventData
{
    public MoveDirection moveDir;
    /// <summary>
    /// Unit vector matching moveDir with y pointing up: Left is (-1, 0) and Up is (0, 1).
    /// </summary>
    public Vector2 moveVector;
}

/// <summary>One pointer (the mouse, or a finger) and what it presses, drags and hovers.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left, Right, Middle }

    /// <summary>-1 for the mouse (and touch finger 0), else the finger id.</summary>
    public int pointerId;
    public Vector2 position;
    /// <summary>
    /// Change of position since the last processed frame. It is zeroed on the frame of a press, so
    /// the jump to the press point is not taken for movement.
    /// </summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    /// <summary>
    /// Counted at the press, not at the release. Presses of one object at 1.00, 1.20 and 1.60
    /// seconds give 1, 2 and 1, because the last gap is not under 0.3.
    /// </summary>
    public int clickCount;
    public float clickTime;
    public bool dragging;
    /// <summary>
    /// Set at the press and tested at the release, so a handler that clears it in between stops the
    /// click.
    /// </summary>
    public bool eligibleForClick;
    /// <summary>
    /// Set back to true at each press, just before OnInitializePotentialDrag. A handler that clears
    /// it there gets its drag on the next held frame, even without movement.
    /// </summary>
    public bool useDragThreshold = true;
    /// <summary>
    /// The object hit by the raycast itself, which need not handle anything; handlers are searched
    /// from here upward.
    /// </summary>
    public GameObject? pointerEnter;
    /// <summary>
    /// The object that took the press: the nearest pointer-down handler, or the nearest click
    /// handler when there is none.
    /// </summary>
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    /// <summary>
    /// Outlives the release, unlike pointerPress, so that the next press can be compared with it
    /// for clickCount.
    /// </summary>
    public GameObject? lastPress;
    public GameObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>
    /// The state of the previous frame until ProcessPointer ends; comparing it with the new state
    /// tells press, hold and release apart.
    /// </summary>
    internal bool pressed;
    internal bool tracked;
    internal bool seenThisFrame;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData e); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData e); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData e); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData e); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData e); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData e); }

/// <summary>Sends an event to the components of an object, or to the nearest object above it that handles it.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every enabled <typeparamref name="T"/> of <paramref name="target"/>; true when one was found.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.destroyed) return false;
        bool any = false;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || c.destroyed) continue;
            // Enabled state exists only on a Behaviour, so other components that implement T get
            // the event regardless.
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            // Set before the call, so a handler that throws still counts as found.
            any = true;
            // One failing handler is logged and the next component still gets the event.
            try { call(h, data); }
            catch (Exception e) { Debug.LogException(e, c); }
            // A handler may destroy the object it sits on, and the components after it must then
            // not be called.
            if (target.destroyed) break;
        }
        return any;
    }

    /// <summary>The object at or above <paramref name="root"/> that handles <typeparamref name="T"/>, or none.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t is not null; t = t.parentRaw)
        {
            var go = t.gameObject;
            if (CanHandle<T>(go)) return go;
        }
        return null;
    }

    /// <summary>
    /// Applies the same component filter as Execute. Keep the two in step, or GetEventHandler could
    /// return an object on which Execute then finds nobody to call.
    /// </summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.activeInHierarchy) return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T && !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled)) return true;
        }
        return false;
    }

    /// <summary>Sends to the nearest handler at or above <paramref name="root"/>; returns it, or none.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        // The climb ends at the first handler, so objects further up do not see the event.
        var h = GetEventHandler<T>(root);
        if (h is not null) Execute(h, data, call);
        return h;
    }

    /// <summary>
    /// Shared delegates avoid an allocation per send. The cast requires pointer data; other event
    /// data raises InvalidCastException, which Execute logs.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly Action<IMoveHandler, BaseEventData> moveHandler = static (h, d) => h.OnMove((AxisEventData)d);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> cancelHandler = static (h, d) => h.OnCancel(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);
}
