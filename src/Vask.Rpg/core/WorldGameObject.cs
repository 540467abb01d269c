using System.Collections;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Rpg;

/// <summary>
/// The root of a world template: the world's spawn set-up and bounds (with its lighting, water
/// and navigation beside it), and the ticker that advances the world once per fixed step.
/// </summary>
[ContentType]
public sealed class WorldGameObject : SceneComponent
{
    /// <summary>The world's lighting areas and sun.</summary>
    public LightingController LightingController = null!;

    /// <summary>The world's water level and water areas.</summary>
    public WaterConfig WaterConfig = null!;

    /// <summary>The spawn regions of the world, every level of each; none spawns nothing.</summary>
    public SpawnConfig? SpawnConfig;

    /// <summary>The world's navigation data.</summary>
    public NavigationConfig NavigationConfig = null!;

    /// <summary>The extent of the world; sizes the sector caches.</summary>
    public Bounds Bounds;

    /// <summary>A new, empty registry; it is not registered anywhere.</summary>
    public WorldState CreateNewWorld() => new();

    /// <summary>Spawns every region record of level 0 or less, in list order.</summary>
    public void InitialSpawn()
    {
        if (SpawnConfig is null)
        {
            return;
        }

        var world = Logic.CurrentWorldState;
        foreach (var region in SpawnConfig.RegionUnitRespawns)
        {
            if (region.Level <= 0)
            {
                Logic.WorldController.RegionRespawner.Respawn(world, region, 0);
            }
        }
    }

    /// <summary>Starts the world ticker on this object.</summary>
    public void Run() => StartRoutine(Ticker());

    /// <summary>Destroys this object with all its components and children, at once.</summary>
    public void Dispose() => SceneObject.Scene.DestroyImmediate(SceneObject);

    private IEnumerator Ticker()
    {
        while (true)
        {
            yield return WaitForFixedStepEnd.Instance;

            // A world left running under a newer one must not tick the controller a second time.
            if (!ReferenceEquals(Logic.CurrentWorldGameObject, this))
            {
                continue;
            }

            try
            {
                // A playback may run faster than the clock: more ticks in one fixed step.
                var ticks = ReplaySession.IsPlaying ? Math.Clamp(ReplaySession.Speed, 1, 4) : 1;
                for (var i = 0; i < ticks; i++)
                {
                    Logic.WorldController.Update(Time.FixedDeltaTime);
                }
            }
            catch (Exception e)
            {
                // One bad tick must not stop the world for good.
                Log.Exception(e, "World tick failed");
            }
        }
    }
}
