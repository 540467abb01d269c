using System.Numerics;

namespace Vask.Engine.Navigation;

/// <summary>The navigation data of one engine context: the faces of every enabled <see cref="NavigationSurface"/>.</summary>
public sealed class NavigationService
{
    private static EngineContext? _lastContext;
    private static NavigationService? _lastService;
    private readonly List<NavigationSurface> _surfaces = [];

    public IReadOnlyList<NavigationSurface> Surfaces => _surfaces;

    public static NavigationService Of(EngineContext context)
    {
        if (ReferenceEquals(context, _lastContext) && _lastService is not null)
        {
            return _lastService;
        }

        var service = context.GetService<NavigationService>();
        if (service is null)
        {
            service = new NavigationService();
            context.SetService(service);
        }

        _lastContext = context;
        _lastService = service;
        return service;
    }

    public void Add(NavigationSurface surface)
    {
        if (!_surfaces.Contains(surface))
        {
            _surfaces.Add(surface);
        }
    }

    public void Remove(NavigationSurface surface) => _surfaces.Remove(surface);

    /// <summary>
    /// The nearest point of the data within <paramref name="maxDistance"/> (inclusive) on a face
    /// whose area bit is in <paramref name="areaMask"/>; false, with an empty hit, when there is none
    /// or the arguments are not usable numbers.
    /// </summary>
    public bool SamplePosition(Vector3 point, out NavigationHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return false;
        }

        var best = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var found = false;
        foreach (var s in _surfaces)
        {
            found |= s.Data.Sample(point, areaMask, ref best, ref hit);
        }

        return found;
    }
}
