/*
 * Measures that regular ticks create no garbage once a crowd of units has run for a while. `Step`
 * sets the input of all 24 units, reads their visibility lists and ticks once. It runs 300 times
 * to warm up and 300 times under measurement, so both phases do the same work.
 */
using System.Numerics;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.Units;

/// <summary>Once warm, a world of walking units that keep looking around ticks without allocating.</summary>
public sealed class SteadyTickAllocationTests
{
    [Fact]
    public void A_warm_tick_of_walking_and_looking_units_allocates_nothing()
    {
        using var world = SandboxWorld.Create();
        var controllers = new List<UnitController>();
        string[] kinds = ["Units/Humanoid", "Units/Rat"];
        for (var i = 0; i < 24; i++)
        {
            // A grid of six columns and four rows with 4 units between neighbours, x from -10 to
            // 10 and z from -6 to 6.
            var position = new Vector3((i % 6 * 4f) - 10f, 0f, (i / 6 * 4f) - 6f);
            controllers.Add(SandboxWorld.ControllerOf(world.AddStandingUnit(kinds[i % 2], position, i * 15f)));
        }

        void Step()
        {
            var time = (float)world.State.CurrentTime;
            for (var i = 0; i < controllers.Count; i++)
            {
                var controller = controllers[i];
                controller.Input.MoveForwardAxis = 1f;
                // Looks sweep 90 degrees a second, 40 degrees apart between neighbours, so the
                // turning never settles.
                var yaw = (i * 40f) + (time * 90f);
                controller.Input.LookAxis = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
                // Read for their side effect: the work behind both properties falls into the
                // measured phase.
                _ = controller.VisibleUnits;
                _ = controller.VisibleList;
            }

            world.Tick(1, 0.03f);
        }

        // Lets lazy setup, compilation and growing buffers happen before the count starts.
        for (var i = 0; i < 300; i++)
        {
            Step();
        }

        // This counter covers the current thread alone, so allocations on other threads would not
        // show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
