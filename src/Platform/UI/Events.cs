using System.Numerics;

namespace SoleStreet.Platform.UI;

public interface IEventSystemHandler;

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>One hit of a pointer raycast, topmost first in a result list.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    /// <summary>Position in the hit list's drawing order (larger is nearer the top).</summary>
    public int depth;
    public int sortingOrder;

    public readonly bool isValid => gameObject is not null;
}

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What a pointer is doing, handed to the handlers.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public PointerButton button;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    public readonly List<GameObject> hovered = [];

    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}

/// <summary>Sends an event to the handlers on an object, or bubbles it up to the first parent that has one.</summary>
public static class ExecuteEvents
{
    public enum Kind { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, InitializePotentialDrag, BeginDrag, Drag, EndDrag, Scroll }

    /// <summary>Calls every live handler of <paramref name="kind"/> on <paramref name="target"/>; true if there was one.</summary>
    public static bool Execute(GameObject? target, PointerEventData data, Kind kind)
    {
        if (target is null || target.IsDestroyed) return false;
        var comps = target.Components;
        bool any = false;
        // Handlers may add or destroy components; walk by index and re-check.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles(c, kind)) continue;
            any = true;
            Call(target.engine, c, data, kind);
            if (target.IsDestroyed) break;
        }
        return any;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upwards that handles the event; returns it.</summary>
    public static GameObject? ExecuteHierarchy(GameObject? root, PointerEventData data, Kind kind)
    {
        var handler = GetEventHandler(root, kind);
        if (handler is null) return null;
        Execute(handler, data, kind);
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with a live handler of the event.</summary>
    public static GameObject? GetEventHandler(GameObject? root, Kind kind)
    {
        for (var t = root?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles(comps[i], kind)) return t.gameObject;
        }
        return null;
    }

    private static bool Handles(Component c, ExecuteEvents.Kind kind)
    {
        if (c.IsDestroyed || c is Behaviour { isActiveAndEnabled: false }) return false;
        return kind switch
        {
            Kind.PointerEnter => c is IPointerEnterHandler,
            Kind.PointerExit => c is IPointerExitHandler,
            Kind.PointerDown => c is IPointerDownHandler,
            Kind.PointerUp => c is IPointerUpHandler,
            Kind.PointerClick => c is IPointerClickHandler,
            Kind.InitializePotentialDrag => c is IInitializePotentialDragHandler,
            Kind.BeginDrag => c is IBeginDragHandler,
            Kind.Drag => c is IDragHandler,
            Kind.EndDrag => c is IEndDragHandler,
            _ => c is IScrollHandler,
        };
    }

    private static void Call(Engine engine, Component c, PointerEventData d, Kind kind)
    {
        try
        {
            switch (kind)
            {
                case Kind.PointerEnter: ((IPointerEnterHandler)c).OnPointerEnter(d); break;
                case Kind.PointerExit: ((IPointerExitHandler)c).OnPointerExit(d); break;
                case Kind.PointerDown: ((IPointerDownHandler)c).OnPointerDown(d); break;
                case Kind.PointerUp: ((IPointerUpHandler)c).OnPointerUp(d); break;
                case Kind.PointerClick: ((IPointerClickHandler)c).OnPointerClick(d); break;
                case Kind.InitializePotentialDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(d); break;
                case Kind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d); break;
                case Kind.Drag: ((IDragHandler)c).OnDrag(d); break;
                case Kind.EndDrag: ((IEndDragHandler)c).OnEndDrag(d); break;
                case Kind.Scroll: ((IScrollHandler)c).OnScroll(d); break;
            }
        }
        catch (Exception ex) when (!engine.ThrowOnCallbackError)
        {
            engine.ReportError(ex, $"{c.GetType().Name}.{kind}");
        }
    }
}

/// <summary>
/// Routes the pointer to the UI. Each frame its input module reads the engine's input, finds
/// the topmost raycast target under the pointer and sends enter/exit, down/up/click, drag and
/// scroll events. <see cref="current"/> is the most recently enabled one of the current engine.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Pixels the pointer must travel after a press before a drag begins (and the click is off).</summary>
    public int pixelDragThreshold = 10;

    private GameObject? selected;

    public static EventSystem? current
    {
        get => UISystem.Current?.currentEventSystem;
        set
        {
            var ui = UISystem.Current;
            if (ui is not null) ui.currentEventSystem = value;
        }
    }

    public GameObject? currentSelectedGameObject => selected is not null && !selected.IsDestroyed ? selected : null;

    public void SetSelectedGameObject(GameObject? go) => selected = go;

    /// <summary>True while the pointer is over a UI element that takes raycasts (for the game to ignore such presses).</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    public bool IsPointerOverGameObject(int pointerId)
    {
        _ = pointerId; // one pointer: the mouse, which is also touch 0
        var ui = UISystem.For(gameObject.engine);
        return ui.PointerHit(ui.engine.Input.PointerPosition).isValid;
    }

    /// <summary>Every raycast target under the pointer, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults) =>
        UISystem.For(gameObject.engine).RaycastAll(eventData.position, raycastResults);

    protected override void OnEnable()
    {
        var ui = UISystem.For(gameObject.engine);
        ui.currentEventSystem = this;
    }

    protected override void OnDisable()
    {
        var ui = UISystem.For(gameObject.engine);
        if (ui.currentEventSystem == this) ui.currentEventSystem = null;
        GetComponent<StandaloneInputModule>()?.Cancel();
    }

    protected override void Update()
    {
        if (UISystem.For(gameObject.engine).currentEventSystem != this) return;
        var module = GetComponent<StandaloneInputModule>();
        if (module is { isActiveAndEnabled: true }) module.Process(this);
    }
}

/// <summary>Turns the mouse (left button, wheel) into pointer events for the event system beside it.</summary>
public sealed class StandaloneInputModule : Behaviour
{
    /// <summary>Seconds within which a second click on the same object counts as a double click.</summary>
    public float doubleClickTime = 0.3f;

    private readonly PointerEventData pointer = new();
    private readonly List<GameObject> enterChain = [];
    private bool pointerSeen;

    public PointerEventData pointerData => pointer;

    private GameObject? pressTarget;
    private int pressFrame = -1;

    /// <summary>
    /// The object that took this frame's press (the handler of the down or click), or null: kept
    /// for the frame even when the release came in the same frame and ended the press.
    /// </summary>
    public GameObject? PressedThisFrame => pressFrame == gameObject.engine.Time.FrameCount && pressTarget is { IsDestroyed: false } t ? t : null;

    internal void Process(EventSystem es)
    {
        var engine = gameObject.engine;
        var input = engine.Input;
        var ui = UISystem.For(engine);
        var pos = input.PointerPosition;

        pointer.Reset();
        pointer.delta = pointerSeen ? pos - pointer.position : Vector2.Zero;
        pointer.position = pos;
        pointerSeen = true;
        pointer.button = PointerButton.Left;
        var hit = ui.PointerHit(pos);
        pointer.pointerCurrentRaycast = hit;
        var over = hit.gameObject;

        bool pressed = input.GetMouseButtonDown(0);
        bool released = input.GetMouseButtonUp(0);

        var focus = UIFocus.Of(engine);
        if (pressed) focus.PointerPressed(over);
        focus.Process(input);

        // Enter before down, so a button knows the pointer is inside when it is pressed.
        HandleEnterExit(over);
        if (pressed) Press(over, hit, engine);
        if (input.GetMouseButton(0) && !released) HandleDrag(es);
        if (released) Release(over);

        var scroll = input.ScrollDelta;
        if (scroll != 0)
        {
            pointer.scrollDelta = new Vector2(0, scroll);
            ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.Kind.Scroll);
        }
        else
        {
            pointer.scrollDelta = Vector2.Zero;
        }
    }

    private void Press(GameObject? over, RaycastResult hit, Engine engine)
    {
        pointer.eligibleForClick = true;
        pointer.delta = Vector2.Zero;
        pointer.dragging = false;
        pointer.useDragThreshold = true;
        pointer.pressPosition = pointer.position;
        pointer.pointerPressRaycast = hit;

        var newPressed = ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.Kind.PointerDown)
            ?? ExecuteEvents.GetEventHandler(over, ExecuteEvents.Kind.PointerClick);

        float now = (float)engine.Time.unscaledTime;
        if (newPressed is not null && newPressed == pointer.pointerPress && now - pointer.clickTime < doubleClickTime) pointer.clickCount++;
        else pointer.clickCount = 1;
        pointer.clickTime = now;

        pointer.pointerPress = newPressed;
        pointer.rawPointerPress = over;
        pressTarget = newPressed;
        pressFrame = engine.Time.FrameCount;
        pointer.pointerDrag = ExecuteEvents.GetEventHandler(over, ExecuteEvents.Kind.Drag);
        if (pointer.pointerDrag is not null) ExecuteEvents.Execute(pointer.pointerDrag, pointer, ExecuteEvents.Kind.InitializePotentialDrag);
    }

    private void HandleDrag(EventSystem es)
    {
        var drag = pointer.pointerDrag;
        if (drag is null || drag.IsDestroyed) return;
        if (!pointer.dragging)
        {
            float threshold = es.pixelDragThreshold;
            if (!pointer.useDragThreshold || (pointer.position - pointer.pressPosition).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(drag, pointer, ExecuteEvents.Kind.BeginDrag);
                pointer.dragging = true;
            }
        }
        if (!pointer.dragging) return;
        // A drag takes the press away from whatever was pressed, so no click follows.
        if (pointer.pointerPress is not null && pointer.pointerPress != drag)
        {
            ExecuteEvents.Execute(pointer.pointerPress, pointer, ExecuteEvents.Kind.PointerUp);
            pointer.eligibleForClick = false;
            pointer.pointerPress = null;
            pointer.rawPointerPress = null;
        }
        ExecuteEvents.Execute(drag, pointer, ExecuteEvents.Kind.Drag);
    }

    private void Release(GameObject? over)
    {
        var press = pointer.pointerPress;
        if (press is not null) ExecuteEvents.Execute(press, pointer, ExecuteEvents.Kind.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler(over, ExecuteEvents.Kind.PointerClick);
        if (press is not null && pointer.eligibleForClick && press == clickHandler)
            ExecuteEvents.Execute(press, pointer, ExecuteEvents.Kind.PointerClick);
        if (pointer.pointerDrag is not null && pointer.dragging)
            ExecuteEvents.Execute(pointer.pointerDrag, pointer, ExecuteEvents.Kind.EndDrag);
        pointer.eligibleForClick = false;
        pointer.pointerPress = null;
        pointer.rawPointerPress = null;
        pointer.dragging = false;
        pointer.pointerDrag = null;
    }

    /// <summary>Exit for the objects the pointer left, enter for the ones it reached (the hit and its parents).</summary>
    private void HandleEnterExit(GameObject? over)
    {
        if (ReferenceEquals(over, pointer.pointerEnter)) return;
        enterChain.Clear();
        for (var t = over?.transform; t is not null; t = t.parent) enterChain.Add(t.gameObject);

        var hovered = pointer.hovered;
        for (int i = hovered.Count - 1; i >= 0; i--)
        {
            var h = hovered[i];
            if (enterChain.Contains(h)) continue;
            hovered.RemoveAt(i);
            if (!h.IsDestroyed) ExecuteEvents.Execute(h, pointer, ExecuteEvents.Kind.PointerExit);
        }
        pointer.pointerEnter = over;
        for (int i = enterChain.Count - 1; i >= 0; i--)
        {
            var g = enterChain[i];
            if (hovered.Contains(g)) continue;
            hovered.Add(g);
            ExecuteEvents.Execute(g, pointer, ExecuteEvents.Kind.PointerEnter);
        }
    }

    /// <summary>Drops a press and hover in progress (the event system went away): ups, end of drag and exits are sent.</summary>
    internal void Cancel()
    {
        if (pointer.pointerPress is not null) ExecuteEvents.Execute(pointer.pointerPress, pointer, ExecuteEvents.Kind.PointerUp);
        if (pointer.pointerDrag is not null && pointer.dragging) ExecuteEvents.Execute(pointer.pointerDrag, pointer, ExecuteEvents.Kind.EndDrag);
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
        pointer.eligibleForClick = false;
        HandleEnterExit(null);
    }
}
