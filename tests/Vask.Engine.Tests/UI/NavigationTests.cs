/*
 * Checks how keyboard, gamepad and mouse share the focus among buttons. Menu builds the same four
 * buttons for each test, with one list that collects the names of clicked buttons. Tests queue
 * input on the fixture's Script, advance frames with Tick, RunFor or Play, and then compare
 * Navigation.Selected and the click list. The first tick matters, because that is when the initial
 * button receives the focus.
 */
using System.Numerics;
using Vask.Engine.Input;
using Vask.Engine.UI;

namespace Vask.Engine.Tests.UI;

public sealed class NavigationTests
{
    /// <summary>A column of three buttons with a fourth to the right of the middle one.</summary>
    private static (UiFixture Ui, Button Top, Button Middle, Button Bottom, Button Side, List<string> Clicks) Menu()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        Button Make(string name, Vector2 at)
        {
            var (b, c) = ui.ClickableBox(name, at, new(300, 80));
            // The buttons share one list, so a test can check the order of clicks across them as
            // well as their number.
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }

        // The fixture is handed over undisposed, so each test wraps it in a using block. Side sits
        // 20 units above the middle row, so it is not exactly level with any button.
        return (ui, Make("top", new(0, 200)), Make("middle", Vector2.Zero), Make("bottom", new(0, -200)), Make("side", new(500, 20)), clicks);
    }

    [Fact]
    public void The_first_button_has_the_focus_at_once_arrow_keys_move_it_and_return_clicks()
    {
        var (ui, top, middle, bottom, side, clicks) = Menu();
        using (ui)
        {
            ui.Host.Tick();
            Assert.Same(top, ui.Ui.Navigation.Selected);
            // Keyboard focus uses the same highlight tint as hovering, applied to the button's
            // image.
            Assert.Equal(top.HighlightedColor, top.GetComponent<Image>()!.StateTint);

            ui.Script.PressKey(Key.Down);
            ui.Play();
            Assert.Same(middle, ui.Ui.Navigation.Selected);

            // Down goes from middle to bottom, and Right then reaches side even though it lies 220
            // units higher than bottom.
            ui.Script.PressKey(Key.Down).PressKey(Key.Right);
            ui.Play();
            Assert.Same(side, ui.Ui.Navigation.Selected);
            Assert.False(middle.IsSelected);

            // Nothing further right: the selection stays.
            ui.Script.PressKey(Key.Right).PressKey(Key.Return);
            ui.Play();
            Assert.Same(side, ui.Ui.Navigation.Selected);
            Assert.Equal(["side"], clicks);

            // Left returns to the column and Down ends on bottom, where Return adds the second
            // click.
            ui.Script.PressKey(Key.Left).PressKey(Key.Down).PressKey(Key.Return);
            ui.Play();
            Assert.Equal(["side", "bottom"], clicks);
            Assert.Same(bottom, ui.Ui.Navigation.Selected);
        }
    }

    [Fact]
    public void Moving_the_mouse_hands_the_focus_to_the_pointer_until_a_navigation_key_is_used()
    {
        var (ui, top, middle, _, _, clicks) = Menu();
        using (ui)
        {
            // The first mouse position seen does not count as motion, so the top button still gets
            // the focus.
            ui.Script.MoveMouseTo(new Vector2(5f, 5f));
            ui.Host.Tick();
            Assert.Same(top, ui.Ui.Navigation.Selected);

            // The change from 5,5 to 40,40 is real motion and clears the selection; neither point
            // lies over a button.
            ui.Script.MoveMouseTo(new Vector2(40f, 40f));
            ui.Host.Tick();
            Assert.Null(ui.Ui.Navigation.Selected);

            // Return first brings the focus back without clicking; the next one clicks.
            ui.Script.PressKey(Key.Return);
            ui.Play();
            Assert.Same(top, ui.Ui.Navigation.Selected);
            Assert.Empty(clicks);
            // Focus is back on top, so a single Down reaches middle and Return clicks at once.
            ui.Script.PressKey(Key.Down).PressKey(Key.Return);
            ui.Play();
            Assert.Same(middle, ui.Ui.Navigation.Selected);
            Assert.Equal(["middle"], clicks);
        }
    }

    [Fact]
    public void A_gamepad_selects_the_first_button_at_once_and_its_stick_repeats()
    {
        var (ui, top, _, bottom, _, clicks) = Menu();
        using (ui)
        {
            ui.Script.GamepadConnected = true;
            ui.Host.Tick();
            Assert.Same(top, ui.Ui.Navigation.Selected);

            // Held down: one step at once, the next after the repeat delay.
            ui.Script.SetGamepadAxis(GamepadAxis.LeftY, -1f);
            ui.Host.Tick();
            Assert.NotSame(top, ui.Ui.Navigation.Selected);
            // 0.6 s is long enough for a repeat, which carries the focus on to bottom. The stick
            // is then centred so that it stops navigating before the button press.
            ui.Host.RunFor(0.6);
            Assert.Same(bottom, ui.Ui.Navigation.Selected);
            ui.Script.SetGamepadAxis(GamepadAxis.LeftY, 0f);

            // Press and release are queued as separate steps, so the button is held in one frame
            // and let go in a later one.
            ui.Script.Then(s => s.HoldGamepadButton(GamepadButton.A)).Then(s => s.ReleaseGamepadButton(GamepadButton.A));
            ui.Play();
            Assert.Equal(["bottom"], clicks);
        }
    }

    [Fact]
    public void No_navigation_while_the_pointer_is_locked_and_hidden_buttons_lose_the_selection()
    {
        var (ui, top, _, _, _, clicks) = Menu();
        using (ui)
        {
            ui.Script.GamepadConnected = true;
            ui.Host.Tick();
            Assert.Same(top, ui.Ui.Navigation.Selected);

            top.SceneObject.SetActive(false);
            // Hiding the selected button takes effect on the next tick, which also clears its own
            // IsSelected flag.
            ui.Host.Tick();
            Assert.NotSame(top, ui.Ui.Navigation.Selected);
            Assert.False(top.IsSelected);

            // With the pointer locked, navigation drops its selection, so the A button has nothing
            // to click.
            ui.Input.PointerLocked = true;
            ui.Script.Then(s => s.HoldGamepadButton(GamepadButton.A)).Then(s => s.ReleaseGamepadButton(GamepadButton.A));
            ui.Play();
            Assert.Empty(clicks);
            Assert.Null(ui.Ui.Navigation.Selected);
        }
    }
}
