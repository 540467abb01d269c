/*
 * Splits its work between Start, which builds the mark and launches StartWorld, and Update, which
 * turns key presses into a speed, a pause or an exit request and then rewrites the mark.
 * StartWorld is not awaited, so Start returns without waiting for the world; the outcome comes
 * back only through _started and _failure, which MarkText reads. Pausing adds a limit to
 * TimeScaleManager, and OnDestroy takes it out again so that it does not outlast the component.
 */
using System.Numerics;
using Vask.Engine.Diagnostics;
using Vask.Engine.Input;
using Vask.Engine.Scenes;
using Vask.Engine.UI;
using VaskTimeScale;
using Color = Vask.Engine.Mathematics.Color;
using InputDevices = Vask.Engine.Input.Input;

namespace Vask.Rpg;

/// <summary>
/// Runs a playback in the window: starts the world from the recording at once, shows a small
/// "Replay" mark with the speed, and takes P (pause), 1, 2 and 4 (speed) and Q (quit).
/// </summary>
public sealed class ReplayDirector : SceneComponent
{
    private static readonly (Key Key, int Speed)[] SpeedKeys = [(Key.Digit1, 1), (Key.Digit2, 2), (Key.Digit4, 4)];

    private Label? _mark;
    /// <summary>
    /// The zero limit registered with TimeScaleManager while paused; null means not paused. It is
    /// kept because Remove is given the instance that was added.
    /// </summary>
    private TimeScaleLimit? _pause;
    private bool _started;
    private string? _failure;

    protected override void Start()
    {
        var node = SceneObject.Scene.CreateObject("ReplayMark", Node);
        var rect = node.AddComponent<RectNode>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1f, 1f);
        rect.AnchoredPosition = new Vector2(-28f, -24f);
        rect.SizeDelta = new Vector2(720f, 64f);
        _mark = node.AddComponent<Label>();
        _mark.FontSize = 22f;
        _mark.Bold = true;
        _mark.Alignment = TextAlignment.UpperRight;
        _mark.Color = new Color(0.95f, 0.85f, 0.55f);
        _ = StartWorld();
    }

    protected override void Update()
    {
        if (InputDevices.GetKeyDown(Key.P))
        {
            TogglePause();
        }

        foreach (var (key, speed) in SpeedKeys)
        {
            if (InputDevices.GetKeyDown(key))
            {
                ReplaySession.Speed = speed;
            }
        }

        if (InputDevices.GetKeyDown(Key.Q))
        {
            ProgramExit.Request();
        }

        if (_mark is not null)
        {
            _mark.Text = MarkText();
        }
    }

    protected override void OnDestroy()
    {
        if (_pause is not null)
        {
            TimeScaleManager.Remove(_pause);
        }
    }

    private string MarkText()
    {
        // A failed start comes first: _started stays false then, so the next check would show a
        // bare "Replay" and hide the reason.
        if (_failure is not null)
        {
            return "Replay: " + _failure;
        }

        var player = ReplaySession.Player;
        if (!_started || player is null)
        {
            return "Replay";
        }

        // The end outranks a pause, and a pause hides the speed: after P and then 4 the mark says
        // "paused", and "4x" once P is pressed again.
        var state = player.Finished ? "ended" : _pause is not null ? "paused" : $"{ReplaySession.Speed}x";
        var check = player.FirstMismatchTick is { } tick ? $" · differs at tick {tick}" : "";
        return $"REPLAY {state} · tick {player.Ticks}{check}\nP pause · 1 2 4 speed · Q quit";
    }

    private void TogglePause()
    {
        if (_pause is null)
        {
            _pause = new TimeScaleLimit(0f);
            TimeScaleManager.Add(_pause);
        }
        else
        {
            TimeScaleManager.Remove(_pause);
            _pause = null;
        }
    }

    private async Task StartWorld()
    {
        try
        {
            await Logic.StartNewWorld(BootConfig.I.World.WorldGameObject);
            _started = true;
        }
        catch (ReplayException e)
        {
            _failure = e.Message;
            Log.Error(e.Message);
        }
    }
}
