namespace Vask.Rpg.Tests.Architecture.Planted;

/// <summary>A simulation type whose use of the presentation is on the allow-list.</summary>
public sealed class PlantedHub
{
    public PlantedScreen? Screen;
}
