/*
 * Checks how canvases and rect nodes turn anchors, pivots, offsets and sizes into window
 * rectangles. UiFixture supplies a window, a root canvas and helpers that create nodes; a test
 * arranges them, runs a layout pass directly or through a host tick, and compares the resulting
 * Rect values. Node sizes and offsets are given in reference units of a 1920 by 1080 canvas, while
 * Rect is in window pixels with Y growing upwards. Rectangles must be read after the layout pass,
 * since that is what brings them up to date.
 */
using System.Numerics;
using Vask.Engine.UI;

namespace Vask.Engine.Tests.UI;

public sealed class LayoutTests
{
    // Window sizes: the reference size, half of it, and a wider window that matches half by width and half by height.
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(960, 540, 0.5f)]
    [InlineData(3840, 1080, 1.41421f)]
    public void Canvas_scales_the_reference_resolution_to_the_window(int w, int h, float scale)
    {
        using var ui = new UiFixture(w, h);
        ui.Ui.Layout();
        // The wide window has ratios 3840 / 1920 = 2 and 1080 / 1080 = 1. The expected 1.41421 is
        // their geometric mean, the square root of 2, not the average of 1.5.
        Assert.Equal(scale, ui.Canvas.Scale, 3);
        Assert.Equal(new Rect(0, 0, w, h), ui.Canvas.Rect);
    }

    /// <summary>
    /// Each row gives the window size, the node to check and its expected pixel rectangle. The
    /// smaller window halves the numbers: the bar's 1820 by 80 becomes 910 by 40.
    /// </summary>
    public static TheoryData<int, int, string, Rect> AnchoredNodes => new()
    {
        // Corner anchor with a pivot in its own corner: keeps its distance to the corner in reference units.
        { 1920, 1080, "topRight", new Rect(1920 - 40 - 200, 1080 - 30 - 100, 200, 100) },
        { 960, 540, "topRight", new Rect(960 - 20 - 100, 540 - 15 - 50, 100, 50) },
        // Stretched across the bottom with margins.
        { 1920, 1080, "bottomBar", new Rect(50, 0, 1820, 80) },
        { 960, 540, "bottomBar", new Rect(25, 0, 910, 40) },
        // Centred and moved.
        { 1920, 1080, "centre", new Rect(960 - 150 + 100, 540 - 50 - 60, 300, 100) },
        { 960, 540, "centre", new Rect(480 - 75 + 50, 270 - 25 - 30, 150, 50) },
        // A child stretched inside the centred node with a padding of 10.
        { 1920, 1080, "inner", new Rect(960 - 150 + 100 + 10, 540 - 50 - 60 + 10, 280, 80) },
        { 960, 540, "inner", new Rect(480 - 75 + 50 + 5, 270 - 25 - 30 + 5, 140, 40) },
    };

    [Theory]
    [MemberData(nameof(AnchoredNodes))]
    public void Anchored_nodes_follow_the_window(int w, int h, string name, Rect expected)
    {
        using var ui = new UiFixture(w, h);
        // The vectors after the name are minimum anchor, maximum anchor, pivot, position and size.
        // Size is added to the span between the anchors, so the bar is 1920 - 100 = 1820 wide, and
        // its centred pivot leaves 50 on either side.
        var nodes = new Dictionary<string, RectNode>
        {
            ["topRight"] = ui.Node("topRight", Vector2.One, Vector2.One, Vector2.One, new(-40, -30), new(200, 100)),
            ["bottomBar"] = ui.Node("bottomBar", Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(-100, 80)),
            ["centre"] = ui.Node("centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, -60), new(300, 100)),
        };
        // Added after the initializer because it needs the finished centre node as its parent. Its
        // size of -20 on a fully stretched anchor leaves 10 free on each edge.
        nodes["inner"] = ui.Node("inner", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), nodes["centre"].SceneObject);

        ui.Ui.Layout();
        AssertRect(expected, nodes[name].Rect);
    }

    [Fact]
    public void Resizing_the_window_relays_out_the_next_frame()
    {
        using var ui = new UiFixture();
        var n = ui.Node("n", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 100));
        // The tick lays out by itself, with no direct Layout call. Pinned to the top right corner,
        // the node starts at 1920 - 100 = 1820 and 1080 - 100 = 980.
        ui.Host.Tick();
        AssertRect(new Rect(1820, 980, 100, 100), n.Rect);
        ui.Window.Width = 960;
        ui.Window.Height = 540;
        // At scale 0.5 the node is 50 pixels wide and high, so it moves to 960 - 50 = 910 and 540
        // - 50 = 490.
        ui.Host.Tick();
        AssertRect(new Rect(910, 490, 50, 50), n.Rect);
    }

    [Fact]
    public void Offsets_and_position_move_the_node()
    {
        using var ui = new UiFixture(960, 540);
        var n = ui.Node("n", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // On a stretched node the offsets are the distances of the lower left and upper right
        // corners from their anchors. At scale 0.5 they become 5 and 10 pixels at the lower left,
        // 15 and 20 at the upper right.
        n.OffsetMin = new Vector2(10, 20);
        n.OffsetMax = new Vector2(-30, -40);
        ui.Ui.Layout();
        AssertRect(new Rect(5, 10, 960 - 5 - 15, 540 - 10 - 20), n.Rect);
        // Offsets read back in reference units, and setting OffsetMax has not disturbed OffsetMin.
        Assert.Equal(new Vector2(10, 20), n.OffsetMin);

        // A marker placed on a screen point (in pixels) lands there whatever the scale.
        var marker = ui.Node("marker", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(40, 40));
        ui.Ui.Layout();
        // FromTopLeft flips Y against the window height: 540 - 340 = 200. Position takes pixels,
        // but the size stays in reference units, so the 40 unit marker covers 20 pixels, 10 to
        // each side of the point.
        marker.Position = ui.Ui.FromTopLeft(new Vector2(300, 340));
        Assert.Equal(new Vector2(300, 200), marker.Position);
        ui.Ui.Layout();
        AssertRect(new Rect(290, 190, 20, 20), marker.Rect);
    }

    [Fact]
    public void Draw_order_follows_the_hierarchy_and_sort_order()
    {
        using var ui = new UiFixture();
        var a = ui.Box("a", Vector2.Zero, new(10, 10));
        var a1 = ui.Box("a1", Vector2.Zero, new(10, 10), a.SceneObject);
        var b = ui.Box("b", Vector2.Zero, new(10, 10));
        var hidden = ui.Box("hidden", Vector2.Zero, new(10, 10));
        hidden.SceneObject.SetActive(false);
        var disabled = ui.Box("disabled", Vector2.Zero, new(10, 10));
        disabled.Enabled = false;

        var overlayRoot = ui.Host.Context.Scene.CreateObject("Overlay");
        var overlay = overlayRoot.AddComponent<Canvas>();
        overlay.SortOrder = 1;
        var o = ui.Box("o", Vector2.Zero, new(10, 10), overlayRoot);
        // Raises the fixture's canvas above the overlay, so the overlay's box is drawn first
        // although it was created last.
        ui.Canvas.SortOrder = 2;

        ui.Ui.Layout();
        // Canvases go by ascending sort order, and within one a parent comes before its child and
        // siblings follow creation order. The inactive object and the disabled component are left
        // out.
        Assert.Equal(new Graphic[] { o, a, a1, b }, ui.Ui.DrawList);
    }

    [Fact]
    public void A_canvas_inside_another_fills_its_parent_and_uses_the_outer_scale()
    {
        using var ui = new UiFixture(960, 540);
        var panel = ui.Node("panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 200));
        var inner = ui.Host.Context.Scene.CreateObject("Screen", panel.Node).AddComponent<Canvas>();
        // This value must have no effect on a nested canvas. The child's 10 units become 5 pixels
        // by the outer scale of 0.5, and the inner canvas takes the panel's rectangle.
        inner.ReferenceResolution = new Vector2(100, 100);
        var child = ui.Node("child", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), inner.SceneObject);

        ui.Ui.Layout();
        AssertRect(new Rect(50, 50, 200, 100), inner.Rect);
        AssertRect(new Rect(50, 50, 5, 5), child.Rect);
    }

    [Fact]
    public void List_layout_stacks_children_top_down()
    {
        using var ui = new UiFixture();
        var list = ui.Node("list", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(400, 1000));
        var layout = list.SceneObject.AddComponent<ListLayout>();
        layout.Spacing = 10;
        // X and Z are the side paddings and W is the top one: children are 400 - 5 - 5 = 390 wide
        // and start 20 below the list's top edge.
        layout.Padding = new Vector4(5, 0, 5, 20);
        // The layout overrides the position of 999 and the width of 0, but keeps the height of
        // 100.
        var first = ui.Node("1", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(999, 999), new(0, 100), list.SceneObject);
        var gone = ui.Node("gone", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 100), list.SceneObject);
        // An inactive child takes neither height nor spacing, so the second item sits just 10
        // below the first, at 1080 - 20 - 100 - 10 - 50 = 900.
        gone.SceneObject.SetActive(false);
        var second = ui.Node("2", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 50), list.SceneObject);

        ui.Ui.Layout();
        AssertRect(new Rect(5, 1080 - 20 - 100, 390, 100), first.Rect);
        AssertRect(new Rect(5, 1080 - 20 - 100 - 10 - 50, 390, 50), second.Rect);
    }

    /// <summary>
    /// Compares each component with a tolerance of 0.01 because scaled coordinates carry float
    /// rounding; a NaN fails, since comparisons with it are false.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
            && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
