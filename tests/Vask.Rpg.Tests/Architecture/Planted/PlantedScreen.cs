namespace Vask.Rpg.Tests.Architecture.Planted;

/// <summary>Stands for a presentation type in the checker's own test.</summary>
public sealed class PlantedScreen
{
    public int Shown;
}
