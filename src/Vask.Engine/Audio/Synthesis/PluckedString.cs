namespace Vask.Engine.Audio.Synthesis;

/// <summary>A plucked string: a burst of noise circulating through a short delay with a soft low-pass, decaying like a harp or lute note.</summary>
public sealed class PluckedString
{
    private readonly float[] _line;
    private readonly float _damping;
    private int _index;
    private float _last;

    public PluckedString(float frequency, int sampleRate, float damping, Randomness.RandomGenerator random)
    {
        _line = new float[Math.Max(2, (int)(sampleRate / Math.Max(frequency, 20f)))];
        _damping = Math.Clamp(damping, 0f, 1f);

        // A softened burst makes a rounder pluck than raw noise.
        var previous = 0f;
        for (var i = 0; i < _line.Length; i++)
        {
            var n = random.Range(-1f, 1f);
            previous = previous * 0.5f + n * 0.5f;
            _line[i] = previous;
        }
    }

    public float Next()
    {
        var next = (_index + 1) % _line.Length;
        var value = _line[_index];
        var filtered = (value + _line[next]) * 0.5f * _damping;
        _last = filtered;
        _line[_index] = filtered;
        _index = next;
        return value;
    }

    public float Last => _last;
}
