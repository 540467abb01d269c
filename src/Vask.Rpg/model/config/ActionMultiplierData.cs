namespace Vask.Rpg;

/// <summary>The turn-rate factor while an action of one type runs.</summary>
public sealed class ActionMultiplierData
{
    public UnitActionTypes Type;
    public float Value;
}
