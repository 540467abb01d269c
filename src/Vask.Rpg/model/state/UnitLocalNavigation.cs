namespace Vask.Rpg;

/// <summary>Declared for authored data; it has no fields and nothing reads it yet.</summary>
public sealed class UnitLocalNavigation
{
}
