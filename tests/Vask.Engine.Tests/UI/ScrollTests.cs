using System.Numerics;
using Vask.Engine.UI;

namespace Vask.Engine.Tests.UI;

public sealed class ScrollTests
{
    /// <summary>A 300 high view at the centre with a list of ten 100 high items (plus 10 spacing) inside.</summary>
    private static (UiFixture Ui, ScrollView View, RectNode Content, List<string> Clicks) Build()
    {
        var ui = new UiFixture();
        var view = ui.Box("view", Vector2.Zero, new(400, 300));
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = ui.Node("content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0), view.SceneObject);
        var list = content.SceneObject.AddComponent<ListLayout>();
        list.Spacing = 10;
        list.FitContent = true;
        scroll.Content = content;
        var clicks = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            var (b, _) = ui.ClickableBox($"item{i}", Vector2.Zero, new(0, 100), content.SceneObject);
            var name = b.SceneObject.Name;
            b.OnClick.AddListener(() => clicks.Add(name));
        }

        ui.Host.Tick();
        return (ui, scroll, content, clicks);
    }

    [Fact]
    public void The_list_fits_its_items_and_a_drag_scrolls_it_without_clicking()
    {
        var (ui, _, content, clicks) = Build();
        using (ui)
        {
            Assert.Equal(10 * 100 + 9 * 10, content.SizeDelta.Y);
            var top = content.Rect.Top;
            var p = ui.Screen(new(0, -100));
            ui.Script.Drag(p, p + new Vector2(0, 250), steps: 5);
            ui.Play();
            Assert.Equal(top + 250, content.Rect.Top, 2);
            Assert.Empty(clicks);

            // Dragging far past the end stops with the last item at the bottom of the view.
            ui.Script.Drag(p, p + new Vector2(0, 2000), steps: 4);
            ui.Play();
            Assert.Equal(ui.Screen(new(0, -150)).Y, content.Rect.Y, 2);

            // And back past the start stops with the first item at the top.
            ui.Script.Drag(p, p - new Vector2(0, 3000), steps: 4);
            ui.Play();
            Assert.Equal(top, content.Rect.Top, 2);

            // A plain click still reaches the item under the pointer.
            ui.Script.Click(ui.Screen(new(0, 100)));
            ui.Play();
            Assert.Equal(["item0"], clicks);
        }
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_mouse()
    {
        var (ui, view, content, _) = Build();
        using (ui)
        {
            var top = content.Rect.Top;
            ui.Script.Then(s =>
            {
                s.MoveMouseTo(ui.Screen(Vector2.Zero));
                s.ScrollWheel(-2);
            });
            ui.Play();
            Assert.Equal(top + 2 * view.WheelStep, content.Rect.Top, 2);

            ui.Script.Then(s => s.ScrollWheel(5));
            ui.Play();
            Assert.Equal(top, content.Rect.Top, 2);
        }
    }
}
