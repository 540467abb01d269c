using System.Numerics;

namespace Vask.Rpg;

/// <summary>
/// A 64-bit digest of what a world's rules decide: every object's id, pose and velocity; each
/// unit's parameters, action, stance, look and input, equipment and inventory; the region records;
/// the arrows in flight; and world time. Floats go in by their bits, so any difference shows.
/// Cheap enough to take every hundred ticks (a few microseconds for a valley of creatures).
/// </summary>
public static class WorldStateHash
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private static readonly SpecificParameters[] Parameters = Enum.GetValues<SpecificParameters>();

    public static ulong Compute(WorldState world, WorldController controller)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(controller);
        var h = OffsetBasis;
        Add(ref h, BitConverter.DoubleToInt64Bits(world.CurrentTime));
        Add(ref h, world.PlayerUnitState?.Id ?? -1);

        // The maps hold their objects in the order they were added, which the rules decide.
        foreach (var unit in world.AllUnits)
        {
            AddObject(ref h, unit);
            foreach (var parameter in Parameters)
            {
                Add(ref h, unit.GetParameter(parameter));
            }

            Add(ref h, (int)unit.ActionState.Type);
            Add(ref h, unit.ActionState.Time);
            Add(ref h, (int)unit.FightingState);
            Add(ref h, (int)unit.PhysicSurfaceType);
            Add(ref h, unit.LookXRotation);
            foreach (var item in unit.CurrentEquipment)
            {
                Add(ref h, item.Name);
            }

            AddInventory(ref h, unit);
            if (controller.GetController(unit) is { } unitController)
            {
                var input = unitController.Input;
                Add(ref h, input.LookAxis);
                Add(ref h, input.MoveForwardAxis);
                Add(ref h, (int)input.TargetAction);
                Add(ref h, input.FocusTarget?.Id ?? -1);
                foreach (var arrow in unitController.Arrows)
                {
                    Add(ref h, arrow.Position);
                    Add(ref h, arrow.VelocityVector);
                    Add(ref h, arrow.Dist);
                }
            }
        }

        foreach (var obj in world.AllStaticVisible)
        {
            AddObject(ref h, obj);
            if (obj is ContainerState container)
            {
                AddInventory(ref h, container);
            }
        }

        foreach (var region in world.RegionSpawnStates)
        {
            Add(ref h, region.Config.Id);
            Add(ref h, region.Level);
            Add(ref h, BitConverter.DoubleToInt64Bits(region.RespawnTime));
            foreach (var state in region.States)
            {
                Add(ref h, state.Id);
            }
        }

        return h;
    }

    private static void AddObject(ref ulong h, VisibleObjectState obj)
    {
        Add(ref h, obj.Id);
        Add(ref h, obj.Position);
        Add(ref h, obj.Rotation.X);
        Add(ref h, obj.Rotation.Y);
        Add(ref h, obj.Rotation.Z);
        Add(ref h, obj.Rotation.W);
        Add(ref h, obj.Velocity);
    }

    private static void AddInventory(ref ulong h, ContainerState container)
    {
        foreach (var stack in container.GetInventory())
        {
            Add(ref h, stack.ItemConfig.Name);
            Add(ref h, stack.Count);
        }
    }

    private static void Add(ref ulong h, Vector3 v)
    {
        Add(ref h, v.X);
        Add(ref h, v.Y);
        Add(ref h, v.Z);
    }

    private static void Add(ref ulong h, float value) => Add(ref h, BitConverter.SingleToInt32Bits(value));

    private static void Add(ref ulong h, string? text)
    {
        foreach (var c in text ?? "")
        {
            Add(ref h, (int)c);
        }

        Add(ref h, -7);
    }

    private static void Add(ref ulong h, long value)
    {
        for (var i = 0; i < 8; i++)
        {
            h = (h ^ (byte)(value >> (i * 8))) * Prime;
        }
    }
}
