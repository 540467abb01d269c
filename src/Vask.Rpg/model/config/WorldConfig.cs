using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>A world the game can start.</summary>
[ContentType]
public sealed class WorldConfig : EntityConfig, IContentCheck
{
    /// <summary>Template whose root carries the world's WorldGameObject component.</summary>
    public Template WorldGameObject = null!;

    void IContentCheck.Check(ContentReader reader, string path)
    {
        if (WorldGameObject is null)
        {
            throw reader.Error(path + ".WorldGameObject", "a world needs the template it is built from");
        }

        if (WorldGameObject.Root is not { } root)
        {
            return;
        }

        if (!root.HasComponent(typeof(WorldGameObject)))
        {
            throw reader.Error(path + ".WorldGameObject", $"the template '{WorldGameObject.Name}' has no WorldGameObject component on its root");
        }

        // The views, the camera and the HUD follow the player's unit: a world that spawns things must spawn it.
        var data = root.Components.FirstOrDefault(c => c.Type == typeof(WorldGameObject));
        if (data is not null && data.Fields.TryGetProperty(nameof(Rpg.WorldGameObject.SpawnConfig), out var field)
            && reader.Read<SpawnConfig?>(field, data.Path + ".SpawnConfig") is { } spawns && !SpawnsPlayer(spawns))
        {
            throw reader.Error(path + ".WorldGameObject", $"no region of level 0 in '{spawns.Name}' spawns a unit that starts in the Player state, so the world would have no player");
        }
    }

    private static bool SpawnsPlayer(SpawnConfig spawns)
        => spawns.RegionUnitRespawns.Any(r => r is { Level: <= 0, SpawnData: { } data } && data.Units.Any(u => u?.UnitConfig?.StartAIState == AIStates.Player));
}
