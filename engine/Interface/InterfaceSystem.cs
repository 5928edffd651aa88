using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the interface of a host: lays out every canvas, routes pointers to elements and builds the
/// draw list the backend renders.
/// <para>
/// Order: canvases by <see cref="Canvas.SortingOrder"/> (ties by the order they were enabled), then
/// the hierarchy depth first in sibling order; later elements draw on top and get pointers first.
/// A pointer goes to the topmost element under it that is a pointer target (and whose canvas groups
/// block pointers); each event then goes to the nearest object, from that element up its parents,
/// that has a handler for it. A drag starts when a pressed pointer has moved
/// <see cref="DragThreshold"/> pixels; a click needs the release over the object that got the press.
/// </para>
/// </summary>
public sealed class InterfaceSystem : EngineSystem
{
    private struct Entry
    {
        public Graphic Graphic;
        public float Alpha;
        public bool Interactable;
        public bool BlocksPointers;
    }

    private sealed class Pointer
    {
        public int Id;
        public bool Down;
        public bool EndNextFrame;
        public Vector2 Position;
        public GameObject? Over;
        public GameObject? PressTarget, ClickTarget, DragTarget;
        public bool Dragging, EligibleForClick;
        public readonly PointerEventData Data = new();
    }

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public bool Down;
        public bool WasDown;
    }

    // A comparison delegate made once: sorting with a comparer object makes a new delegate every call.
    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.RegistrationIndex.CompareTo(b.RegistrationIndex);
    };

    private readonly List<Canvas> _canvases = new();
    private readonly List<Entry> _entries = new();
    private readonly List<Pointer> _pointers = new();
    private readonly List<Touch> _touches = new();
    private readonly List<Finger> _fingers = new();
    private readonly UiMesh _scratch = new();
    private int _registrations;

    /// <summary>Distance in screen pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>What the interface draws this frame (built after the late updates).</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>The text field that receives typed characters, if any.</summary>
    public TextField? FocusedField { get; private set; }

    public Vector2 ScreenSize => new(Host.Input.WindowWidth, Host.Input.WindowHeight);

    public Vector2 MouseScreenPosition => ToScreen(Host.Input.MousePosition);

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public static InterfaceSystem? For(GameHost? host) => host?.GetSystem<InterfaceSystem>();

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationIndex = ++_registrations;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Window pixels (y down) to screen pixels (y up).</summary>
    public Vector2 ToScreen(Vector2 windowPoint) => new(windowPoint.X, Host.Input.WindowHeight - windowPoint.Y);

    // ---- frame hooks ----

    protected internal override void OnInput()
    {
        Refresh();
        RoutePointers();
        RouteKeys();
    }

    protected internal override void OnLateUpdate()
    {
        Refresh();
        BuildDrawList();
    }

    protected internal override void OnSceneUnloaded(Scene scene)
    {
        _canvases.RemoveAll(static c => c.IsDestroyed);
        if (FocusedField != null && FocusedField.IsDestroyed) FocusedField = null;
    }

    /// <summary>Lays out every canvas now and refreshes the element order (also run by the frame hooks).</summary>
    public void Refresh()
    {
        var screen = ScreenSize;
        _entries.Clear();
        if (_canvases.Count > 1) _canvases.Sort(CanvasOrder);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            var rt = canvas.RectTransform;
            if (rt.ParentRectTransform != null) continue; // a canvas inside another draws as part of it
            canvas.Fit(screen);
            Visit(canvas.Transform, null, 1f, true, true);
        }
    }

    private void Visit(Transform t, Rect? parentRect, float alpha, bool interactable, bool blocks)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        Rect? rect = rt?.Layout(parentRect);

        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                interactable = group.Interactable;
                blocks = group.BlocksPointers;
            }
            else
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksPointers;
            }
        }

        var g = go.GetComponent<Graphic>();
        if (g != null && g.Enabled && !g.IsDestroyed)
            _entries.Add(new Entry { Graphic = g, Alpha = alpha, Interactable = interactable, BlocksPointers = blocks });

        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), rect, alpha, interactable, blocks);
    }

    private void BuildDrawList()
    {
        DrawList.Clear();
        DrawList.ScreenSize = ScreenSize;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Alpha <= 0f) continue;
            try { e.Graphic.AppendTo(DrawList, _scratch, e.Alpha); }
            catch (Exception ex) { Debug.LogException(ex, e.Graphic); }
        }
    }

    // ---- queries ----

    /// <summary>The topmost pointer target under a screen point, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.BlocksPointers || !e.Graphic.RaycastTarget) continue;
            if (e.Graphic.IsHit(screenPoint)) return e.Graphic;
        }
        return null;
    }

    /// <summary>Whether the element's canvas groups let its controls work.</summary>
    public bool IsGroupInteractable(Component c)
    {
        var t = c.Transform;
        while (t != null)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
            t = t.Parent;
        }
        return true;
    }

    public bool IsPointerOverInterface(int pointerId)
    {
        var p = FindPointer(pointerId);
        return p != null && p.Over != null && p.Over.IsAlive();
    }

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} asked for; {_touches.Count} touches this frame.");
        return _touches[index];
    }

    /// <summary>
    /// Puts an extra finger (id 1 or more; 0 is the mouse) down at a screen point, moves it, or lifts it.
    /// The state holds until changed, like a real finger.
    /// </summary>
    public void SetFinger(int fingerId, Vector2 screenPoint, bool down)
    {
        if (fingerId <= 0) throw new ArgumentOutOfRangeException(nameof(fingerId), "Finger 0 is the mouse; extra fingers start at 1.");
        Finger? f = null;
        foreach (var x in _fingers) if (x.Id == fingerId) f = x;
        if (f == null)
        {
            _fingers.Add(f = new Finger { Id = fingerId });
            _fingers.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        }
        f.Position = screenPoint;
        f.Down = down;
    }

    // ---- pointers ----

    private Pointer? FindPointer(int id)
    {
        for (int i = 0; i < _pointers.Count; i++) if (_pointers[i].Id == id) return _pointers[i];
        return null;
    }

    private Pointer GetPointer(int id)
    {
        var p = FindPointer(id);
        if (p != null) return p;
        p = new Pointer { Id = id };
        p.Data.PointerId = id;
        _pointers.Add(p);
        return p;
    }

    private void RoutePointers()
    {
        var input = Host.Input;
        _touches.Clear();

        var mouse = MouseScreenPosition;
        // A window that lost focus may never see the button go up: the finger counts as lifted.
        bool held = input.HasFocus && input.IsHeld(MouseButton.Left);
        Process(GetPointer(0), mouse, input.WasPressed(MouseButton.Left), input.WasReleased(MouseButton.Left), held, hovers: true);

        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            Process(GetPointer(f.Id), f.Position, f.Down && !f.WasDown, !f.Down && f.WasDown, f.Down, hovers: false);
            f.WasDown = f.Down;
        }
    }

    private void Process(Pointer p, Vector2 pos, bool pressed, bool released, bool held, bool hovers)
    {
        var data = p.Data;
        var delta = pos - p.Position;
        bool wasDown = p.Down;
        p.Position = pos;
        data.Position = pos;
        data.Delta = p.Down ? delta : Vector2.Zero;
        data.Used = false;

        var hit = Raycast(pos);
        var hitObject = hit?.GameObject;
        p.Over = hovers || held || pressed || released ? hitObject : null;
        data.PointerCurrent = hitObject;

        if (p.EndNextFrame)
        {
            p.EndNextFrame = false;
            AddTouch(p, TouchPhase.Ended, Vector2.Zero);
        }

        if (pressed || (held && !p.Down)) Press(p, pos, hitObject);

        if (p.Down && held)
        {
            if (!p.Dragging && p.DragTarget != null && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
                BeginDrag(p);
            if (p.Dragging && delta != Vector2.Zero) Send<IDragHandler>(p.DragTarget, data, static (h, d) => h.OnDrag(d));
            if (wasDown) AddTouch(p, delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary, delta);
        }

        if (p.Down && (!held || released))
        {
            if (wasDown) AddTouch(p, TouchPhase.Ended, delta);
            else p.EndNextFrame = true; // down and up in one frame: Began now, Ended next frame
            Release(p, hitObject);
        }
    }

    private void AddTouch(Pointer p, TouchPhase phase, Vector2 delta) =>
        _touches.Add(new Touch
        {
            FingerId = p.Id, Position = p.Position, DeltaPosition = delta, PressPosition = p.Data.PressPosition, Phase = phase,
        });

    private void Press(Pointer p, Vector2 pos, GameObject? hitObject)
    {
        var data = p.Data;
        p.Down = true;
        p.Dragging = false;
        p.EligibleForClick = true;
        data.IsPressed = true;
        data.IsDragging = false;
        data.PressPosition = pos;
        data.Delta = Vector2.Zero;
        AddTouch(p, TouchPhase.Began, Vector2.Zero);

        var down = FindHandler<IPointerDownHandler>(hitObject);
        var click = FindHandler<IPointerClickHandler>(hitObject);
        p.PressTarget = down ?? click;
        p.ClickTarget = click;
        p.DragTarget = FindHandler<IDragHandler>(hitObject);
        data.PointerPress = p.PressTarget;
        data.PointerDrag = p.DragTarget;

        if (FocusedField != null && (p.PressTarget == null || !ReferenceEquals(p.PressTarget, FocusedField.GameObject)))
            EndEdit();

        Send<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
    }

    private void BeginDrag(Pointer p)
    {
        var data = p.Data;
        p.Dragging = true;
        data.IsDragging = true;
        Send<IBeginDragHandler>(p.DragTarget, data, static (h, d) => h.OnBeginDrag(d));
        if (p.PressTarget != null && !ReferenceEquals(p.PressTarget, p.DragTarget))
        {
            // The drag takes the pointer from what was pressed (a button in a dragged panel): it is let go.
            Send<IPointerUpHandler>(p.PressTarget, data, static (h, d) => h.OnPointerUp(d));
            p.EligibleForClick = false;
            p.PressTarget = null;
            data.PointerPress = null;
        }
    }

    private void Release(Pointer p, GameObject? hitObject)
    {
        var data = p.Data;
        data.IsPressed = false;
        Send<IPointerUpHandler>(p.PressTarget, data, static (h, d) => h.OnPointerUp(d));
        if (p.EligibleForClick && p.ClickTarget != null &&
            ReferenceEquals(FindHandler<IPointerClickHandler>(hitObject), p.ClickTarget))
            Send<IPointerClickHandler>(p.ClickTarget, data, static (h, d) => h.OnPointerClick(d));
        if (p.Dragging) Send<IEndDragHandler>(p.DragTarget, data, static (h, d) => h.OnEndDrag(d));
        p.Down = false;
        p.Dragging = false;
        data.IsDragging = false;
        p.PressTarget = p.ClickTarget = p.DragTarget = null;
        data.PointerPress = data.PointerDrag = null;
    }

    /// <summary>The object, from <paramref name="start"/> up its parents, with an enabled handler of kind T.</summary>
    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        var t = start?.Transform;
        while (t != null)
        {
            var list = t.GameObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return t.GameObject;
            t = t.Parent;
        }
        return null;
    }

    /// <summary>Calls every enabled handler of kind T on the object; a throwing handler is logged.</summary>
    private static void Send<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroyed) return;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T h && list[i].IsActiveAndEnabled)
            {
                try { call(h, data); }
                catch (Exception e) { Debug.LogException(e, list[i]); }
            }
        }
    }

    // ---- text fields ----

    internal void Focus(TextField field)
    {
        if (ReferenceEquals(FocusedField, field)) return;
        EndEdit();
        FocusedField = field;
        field.BeginEdit();
    }

    internal void Unfocus(TextField field)
    {
        if (ReferenceEquals(FocusedField, field)) FocusedField = null;
    }

    private void EndEdit()
    {
        var f = FocusedField;
        FocusedField = null;
        if (f != null && !f.IsDestroyed) f.FinishEdit(submit: false);
    }

    private void RouteKeys()
    {
        var f = FocusedField;
        if (f == null) return;
        if (f.IsDestroyed || !f.IsActiveAndEnabled || !f.IsInteractable())
        {
            EndEdit();
            return;
        }
        var input = Host.Input;
        var typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++) f.Type(typed[i]);
        if (input.WasPressed(Key.Backspace)) f.Backspace();
        if (input.WasPressed(Key.Enter))
        {
            FocusedField = null;
            f.FinishEdit(submit: true);
        }
        else if (input.WasPressed(Key.Escape)) EndEdit();
    }
}
