/*
 * Draws a toggled panel of timing, rendering and memory figures. The panel is built in code on the
 * first toggle, and Update refreshes its text from Describe only while it is shown. Describe is
 * static and takes its context as an argument, so the text can also be had without the panel.
 */
using System.Numerics;
using Vask.Engine;
using Vask.Engine.Input;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;
using Vask.Engine.UI;
using Color = Vask.Engine.Mathematics.Color;
using InputDevices = Vask.Engine.Input.Input;

namespace Vask.Rpg;

/// <summary>
/// The performance readout, shown and hidden with F3: the frame's work and its 95th percentile
/// over the last three seconds, draw calls and triangles (and those of the shadow pass), the
/// world tick, and managed memory. The text is rebuilt four times a second, not every frame.
/// </summary>
public sealed class UIPerformanceOverlay : SceneComponent
{
    private const float RefreshSeconds = 0.25f;

    private SceneObject? _panel;
    private Label? _text;
    private float _untilRefresh;

    public bool Shown => _panel is { ActiveSelf: true };

    /// <summary>
    /// Zeroing the countdown makes the next check in Update refresh at once, so a panel opened with
    /// F3 gets its text in that same Update, not up to 0.25 s later.
    /// </summary>
    public void Toggle()
    {
        EnsureBuilt();
        _panel!.SetActive(!_panel.ActiveSelf);
        _untilRefresh = 0f;
    }

    protected override void Update()
    {
        if (InputDevices.GetKeyDown(Key.F3))
        {
            Toggle();
        }

        if (!Shown)
        {
            return;
        }

        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh > 0f)
        {
            return;
        }

        _untilRefresh = RefreshSeconds;
        _text!.Text = Describe(EngineContext.Current);
    }

    /// <summary>The readout's text for the frame just drawn.</summary>
    public static string Describe(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var timings = FrameTimings.Of(context);
        var stats = RenderStats.Of(context);
        // Passing false forces no collection, so the figure can include garbage not yet collected.
        var memoryMb = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        // The rate comes from the unscaled frame delta, not from LastFrameMs, so the two need not
        // be reciprocals. The 1e-4 floor avoids dividing by zero and caps the rate at 10000.
        return $"frame {timings.LastFrameMs:F1} ms · p95 {timings.Percentile(0.95):F1} ms (3 s) · {1.0 / Math.Max(context.Time.UnscaledDeltaTime, 1e-4):F0} fps\n"
            + $"draw calls {stats.DrawCalls} · triangles {Thousands(stats.Triangles)} · shadow {stats.ShadowDrawCalls} / {Thousands(stats.ShadowTriangles)} · scene {stats.SceneWidth}×{stats.SceneHeight}\n"
            + $"world tick {timings.LastStepMs:F2} ms · models seen small {stats.CoarseModels} · far {stats.FarModels} · tiny {stats.TinyModels} · lone meshes small {stats.LesserLoneMeshes} · memory {memoryMb:F0} MB";
    }

    /// <summary>
    /// Integer division drops the remainder: 12,999 gives "12k", while 9,999 is written in full.
    /// </summary>
    private static string Thousands(int count) => count >= 10_000 ? $"{count / 1000}k" : count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void EnsureBuilt()
    {
        if (_panel is not null)
        {
            return;
        }

        // The panel ends up inactive, which Toggle relies on: its first call flips it to shown.
        _panel = SceneObject.Scene.CreateObject("PerformanceOverlay", Node);
        var rect = _panel.AddComponent<RectNode>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -12f);
        rect.SizeDelta = new Vector2(640f, 96f);
        var background = _panel.AddComponent<Image>();
        background.Color = new Color(0.06f, 0.07f, 0.09f, 0.78f);
        // Keeps the background from taking pointer input meant for the UI beneath it.
        background.RaycastTarget = false;

        var textObject = SceneObject.Scene.CreateObject("Text", _panel.Node);
        var textRect = textObject.AddComponent<RectNode>();
        textRect.Stretch();
        textRect.OffsetMin = new Vector2(12f, 8f);
        textRect.OffsetMax = new Vector2(-12f, -8f);
        _text = textObject.AddComponent<Label>();
        _text.FontSize = 20f;
        _text.Color = new Color(0.9f, 0.92f, 0.88f);
        _panel.SetActive(false);
    }
}
