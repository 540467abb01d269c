namespace Vask.Rpg.Tests.Architecture.Planted;

/// <summary>A simulation type that reaches the presentation only inside a lambda of a method body.</summary>
public sealed class PlantedRule
{
    public Func<int> Later() => () => new PlantedScreen().Shown;
}
