using Vask.Engine.Content;
using Vask.Engine.Timing;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// A bar filled by one of the player's parameters against its maximum (health against maximum
/// health, an attack energy against its maximum). The filler jumps to the value; an optional
/// trail behind it shows what was lost a moment longer and then drains down to it.
/// </summary>
[ContentType]
public sealed class UIPlayerProgressBar : UIPlayerParameterWidget
{
    public DependedParameters MaxType = DependedParameters.MaxHealth;

    public SpecificParameters CurrentType = SpecificParameters.CurrentHealth;

    public Image? Filler;

    /// <summary>Optional: the lighter strip behind the filler that drains after a loss.</summary>
    public Image? Trail;

    /// <summary>Optional: shows "current / max" in whole numbers.</summary>
    public Label? ValueText;

    /// <summary>Seconds the trail waits after a loss before draining (unscaled, so it also moves in the pause).</summary>
    public float TrailDelay = 0.45f;

    /// <summary>Share of the bar the trail drains per second.</summary>
    public float TrailSpeed = 0.8f;

    private readonly BarTrail _trail = new();
    private const int MaxCachedTexts = 4096;

    private string?[] _texts = [];
    private int _textsMax = -1;

    public override void OnParameterChanged(SpecificParameters parameter, float value)
    {
        if (Player is null || Filler is null)
        {
            return;
        }

        var current = Player.GetParameter(CurrentType);
        var max = Player.GetParameter(MaxType);
        var before = Filler.FillAmount;

        // The image clamps the share to 0..1 (and reads a share of nothing as empty).
        Filler.FillAmount = current / max;
        if (Trail is not null)
        {
            _trail.Changed(Trail, before, Filler.FillAmount, TrailDelay);
        }

        ShowValue(current, max);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Trail is not null && Filler is not null)
        {
            Trail.FillAmount = Filler.FillAmount;
        }
    }

    protected override void Update()
    {
        if (Trail is not null && Filler is not null)
        {
            _trail.Tick(Trail, Filler.FillAmount, Time.UnscaledDeltaTime, TrailSpeed);
        }
    }

    private void ShowValue(float current, float max)
    {
        if (ValueText is null)
        {
            return;
        }

        // Texts are kept per value once made, so a bar that goes up and down builds no new ones.
        var m = Math.Max(0, (int)MathF.Round(max));
        var c = Math.Clamp((int)MathF.Ceiling(current), 0, m);
        if (m > MaxCachedTexts)
        {
            ValueText.Text = $"{c} / {m}";
            return;
        }

        if (m != _textsMax)
        {
            _textsMax = m;
            _texts = new string?[m + 1];
        }

        ValueText.Text = _texts[c] ??= $"{c} / {m}";
    }
}
