using System.Numerics;

namespace Vask.Engine.Navigation;

/// <summary>Navigation queries against the current engine context.</summary>
public static class Navigation
{
    public const int AllAreas = ~0;

    public static NavigationService Service => NavigationService.Of(EngineContext.Current);

    /// <summary>The nearest point of the navigation data within <paramref name="maxDistance"/> of <paramref name="point"/> on an area of the mask.</summary>
    public static bool SamplePosition(Vector3 point, out NavigationHit hit, float maxDistance, int areaMask)
        => Service.SamplePosition(point, out hit, maxDistance, areaMask);
}
