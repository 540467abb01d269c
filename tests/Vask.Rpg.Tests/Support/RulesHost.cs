using System.Numerics;
using Vask.Engine.Hosting;

namespace Vask.Rpg.Tests.Support;

/// <summary>
/// A headless host with the game's types and a root record of default simulation constants, for
/// rule tests that build their unit kinds in code and need no world.
/// </summary>
public sealed class RulesHost : IDisposable
{
    private readonly HeadlessHost _host;

    public RulesHost(SimulationConfig? simulation = null)
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        _host = new HeadlessHost(options);
        Simulation = simulation ?? new SimulationConfig { ActionsTurnYMultipliers = new ActionsTurnYMultipliers() };
        BootConfig.Init(new BootConfig
        {
            Simulation = Simulation,
            PrefabsRoster = new PrefabsRoster { EffectsByTagRoster = new EffectsByTagRoster() },
        });
    }

    public SimulationConfig Simulation { get; }

    public Vask.Engine.Diagnostics.MemoryLogSink Log => _host.LogSink;

    public static UnitState Unit(UnitConfig config, Vector3 position = default)
        => new(0, config, position, Quaternion.Identity);

    public void Dispose()
    {
        BootConfig.Init(null);
        _host.Dispose();
    }
}
