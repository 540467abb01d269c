using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace VaskTimeScale;

/// <summary>
/// Caps the time scale while it is enabled; on a screen template it slows or stops the game
/// exactly while that screen is shown (0 stops it).
/// </summary>
[ContentType]
public sealed class TimeScaleLimitContainer : SceneComponent
{
    private float _maxTimeScale;
    private TimeScaleLimit? _currentLimit;

    /// <summary>The limit imposed while enabled; changing it while enabled registers a fresh limit at the end of the list.</summary>
    public float MaxTimeScale
    {
        get => _maxTimeScale;
        set
        {
            _maxTimeScale = value;
            if (_currentLimit is null)
            {
                return;
            }

            TimeScaleManager.Remove(_currentLimit);
            _currentLimit = new TimeScaleLimit(value);
            TimeScaleManager.Add(_currentLimit);
        }
    }

    /// <summary>The limit registered now, or none while disabled.</summary>
    public TimeScaleLimit? CurrentLimit => _currentLimit;

    protected override void OnEnable()
    {
        _currentLimit = new TimeScaleLimit(_maxTimeScale);
        TimeScaleManager.Add(_currentLimit);
    }

    protected override void OnDisable()
    {
        if (_currentLimit is null)
        {
            return;
        }

        TimeScaleManager.Remove(_currentLimit);
        _currentLimit = null;
    }
}
