/*
 * Checks how the interface system turns mouse and finger input into pointer events: which element
 * gets them, in what order, and when a press becomes a drag or a click. The tests build canvases
 * with Box and drive the pointer through the fixture's Press, MoveTo and Release, which queue one
 * input change and step the host one frame; Click is a press frame followed by a release frame.
 * Results are read from the journals of PointerProbe and DragOnly, from a button, or from
 * TouchInput. A journal grows until it is cleared, so a comparison covers everything since then.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Interface;

public class PointerRoutingTests : UiFixture
{
    [Fact]
    public void The_topmost_target_gets_the_pointer_and_non_targets_let_it_through()
    {
        var canvas = NewCanvas();
        var below = Box("below", canvas, Vector2.Zero, new Vector2(400, 400)).GameObject.AddComponent<PointerProbe>();
        // Added after below, so it lies on top. Both cover the canvas centre, the one point
        // clicked in this test.
        var above = Box("above", canvas, Vector2.Zero, new Vector2(200, 200));
        var aboveProbe = above.GameObject.AddComponent<PointerProbe>();

        Click(Screen(Vector2.Zero));
        Assert.Equal(new[] { "down", "up", "click" }, aboveProbe.Events);
        Assert.Empty(below.Events);

        above.RaycastTarget = false;
        Click(Screen(Vector2.Zero));
        Assert.Equal(new[] { "down", "up", "click" }, below.Events);

        // An element scaled to nothing (a pop-up before its pop-in) covers no point.
        above.RaycastTarget = true;
        above.RectTransform.LocalScale = Vector3.Zero;
        below.Events.Clear();
        Click(Screen(Vector2.Zero));
        Assert.Equal(new[] { "down", "up", "click" }, below.Events);
        above.RectTransform.LocalScale = Vector3.One;

        // A group that does not block pointers passes them on as well.
        above.RaycastTarget = true;
        above.GameObject.AddComponent<CanvasGroup>().BlocksPointers = false;
        below.Events.Clear();
        Click(Screen(Vector2.Zero));
        Assert.Equal(new[] { "down", "up", "click" }, below.Events);
        // The three entries are those of the first click, so none of the later clicks reached
        // above while it was no target, scaled to zero or in a group that lets pointers through.
        Assert.Equal(3, aboveProbe.Events.Count);
    }

    [Fact]
    public void Later_canvases_and_later_siblings_are_on_top()
    {
        // Sorting order decides before creation order: the canvas in back has order 5 and wins
        // over front with order 1, so a gets the click and b nothing.
        var back = NewCanvas(sortingOrder: 5);
        var front = NewCanvas(sortingOrder: 1);
        var a = Box("a", back, Vector2.Zero, new Vector2(300, 300)).GameObject.AddComponent<PointerProbe>();
        var b = Box("b", front, Vector2.Zero, new Vector2(300, 300)).GameObject.AddComponent<PointerProbe>();
        Click(Screen(Vector2.Zero));
        Assert.NotEmpty(a.Events);
        Assert.Empty(b.Events);

        var c = Box("c", back, Vector2.Zero, new Vector2(300, 300)).GameObject.AddComponent<PointerProbe>();
        a.Events.Clear();
        Click(Screen(Vector2.Zero));
        Assert.NotEmpty(c.Events);
        Assert.Empty(a.Events);
        // Index 0 puts c beneath a, so a click on the same point goes to a again.
        c.Transform.SetSiblingIndex(0);
        c.Events.Clear();
        Click(Screen(Vector2.Zero));
        Assert.NotEmpty(a.Events);
        Assert.Empty(c.Events);
    }

    [Fact]
    public void Events_reach_the_nearest_parent_with_a_handler_and_clicks_need_the_release_over_it()
    {
        var canvas = NewCanvas();
        var panel = Box("panel", canvas, Vector2.Zero, new Vector2(600, 600));
        var probe = panel.GameObject.AddComponent<PointerProbe>();
        // The icon catches the pointer but has no handler, so its events climb to the probe on the
        // panel.
        Box("icon", panel, new Vector2(100, 0), new Vector2(100, 100));

        Click(Screen(new Vector2(100, 0)));
        Assert.Equal(new[] { "down", "up", "click" }, probe.Events);

        // Pressed on the panel, dragged off and released outside it: up but no click.
        probe.Events.Clear();
        Press(Screen(Vector2.Zero));
        MoveTo(Screen(new Vector2(900, 0)));
        Release();
        // The pointer ends at x 270 + 900 * 0.5 = 720, past the panel's edge at 270 + 150 = 420.
        // The drag still belongs to the panel that was pressed, and its up comes before its end.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, probe.Events);
    }

    [Fact]
    public void Pointer_over_interface_and_touches_follow_the_mouse_as_finger_zero()
    {
        var canvas = NewCanvas();
        Box("button", canvas, Vector2.Zero, new Vector2(200, 200));
        var label = Ui.Label("caption", canvas, "not a target");
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 400), new Vector2(300, 100));

        MoveTo(Screen(Vector2.Zero));
        // Hovering is enough to be over the interface; a touch exists only once the button is
        // down.
        Assert.True(TouchInput.IsPointerOverInterface(0));
        Assert.Equal(0, TouchInput.TouchCount);
        MoveTo(Screen(new Vector2(0, 400)));
        Assert.False(TouchInput.IsPointerOverInterface(0));

        Press(Screen(new Vector2(0, 400)));
        Assert.Equal(1, TouchInput.TouchCount);
        Assert.Equal(TouchPhase.Began, TouchInput.GetTouch(0).Phase);
        Assert.Equal(0, TouchInput.GetTouch(0).FingerId);
        Host.Step();
        Assert.Equal(TouchPhase.Stationary, TouchInput.GetTouch(0).Phase);
        MoveTo(Screen(new Vector2(20, 400)));
        Assert.Equal(TouchPhase.Moved, TouchInput.GetTouch(0).Phase);
        // Touch deltas are in screen pixels: 20 reference units at scale 0.5 make 10.
        Assert.Equal(10f, TouchInput.GetTouch(0).DeltaPosition.X, 3);
        Release();
        // The touch stays listed for the frame of its release and is gone one step later.
        Assert.Equal(TouchPhase.Ended, TouchInput.GetTouch(0).Phase);
        Host.Step();
        Assert.Equal(0, TouchInput.TouchCount);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => TouchInput.GetTouch(0));
        Assert.Contains("0 touches", e.Message);
    }

    [Fact]
    public void Drags_report_positions_press_position_and_deltas_in_order()
    {
        var canvas = NewCanvas();
        var probe = Box("pad", canvas, Vector2.Zero, new Vector2(800, 800)).GameObject.AddComponent<PointerProbe>();
        var start = Screen(Vector2.Zero);
        Press(start);
        MoveTo(start + new Vector2(4, 0));   // below the 10 px threshold: no drag yet
        MoveTo(start + new Vector2(30, 0));  // begins and drags
        MoveTo(start + new Vector2(30, 25));
        Release();

        // The probe takes both the press and the drag, and the pointer is still over the pad on
        // release, so the click comes as well, between up and end.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "click", "end" }, probe.Events);
        // The delta counts from the frame before, not from the press: 30 - 4 = 26, although the 4
        // px move raised no event.
        Assert.Equal((start + new Vector2(30, 0), start, new Vector2(26, 0)), probe.Drags[0]);
        Assert.Equal((start + new Vector2(30, 25), start, new Vector2(0, 25)), probe.Drags[1]);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_lets_go_of_the_pressed_child_without_a_click()
    {
        var canvas = NewCanvas();
        var list = Box("list", canvas, Vector2.Zero, new Vector2(800, 800));
        var dragProbe = list.GameObject.AddComponent<DragOnly>();
        var button = Box("button", list, new Vector2(0, 200), new Vector2(200, 100)).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var p = Screen(new Vector2(0, 200));
        Press(p);
        Assert.True(button.IsPressed);
        // 40 px is past the drag threshold. It also leaves the button, which reaches 25 px from
        // its centre, but stays on the list.
        MoveTo(p + new Vector2(0, 40));
        Release();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(new[] { "begin", "drag", "end" }, dragProbe.Events);
    }

    [Fact]
    public void Extra_fingers_route_independently_of_the_mouse()
    {
        var canvas = NewCanvas();
        var left = Box("left", canvas, new Vector2(-300, 0), new Vector2(300, 300)).GameObject.AddComponent<PointerProbe>();
        var right = Box("right", canvas, new Vector2(300, 0), new Vector2(300, 300)).GameObject.AddComponent<PointerProbe>();
        Press(Screen(new Vector2(-300, 0)));
        // System is the fixture's InterfaceSystem property, not the namespace. SetFinger bypasses
        // the input script, so a step must follow before the finger is routed.
        System.SetFinger(1, Screen(new Vector2(300, 0)), down: true);
        Host.Step();
        Assert.Equal(2, TouchInput.TouchCount);
        Assert.True(TouchInput.IsPointerOverInterface(1));
        // The finger and the mouse button go up in the same frame, the one stepped by Release.
        System.SetFinger(1, Screen(new Vector2(300, 0)), down: false);
        Release();
        Assert.Equal(new[] { "down", "up", "click" }, left.Events);
        Assert.Equal(new[] { "down", "up", "click" }, right.Events);
        // Finger 0 is the mouse, so it cannot be set by hand.
        Assert.Throws<ArgumentOutOfRangeException>(() => System.SetFinger(0, Vector2.Zero, true));
    }

    /// <summary>
    /// Has no press or click handlers, so a press stays with the child while the drag climbs to
    /// this component.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }
}
