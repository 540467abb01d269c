namespace Vask.Rpg;

/// <summary>One additive term of a derived unit parameter.</summary>
public sealed class UnitParameterModifier
{
    public DependedParameters Type;
    public float AdditionalValue;

    public UnitParameterModifier()
    {
    }

    public UnitParameterModifier(DependedParameters type, float additionalValue)
    {
        Type = type;
        AdditionalValue = additionalValue;
    }
}
