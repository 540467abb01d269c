namespace Vask.Rpg;

/// <summary>One variant of an action.</summary>
public sealed partial class UnitActionContainer
{
    public UnitActionTypes Type;
    public UnitActionData Data = new();
}
