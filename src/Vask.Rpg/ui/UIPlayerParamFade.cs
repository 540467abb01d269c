using Vask.Engine.Content;
using Vask.Engine.Timing;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>An overlay shown while one of the player's parameters is used up (an attack out of energy); it pulses gently while shown.</summary>
[ContentType]
public sealed class UIPlayerParamFade : UIPlayerParameterWidget
{
    public SpecificParameters CurrentType = SpecificParameters.SimpleAttackEnergy;

    public Image? Fade;

    /// <summary>Optional: a caption over the overlay ("spent"), shown and hidden with it.</summary>
    public Label? Caption;

    /// <summary>How far the overlay's opacity dips while it pulses (0 keeps it steady).</summary>
    public float PulseDepth = 0.25f;

    private float _baseAlpha = -1f;

    public override void OnParameterChanged(SpecificParameters parameter, float value)
    {
        if (Player is not null && Fade is not null)
        {
            var usedUp = Player.GetParameter(CurrentType) <= 0f;
            Fade.Enabled = usedUp;
            if (Caption is not null)
            {
                Caption.Enabled = usedUp;
            }
        }
    }

    protected override void Update()
    {
        if (Fade is not { Enabled: true } || PulseDepth <= 0f)
        {
            return;
        }

        if (_baseAlpha < 0f)
        {
            _baseAlpha = Fade.Color.A;
        }

        var wave = 0.5f + 0.5f * MathF.Sin((float)Time.UnscaledTime * 5f);
        Fade.Color = Fade.Color with { A = _baseAlpha * (1f - PulseDepth * wave) };
    }
}
