using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Templates of the camera rig, effects and UI root.</summary>
[ContentType]
public sealed class PrefabsRoster : Asset
{
    /// <summary>The camera rig, instantiated under the world root by the world viewer.</summary>
    public Template CameraController = null!;

    public Template? Effect;

    /// <summary>Impact effects chosen by the tag of the surface hit.</summary>
    public EffectsByTagRoster EffectsByTagRoster = null!;

    /// <summary>What shows a shell striking geometry: the impact effects above.</summary>
    public IImpactEffects ImpactEffects => EffectsByTagRoster.I;

    /// <summary>The UI root with the screen templates and the screen manager.</summary>
    public Template UI = null!;

    public static PrefabsRoster I => BootConfig.I.PrefabsRoster
        ?? throw new InvalidOperationException($"{BootConfig.I} names no PrefabsRoster record.");
}
