using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>An impact effect for surfaces of one tag, up to a slope.</summary>
public sealed class EffectsByTag
{
    public string Tag = "Untagged";

    /// <summary>The entry applies where the surface normal's y is at most this (1 admits every slope).</summary>
    public float MinYNormal = 1f;

    /// <summary>The effect; without one the roster's default is used.</summary>
    public Template? Effect;
}
