namespace Vask.Engine.Input;

/// <summary>
/// Turns device readings into per-frame states. A press seen since the last sample counts as held
/// for this frame even when the key is already up again, so a tap between two frames is not lost;
/// its release then shows in the next frame.
/// </summary>
internal sealed class ButtonTracker
{
    private readonly bool[] _held;
    private readonly bool[] _pressed;
    private readonly bool[] _released;

    public ButtonTracker(int count)
    {
        _held = new bool[count];
        _pressed = new bool[count];
        _released = new bool[count];
    }

    public int Count => _held.Length;

    public void Update(ButtonState[] readings)
    {
        for (var i = 0; i < _held.Length; i++)
        {
            var was = _held[i];
            var r = readings[i];
            var now = r.Down || r.PressedSinceLastSample;
            _held[i] = now;
            _pressed[i] = now && (!was || r.PressedSinceLastSample);
            _released[i] = was && (!now || r.PressedSinceLastSample);
        }
    }

    public void Reset()
    {
        Array.Clear(_held);
        Array.Clear(_pressed);
        Array.Clear(_released);
    }

    public bool Held(int i) => (uint)i < (uint)_held.Length && _held[i];

    public bool Pressed(int i) => (uint)i < (uint)_pressed.Length && _pressed[i];

    public bool Released(int i) => (uint)i < (uint)_released.Length && _released[i];
}
