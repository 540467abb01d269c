/*
 * Checks how mouse and touch input reaches interface elements: hit testing, clicks, drags, button
 * looks and the blocking of world input. Element positions are reference units measured from the
 * canvas centre, and the fixture's Screen helper converts them to the pixel points that Script
 * expects. Script steps are queued; Tick plays a fixed number of frames, while Play runs the queue
 * to its end. DragRecorder, attached beside a graphic, logs the pointer callbacks in order, and
 * the lists returned by ClickableBox record clicks.
 */
using System.Numerics;
using Vask.Engine.Input;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Engine.Tests.UI;

public sealed class PointerTests
{
    [Fact]
    public void Click_goes_to_the_top_element_and_not_to_what_lies_under_it()
    {
        using var ui = new UiFixture(960, 540);
        var (_, under) = ui.ClickableBox("under", Vector2.Zero, new(400, 400));
        var (_, over) = ui.ClickableBox("over", new(100, 0), new(100, 100));

        // The first point lies inside both boxes and goes to the later one, the second only inside
        // the lower one, and the third at 600 is beyond its edge at 200 and hits nothing.
        ui.Script.Click(ui.Screen(new(100, 0))).Click(ui.Screen(new(-100, 0))).Click(ui.Screen(new(600, 0)));
        ui.Play();

        Assert.Equal(["over"], over);
        Assert.Equal(["under"], under);
    }

    [Fact]
    public void A_label_on_a_button_lets_the_click_through_to_it_but_a_catching_child_bubbles_up()
    {
        using var ui = new UiFixture();
        var (button, clicks) = ui.ClickableBox("button", Vector2.Zero, new(300, 100));
        var text = ui.Host.Context.Scene.CreateObject("Text", button.Node);
        text.AddComponent<Label>().Text = "Press";
        // The icon is a plain box with no click handler. It is the topmost hit at its position, as
        // the raycast below confirms, yet the click climbs to the parent button.
        var icon = ui.Box("icon", new(-100, 0), new(40, 40), button.SceneObject);

        ui.Script.Click(ui.Screen(Vector2.Zero)).Click(ui.Screen(new(-100, 0)));
        ui.Play();
        // One click came through the label and one through the icon.
        Assert.Equal(2, clicks.Count);
        Assert.Same(icon, ui.Ui.Raycast(ui.Screen(new(-100, 0))));
    }

    [Fact]
    public void The_pointer_over_ui_keeps_mouse_clicks_out_of_the_world_axes()
    {
        using var ui = new UiFixture();
        ui.ClickableBox("button", Vector2.Zero, new(300, 100));

        ui.Script.Then(s =>
        {
            s.MoveMouseTo(ui.Screen(Vector2.Zero));
            s.HoldMouseButton(MouseButton.Left);
            s.HoldMouseButton(MouseButton.Right);
        });
        ui.Host.Tick();
        Assert.True(ui.Ui.IsPointerOverUI());
        // The raw button state still reports the press. Only the mapped inputs Fire1 and Fire2 are
        // held back while the interface owns the pointer.
        Assert.True(ui.Input.GetMouseButtonDown(MouseButton.Left));
        Assert.False(ui.Input.GetButton("Fire1"));
        Assert.Equal(0f, ui.Input.GetAxis("Fire2"));

        // Dragged off the UI while held: still the UI's press.
        ui.Script.Then(s => s.MoveMouseTo(new Vector2(5, 5)));
        ui.Host.Tick();
        Assert.True(ui.Ui.IsPointerOverUI());
        Assert.False(ui.Input.GetButton("Fire1"));

        // The buttons must be released in one frame and pressed again in the next, as ownership of
        // a press is decided where it begins. The pointer is still at 5,5, off the button, so the
        // second press belongs to the world.
        ui.Script.Then(s =>
        {
            s.ReleaseMouseButton(MouseButton.Left);
            s.ReleaseMouseButton(MouseButton.Right);
        }).Then(s => s.HoldMouseButton(MouseButton.Left));
        ui.Host.Tick(2);
        Assert.False(ui.Ui.IsPointerOverUI());
        Assert.True(ui.Input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void A_drag_past_the_threshold_is_no_click_and_its_deltas_add_up()
    {
        using var ui = new UiFixture();
        var (button, clicks) = ui.ClickableBox("pad", Vector2.Zero, new(800, 800));
        var drag = button.SceneObject.AddComponent<DragRecorder>();

        var from = ui.Screen(Vector2.Zero);
        // Three steps move the pointer by 40,-15 each. The first is already past the threshold, so
        // "begin" and the first "drag" arrive together.
        ui.Script.Drag(from, from + new Vector2(120, -45), steps: 3);
        ui.Play();

        Assert.Empty(clicks);
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "end", "up"], drag.Events);
        // The motion that crossed the threshold is included in the deltas, so the total equals the
        // full path with nothing lost.
        Assert.Equal(new Vector2(120, -45), drag.Total);
        // PressPosition keeps the point where the press began, not where the drag was recognised.
        Assert.Equal(from, drag.PressPosition);
    }

    [Fact]
    public void Small_motion_under_the_threshold_still_clicks()
    {
        using var ui = new UiFixture();
        var (button, clicks) = ui.ClickableBox("pad", Vector2.Zero, new(800, 800));
        var drag = button.SceneObject.AddComponent<DragRecorder>();
        var from = ui.Screen(Vector2.Zero);

        // Two steps of 3 pixels stay below the threshold, so no drag callbacks arrive and the
        // release still counts as a click.
        ui.Script.Drag(from, from + new Vector2(6, 0), steps: 2);
        ui.Play();

        Assert.Single(clicks);
        Assert.Equal(["down", "up"], drag.Events);
    }

    [Fact]
    public void Released_off_the_button_is_no_click_and_a_tap_within_one_frame_is()
    {
        using var ui = new UiFixture();
        var (_, clicks) = ui.ClickableBox("b", Vector2.Zero, new(200, 100));

        // The press starts on the box, but the release happens 500 units to the right, far outside
        // its half width of 100.
        ui.Script.Then(s =>
        {
            s.MoveMouseTo(ui.Screen(Vector2.Zero));
            s.HoldMouseButton(MouseButton.Left);
        }).Then(s => s.MoveMouseTo(ui.Screen(new(500, 0)))).Then(s => s.ReleaseMouseButton(MouseButton.Left));
        ui.Play();
        Assert.Empty(clicks);

        ui.Script.Then(s =>
        {
            s.MoveMouseTo(ui.Screen(Vector2.Zero));
            // Press and release fall in the same frame, so code that looked only at whether the
            // button is held would miss the tap.
            s.TapMouseButton(MouseButton.Left);
        });
        ui.Play();
        Assert.Single(clicks);
    }

    [Fact]
    public void Button_looks_follow_hover_and_press_and_a_disabled_button_does_not_click()
    {
        using var ui = new UiFixture();
        var (button, clicks) = ui.ClickableBox("b", Vector2.Zero, new(200, 100));
        var image = button.GetComponent<Image>()!;
        button.HighlightedColor = new Mathematics.Color(0.9f, 0.9f, 0.9f);
        button.PressedColor = new Mathematics.Color(0.5f, 0.5f, 0.5f);

        ui.Script.Then(s => s.MoveMouseTo(ui.Screen(Vector2.Zero)));
        ui.Host.Tick();
        Assert.Equal(button.HighlightedColor, image.StateTint);
        ui.Script.Then(s => s.HoldMouseButton(MouseButton.Left));
        ui.Host.Tick();
        Assert.Equal(button.PressedColor, image.StateTint);
        // The release over the button makes the one expected click. The next frame moves to the
        // window corner, because this Vector2.Zero is a screen point and not the canvas centre.
        ui.Script.Then(s => s.ReleaseMouseButton(MouseButton.Left)).Then(s => s.MoveMouseTo(Vector2.Zero));
        ui.Host.Tick(2);
        Assert.Equal(button.NormalColor, image.StateTint);
        Assert.Single(clicks);

        // The click count stays at one and the tint becomes DisabledColor, even with the pointer
        // resting on the button.
        button.Interactable = false;
        ui.Script.Click(ui.Screen(Vector2.Zero));
        ui.Play();
        Assert.Single(clicks);
        Assert.Equal(button.DisabledColor, image.StateTint);
    }

    [Fact]
    public void Hidden_disabled_and_clipped_elements_do_not_catch_the_pointer()
    {
        using var ui = new UiFixture();
        var (_, back) = ui.ClickableBox("back", Vector2.Zero, new(1000, 1000));
        var (hidden, hiddenClicks) = ui.ClickableBox("hidden", Vector2.Zero, new(100, 100));
        hidden.SceneObject.SetActive(false);
        var (off, offClicks) = ui.ClickableBox("off", new(200, 0), new(100, 100));
        // Only the image is disabled here, not the button: without an enabled graphic there is
        // nothing for the pointer to hit.
        off.GetComponent<Image>()!.Enabled = false;

        var mask = ui.Box("mask", new(-200, 0), new(100, 100));
        // Keeps the mask's own box from catching the pointer, so a hit in that area can only come
        // from the child.
        mask.RaycastTarget = false;
        mask.SceneObject.AddComponent<RectMask>();
        var (_, maskedClicks) = ui.ClickableBox("masked", new(0, 0), new(600, 100), mask.SceneObject);

        // Centre of the masked child lies outside its mask; its part inside the mask still catches.
        ui.Script.Click(ui.Screen(Vector2.Zero)).Click(ui.Screen(new(200, 0))).Click(ui.Screen(new(-300, 0))).Click(ui.Screen(new(-200, 0)));
        ui.Play();

        Assert.Empty(hiddenClicks);
        Assert.Empty(offClicks);
        Assert.Equal(3, back.Count);
        Assert.Single(maskedClicks);
    }

    [Fact]
    public void Two_fingers_drag_two_elements_at_once()
    {
        using var ui = new UiFixture();
        var left = ui.Box("left", new(-500, 0), new(400, 400)).SceneObject.AddComponent<DragRecorder>();
        var right = ui.Box("right", new(500, 0), new(400, 400)).SceneObject.AddComponent<DragRecorder>();
        // Removes the mouse so that the two touches are the only pointers.
        ui.Script.HasMouse = false;

        var a = ui.Screen(new(-500, 0));
        var b = ui.Screen(new(500, 0));
        ui.Script.Then(s =>
        {
            s.TouchDown(0, a);
            s.TouchDown(1, b);
        }).Then(s =>
        {
            // Touch positions are absolute. The left finger goes to 50 and then 80 above its
            // start, so its deltas are 50 and 30, while the right one moves once and then rests.
            s.TouchMove(0, a + new Vector2(0, 50));
            s.TouchMove(1, b + new Vector2(-30, 0));
        }).Then(s => s.TouchMove(0, a + new Vector2(0, 80))).Then(s =>
        {
            s.TouchUp(0);
            s.TouchUp(1);
        });
        ui.Play();

        Assert.Equal(new Vector2(0, 80), left.Total);
        Assert.Equal(new Vector2(-30, 0), right.Total);
        Assert.Equal("up", left.Events[^1]);
        Assert.Equal("up", right.Events[^1]);
        // Once both fingers are lifted, no pointer is left over the interface.
        Assert.False(ui.Ui.IsPointerOverUI());
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        using var ui = new UiFixture();
        var (button, clicks) = ui.ClickableBox("b", Vector2.Zero, new(200, 100));
        // Sits between the listener that ClickableBox added, which logs "b", and the one that logs
        // "after", so the test shows that an exception stops neither its neighbours nor the frame.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));

        ui.Script.Click(ui.Screen(Vector2.Zero));
        ui.Play();

        Assert.Equal(["b", "after"], clicks);
        Assert.Contains(ui.Host.LogSink.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Click_handlers_can_be_added_removed_and_cleared_even_while_running()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        void Once()
        {
            calls.Add("once");
            // Removes itself in the middle of Invoke. The listener after it must still run in that
            // same call, so the first Invoke gives "once" and "always", the second just "always".
            e.RemoveListener(Once);
        }

        e.AddListener(Once);
        e.AddListener(() => calls.Add("always"));
        e.Invoke();
        e.Invoke();
        Assert.Equal(["once", "always", "always"], calls);
        // The result is false because the listener already removed itself. Separate conversions of
        // the same local function give equal delegates, which lets removal match them.
        Assert.False(e.RemoveListener(Once));
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(3, calls.Count);
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void Locking_the_pointer_ends_a_press_without_a_click()
    {
        using var ui = new UiFixture();
        var (button, clicks) = ui.ClickableBox("b", Vector2.Zero, new(200, 100));
        ui.Script.Then(s =>
        {
            s.MoveMouseTo(ui.Screen(Vector2.Zero));
            s.HoldMouseButton(MouseButton.Left);
        });
        ui.Host.Tick();
        Assert.True(button.IsPressed);

        ui.Input.PointerLocked = true;
        // The wait gives the lock a frame to take effect before the release, so the press has
        // already ended when the button comes up.
        ui.Script.Wait(1).Then(s => s.ReleaseMouseButton(MouseButton.Left));
        ui.Play();
        Assert.False(button.IsPressed);
        // Locking clears the hover as well, though the mouse has not moved off the button.
        Assert.False(button.IsHovered);
        Assert.Empty(clicks);
        Assert.False(ui.Ui.IsPointerOverUI());
    }

    /// <summary>
    /// Shares an object with the graphic under test and writes down callbacks in arrival order, so
    /// a test can compare the complete sequence with a list.
    /// </summary>
    private sealed class DragRecorder : SceneComponent, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        public Vector2 Total { get; private set; }

        public Vector2 PressPosition { get; private set; }

        public void OnPointerDown(PointerEventData eventData)
        {
            Events.Add("down");
            PressPosition = eventData.PressPosition;
        }

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        /// <summary>
        /// Adding up the deltas lets a test check that the reported movement matches the real path.
        /// </summary>
        public void OnDrag(PointerEventData eventData)
        {
            Events.Add("drag");
            Total += eventData.Delta;
        }

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
    }
}
