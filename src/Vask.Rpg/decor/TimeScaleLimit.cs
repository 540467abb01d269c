namespace VaskTimeScale;

/// <summary>An upper bound on the game's time scale, held by whoever wants the game slowed or stopped.</summary>
public sealed class TimeScaleLimit
{
    private float _maxTimeScale;

    public TimeScaleLimit(float maxTimeScale) => _maxTimeScale = maxTimeScale;

    /// <summary>Raised after <see cref="MaxTimeScale"/> is set, so a registered limit takes effect at once.</summary>
    public event Action? OnValueChanged;

    public float MaxTimeScale
    {
        get => _maxTimeScale;
        set
        {
            _maxTimeScale = value;
            OnValueChanged?.Invoke();
        }
    }

    public override string ToString() => $"TimeScaleLimit({_maxTimeScale})";
}
