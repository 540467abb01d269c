using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>
/// The root record: the world the start button starts, the simulation constants and the shared
/// templates. Registered by the entry component or loaded from the resource "BootConfig".
/// </summary>
[ContentType]
public sealed class BootConfig : Asset, IContentCheck
{
    public const string ResourceName = "BootConfig";

    private static BootConfig? _inst;

    public WorldConfig World = null!;
    public SimulationConfig Simulation = null!;
    public PrefabsRoster PrefabsRoster = null!;

    /// <summary>
    /// The registered root record; while none is registered, the resource "BootConfig" is loaded
    /// and kept. Without either there is no game to run, which is an error.
    /// </summary>
    public static BootConfig I
    {
        get
        {
            if (_inst is not null)
            {
                return _inst;
            }

            _inst = Assets.TryLoad<BootConfig>(ResourceName);
            return _inst ?? throw new InvalidOperationException(
                $"No root record: none was registered and content/{ResourceName}.json does not exist.");
        }
    }

    void IContentCheck.Check(ContentReader reader, string path)
    {
        if (World is null)
        {
            throw reader.Error(path + ".World", "the root record needs the world that the start button starts");
        }

        if (Simulation is null)
        {
            throw reader.Error(path + ".Simulation", "the root record needs the simulation constants");
        }

        if (PrefabsRoster is null)
        {
            throw reader.Error(path + ".PrefabsRoster", "the root record needs the shared templates");
        }
    }

    /// <summary>Registers the root record, replacing any earlier one; null empties the slot.</summary>
    public static void Init(BootConfig? instBootConfig) => _inst = instBootConfig;
}
