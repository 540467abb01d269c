/*
 * Instantiates the UI/TestScreen template in a 1280 x 720 virtual window, checks the state it was
 * authored with, then plays a scripted click through the input system to prove that the button
 * raises OnClick once.
 */
using Vask.Engine.Content;
using Vask.Engine.UI;

namespace Vask.Engine.Tests.UI;

public sealed class TemplateTests
{
    [Fact]
    public void The_test_screen_template_builds_and_its_button_clicks()
    {
        using var ui = new UiFixture(1280, 720);
        var screen = ui.Host.Context.Assets.Load<Template>("UI/TestScreen").Instantiate();
        var button = screen.FindChild("StartButton")!.GetComponent<Button>()!;
        var title = screen.FindChild("Title")!.GetComponent<Label>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Host.Tick();
        Assert.Equal("Vask UI test screen", title.VisibleText);
        Assert.Equal(0.25f, screen.FindChild("Health/Fill")!.GetComponent<Image>()!.FillAmount);
        var rect = button.GetComponent<RectNode>()!.Rect;
        // The button must lie wholly in the right half: its left edge past 640, half of 1280.
        Assert.True(rect.Right < 1280 && rect.X > 640, rect.ToString());

        ui.Script.Click(rect.Center);
        ui.Play();
        Assert.Equal(1, clicks);
    }
}
