/*
 * Times the UI in three stages, each on a host of its own. RunHeadless drives a canvas of buttons
 * with CirclingMouse and measures whole frames and layout alone; RunText lays out a single label
 * again and again; RunWindow draws the test scene in a real window. The first two need no display,
 * and the last runs only when DISPLAY is already set, since nothing here starts one.
 */
using System.Diagnostics;
using System.Numerics;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Desktop.Input;
using Vask.Engine.Desktop.UI;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Bench.Scenarios;

/// <summary>
/// UI costs: layout and pointer dispatch of a screen of 250 graphics with a moving, clicking
/// mouse; laying out a paragraph; and, when a display is present, drawing the test screen.
/// </summary>
public sealed class UiScenario : IBenchScenario
{
    /// <summary>
    /// Each panel has its own image and two buttons, each with an image and a label: 50 × (1 + 2 ×
    /// 2) = 250 graphics.
    /// </summary>
    private const int Panels = 50;

    public string Name => "ui";

    public string Description => "UI layout + pointer dispatch of 250 graphics per frame, text layout, test screen draw (needs a display)";

    public void Run(BenchReport report)
    {
        RunHeadless(report);
        RunText(report);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            RunWindow(report);
        }
        else
        {
            BenchReport.Note("no DISPLAY: the drawing figures are skipped (run under xvfb-run)");
        }
    }

    private static void RunHeadless(BenchReport report)
    {
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.Context);
        var mouse = new CirclingMouse();
        // Set before the first frame, so the circling mouse drives the warm-up as well as the
        // measured frames.
        input.Source = mouse;
        var scene = host.Context.Scene;
        var root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        var clicks = 0;
        for (var i = 0; i < Panels; i++)
        {
            var panel = scene.CreateObject($"Panel{i}", root.Node);
            var n = panel.AddComponent<RectNode>();
            // Equal anchors pin a panel to one point of a grid of ten columns and five rows. Panel
            // 23 is column 3, row 2, at (0.35, 0.5).
            n.AnchorMin = n.AnchorMax = new Vector2(i % 10 / 10f + 0.05f, i / 10 / 5f + 0.1f);
            n.SizeDelta = new Vector2(170, 190);
            panel.AddComponent<Image>();
            for (var j = 0; j < 2; j++)
            {
                var item = scene.CreateObject($"Button{j}", panel.Node);
                var r = item.AddComponent<RectNode>();
                // Offsets of -40 and 40 with a height of 70 leave a gap of 10 between the two
                // buttons.
                r.AnchoredPosition = new Vector2(0, j * 80 - 40);
                r.SizeDelta = new Vector2(150, 70);
                item.AddComponent<Image>();
                // Counts over every frame run, warm-up included, so it shows that pointer dispatch
                // reaches the buttons rather than giving a rate.
                item.AddComponent<Button>().OnClick.AddListener(() => clicks++);
                var text = scene.CreateObject("Text", item.Node);
                text.AddComponent<Label>().Text = "Button <b>text</b>";
            }
        }

        const double frame = 1.0 / 60.0;
        // Two seconds of frames before anything is measured.
        host.Tick(120, frame);
        var ui = UISystem.Of(host.Context);
        var samples = Measure.Samples(200, 2000, () => host.Context.Loop.RunFrame(frame));
        // Calls the layout pass alone, outside a frame, so its share of the frame time can be read
        // off.
        var layout = Measure.Samples(200, 2000, ui.Layout);
        var alloc = Measure.AllocatedPerCall(2000, () => host.Context.Loop.RunFrame(frame));
        report.Metric("ui.graphics", ui.DrawList.Count, "count");
        report.Metric("ui.frame_ms", Measure.Median(samples), "ms");
        report.Metric("ui.layout_us", Measure.Median(layout) * 1000, "us");
        report.Metric("ui.alloc_bytes_per_frame", alloc, "bytes");
        report.Metric("ui.clicks_seen", clicks, "count");
    }

    private static void RunText(BenchReport report)
    {
        using var host = new HeadlessHost();
        var root = host.Context.Scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        var obj = host.Context.Scene.CreateObject("Label", root.Node);
        obj.AddComponent<RectNode>().SizeDelta = new Vector2(800, 600);
        var label = obj.AddComponent<Label>();
        // One full pass places the label before UpdateLayout is called on it directly.
        UISystem.Of(host.Context).Layout();
        var metrics = new FixedFontMetrics();
        string[] texts =
        [
            string.Concat(Enumerable.Repeat("Some <b>bold</b> and <color=#ff8800>coloured</color> words that wrap. ", 6)),
            string.Concat(Enumerable.Repeat("Немного <b>жирного</b> и <size=40>крупного</size> текста, который переносится. ", 5)),
        ];
        var k = 0;
        var samples = Measure.Samples(100, 2000, () =>
        {
            // The lowest bit of k alternates the two texts, so every call meets a text that
            // differs from the last.
            label.Text = texts[k++ & 1];
            label.UpdateLayout(metrics);
        });
        report.Metric("ui.text_relayout_us", Measure.Median(samples) * 1000, "us");
        // The text is left alone here, which gives the cost of a call when there is nothing new to
        // lay out.
        var unchanged = Measure.Samples(100, 2000, () => label.UpdateLayout(metrics));
        report.Metric("ui.text_unchanged_us", Measure.Median(unchanged) * 1000, "us");
        report.Metric("ui.text_unchanged_alloc_bytes", Measure.AllocatedPerCall(2000, () => label.UpdateLayout(metrics)), "bytes");
    }

    private static void RunWindow(BenchReport report)
    {
        var options = new HostOptions();
        using var host = new DesktopHost(options, new WindowOptions { FixedFrameSeconds = 1.0 / 60.0 });
        // Input and UI drawing are attached before the scene loads and the first frame runs.
        DesktopInput.Attach(host.Context);
        var renderer = DesktopUI.Attach(host.Context);
        host.LoadScene("UI/TestScene");

        var first = Stopwatch.GetTimestamp();
        // Timed by itself, so that one-time work shows up here and does not vanish in the median
        // of later frames.
        host.RunFrame();
        report.Metric("ui.first_frame_ms", Stopwatch.GetElapsedTime(first).TotalMilliseconds, "ms");
        var samples = Measure.Samples(60, 300, () => host.RunFrame());
        report.Metric("ui.window_frame_ms_median", Measure.Median(samples), "ms");
        report.Metric("ui.window_frame_ms_p95", Measure.Percentile(samples, 0.95), "ms");
        // The glyph and font figures are read while the test screen is still showing.
        report.Metric("ui.glyphs_per_frame", renderer.LastGlyphCount, "count");
        report.Metric("ui.font_sizes_loaded", renderer.Fonts.LoadedCount, "count");
        report.Metric("ui.window_alloc_bytes_per_frame", Measure.AllocatedPerCall(200, () => host.RunFrame()), "bytes");

        // The same window with the screen hidden: what the UI itself costs per frame.
        host.Context.Scene.Find("TestScreen")?.SetActive(false);
        // The UI's cost is ui.window_frame_ms_median less this figure. If no object is called
        // TestScreen, nothing is hidden and the two come out about equal.
        var empty = Measure.Samples(60, 300, () => host.RunFrame());
        report.Metric("ui.window_empty_frame_ms_median", Measure.Median(empty), "ms");

        // Polls the desktop devices directly, with no frame around it. The state is cleared before
        // each call, so nothing builds up between samples.
        var source = new DesktopInputSource();
        var state = new InputDeviceState();
        var sample = Measure.Samples(100, 2000, () =>
        {
            state.Clear();
            source.Sample(state);
        });
        report.Metric("ui.desktop_input_sample_us", Measure.Median(sample) * 1000, "us");
    }

    /// <summary>A mouse going round the screen, pressing for 3 frames out of 10.</summary>
    private sealed class CirclingMouse : IInputSource
    {
        private int _frame;

        public void Sample(InputDeviceState state)
        {
            _frame++;
            var a = _frame * 0.05f;
            // An ellipse about (640, 360): x from 140 to 1140, y from 60 to 660. At 0.05 radians a
            // frame, one round takes about 126 frames.
            state.MousePosition = new Vector2(640 + MathF.Cos(a) * 500, 360 + MathF.Sin(a) * 300);
            state.MouseButtons[0].Down = _frame % 10 < 3;
            // Set on the first frame of each press only, while Down stays true for three, so ten
            // frames hold one press.
            state.MouseButtons[0].PressedSinceLastSample = _frame % 10 == 0;
        }
    }
}
