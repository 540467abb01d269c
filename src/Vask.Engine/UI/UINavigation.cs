using System.Numerics;
using Vask.Engine.Input;

namespace Vask.Engine.UI;

/// <summary>
/// Moves a selection between the buttons on screen with the gamepad (d-pad or left stick) and the
/// arrow keys, and clicks the selected one with the gamepad's A or Return. It works only while
/// the pointer is free (menus). When a screen opens, its first button (top-left) is selected at
/// once, so that Return or A works without looking for the cursor; the renderer frames it. Moving
/// the mouse hands the choice to the pointer (the selection goes) until a navigation key or
/// button is used again or another screen opens.
/// </summary>
public sealed class UINavigation
{
    private const float StickThreshold = 0.5f;
    private const float FirstRepeat = 0.4f;
    private const float NextRepeat = 0.15f;

    private readonly InputSystem _input;
    private readonly List<Button> _candidates = [];
    private Vector2 _heldDirection;
    private double _repeatAt;
    private Button? _anchor;
    private bool _pointerMode;
    private Vector2? _lastMouse;

    internal UINavigation(InputSystem input) => _input = input;

    public bool Enabled { get; set; } = true;

    /// <summary>Colour of the frame drawn around the selected button.</summary>
    public Mathematics.Color FocusColor { get; set; } = new(0.85f, 0.64f, 0.25f);

    /// <summary>Width of that frame in pixels; 0 draws none.</summary>
    public float FocusThickness { get; set; } = 3f;

    /// <summary>The button the navigation keys act on, if any.</summary>
    public Button? Selected { get; private set; }

    public void Select(Button? button)
    {
        if (ReferenceEquals(button, Selected))
        {
            return;
        }

        if (Selected is not null)
        {
            Selected.IsSelected = false;
            Selected.RefreshLook();
        }

        Selected = button;
        if (button is not null)
        {
            button.IsSelected = true;
            button.RefreshLook();
        }
    }

    /// <summary>Buttons of the last layout that can be chosen; the UI fills this while it lays out.</summary>
    internal List<Button> Candidates => _candidates;

    internal void Update(double unscaledTime)
    {
        if (Selected is not null && (!_candidates.Contains(Selected) || !Enabled || _input.PointerLocked))
        {
            Select(null);
        }

        if (!Enabled || _input.PointerLocked || _candidates.Count == 0)
        {
            _heldDirection = Vector2.Zero;
            _lastMouse = null;
            return;
        }

        // A screen none of whose buttons were there last frame is a new screen: its first button
        // takes the focus again even after the mouse had it.
        if (_anchor is null || !_candidates.Contains(_anchor))
        {
            _pointerMode = false;
        }

        _anchor = _candidates[0];
        if (_input.HasMouse)
        {
            var mouse = _input.MousePosition;
            if (_lastMouse is { } last && Vector2.DistanceSquared(last, mouse) > 1f)
            {
                _pointerMode = true;
                Select(null);
            }

            _lastMouse = mouse;
        }

        var direction = PressedDirection(unscaledTime);
        var confirm = _input.GetGamepadButtonDown(GamepadButton.A) || _input.GetKeyDown(Key.Return) || _input.GetKeyDown(Key.KeypadEnter);
        if (Selected is null)
        {
            if (!_pointerMode || direction != Vector2.Zero || confirm)
            {
                _pointerMode = false;
                Select(First());
            }

            return;
        }

        if (direction != Vector2.Zero)
        {
            Select(Nearest(Selected, direction) ?? Selected);
        }

        if (confirm)
        {
            Selected.Click();
        }
    }

    private Vector2 PressedDirection(double now)
    {
        if (_input.GetGamepadButtonDown(GamepadButton.DPadUp) || _input.GetKeyDown(Key.Up))
        {
            return Vector2.UnitY;
        }

        if (_input.GetGamepadButtonDown(GamepadButton.DPadDown) || _input.GetKeyDown(Key.Down))
        {
            return -Vector2.UnitY;
        }

        if (_input.GetGamepadButtonDown(GamepadButton.DPadRight) || _input.GetKeyDown(Key.Right))
        {
            return Vector2.UnitX;
        }

        if (_input.GetGamepadButtonDown(GamepadButton.DPadLeft) || _input.GetKeyDown(Key.Left))
        {
            return -Vector2.UnitX;
        }

        // The stick steps once when tilted, then repeats while held.
        var x = _input.GetGamepadAxis(GamepadAxis.LeftX);
        var y = _input.GetGamepadAxis(GamepadAxis.LeftY);
        var stick = MathF.Abs(x) >= StickThreshold || MathF.Abs(y) >= StickThreshold
            ? (MathF.Abs(y) >= MathF.Abs(x) ? new Vector2(0f, MathF.Sign(y)) : new Vector2(MathF.Sign(x), 0f))
            : Vector2.Zero;
        if (stick == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }

        if (stick != _heldDirection)
        {
            _heldDirection = stick;
            _repeatAt = now + FirstRepeat;
            return stick;
        }

        if (now >= _repeatAt)
        {
            _repeatAt = now + NextRepeat;
            return stick;
        }

        return Vector2.Zero;
    }

    /// <summary>The button nearest the top-left corner of the screen (reading order).</summary>
    private Button? First()
    {
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            var c = b.NavigationRect.Center;
            var score = -c.Y * 4f + c.X;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        return best;
    }

    /// <summary>The closest button whose centre lies in the direction, favouring ones straight ahead.</summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        var origin = from.NavigationRect.Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (ReferenceEquals(b, from))
            {
                continue;
            }

            var d = b.NavigationRect.Center - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            // Sideways, what counts is the gap between the edges (none when they overlap), so the
            // next row of a form wins over a far row that happens to sit nearer the centre line.
            var centreAcross = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            var across = SideGap(from.NavigationRect, b.NavigationRect, direction);
            var score = along + across * 2f + centreAcross * 0.1f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        return best;
    }

    private static float SideGap(Rect a, Rect b, Vector2 direction)
    {
        var (aMin, aMax, bMin, bMax) = direction.X != 0f ? (a.Y, a.Top, b.Y, b.Top) : (a.X, a.Right, b.X, b.Right);
        return MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));
    }
}
