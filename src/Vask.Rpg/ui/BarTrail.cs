using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// The pale strip behind a bar's fill: a loss holds it where the fill was for a moment, then it
/// drains down to the fill; a gain takes it up at once. Shared by the player's bars and the
/// target's health bar.
/// </summary>
public sealed class BarTrail
{
    private float _wait;

    /// <summary>Puts the trail where the fill is, with nothing held (a new bar, a new target).</summary>
    public void Reset(Image trail, float fill)
    {
        ArgumentNullException.ThrowIfNull(trail);
        trail.FillAmount = fill;
        _wait = 0f;
    }

    /// <summary>The fill moved from <paramref name="before"/> to <paramref name="after"/>.</summary>
    public void Changed(Image trail, float before, float after, float delay)
    {
        ArgumentNullException.ThrowIfNull(trail);
        if (after < before)
        {
            _wait = delay;
            trail.FillAmount = Math.Max(trail.FillAmount, before);
        }
        else if (after > before)
        {
            trail.FillAmount = after;
        }
    }

    /// <summary>A frame of <paramref name="deltaTime"/> seconds: waits out the hold, then drains <paramref name="speed"/> of the bar a second.</summary>
    public void Tick(Image trail, float fill, float deltaTime, float speed)
    {
        ArgumentNullException.ThrowIfNull(trail);
        if (trail.FillAmount <= fill)
        {
            return;
        }

        if (_wait > 0f)
        {
            _wait -= deltaTime;
            return;
        }

        trail.FillAmount = Math.Max(fill, trail.FillAmount - (speed * deltaTime));
    }
}
