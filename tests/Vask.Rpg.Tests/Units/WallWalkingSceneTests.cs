using System.Numerics;
using Vask.Engine.Physics;
using Vask.Engine.Scenes;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.Units;

/// <summary>A spider walks into a wall, up it with its up axis on the wall's normal, and over the edge onto the top.</summary>
public sealed class WallWalkingSceneTests : IDisposable
{
    // A stone slab before the high ledge, its top 0.1 above the terrain.
    private readonly SandboxWorld _world = SandboxWorld.Create(addGeometry: AddSlab);

    public void Dispose() => _world.Dispose();

    // The step onto the wall sweeps the body's sphere from a centre lying exactly on the floor's
    // face, moving away from it: the collision scene must let such a sphere go.
    [Fact]
    public void A_spider_climbs_the_high_ledge_wall_and_walks_onto_its_top()
    {
        var spider = _world.AddStandingUnit("Units/Spider", new Vector3(-4f, 0f, 0f), -90f);
        Assert.Equal(0.1f, spider.Position.Y, 3);
        var controller = SandboxWorld.ControllerOf(spider);
        var onWall = 0;
        for (var i = 0; i < 300 && !(onWall > 0 && spider.Position.X < -9f); i++)
        {
            controller.Input.LookAxis = -Vector3.UnitX;
            controller.Input.MoveForwardAxis = 1f;
            _world.Tick();
            if (spider.UpAxis.X > 0.99f)
            {
                onWall++;
                Assert.Equal(-8f, spider.Position.X, 2);
                Assert.True(spider.ForwardAxis.Y > 0.99f, "it faces up the wall");
            }
        }

        Assert.True(onWall > 10, $"on the wall for {onWall} ticks");
        Assert.Equal(PhysicSurfaceTypes.OnGround, spider.PhysicSurfaceType);
        Assert.Equal(4f, spider.Position.Y, 2);
        Assert.True(spider.Position.X < -9f, $"stopped at {spider.Position}");
        Assert.True(spider.UpAxis.Y > 0.99f);
        Assert.True(spider.ForwardAxis.X < -0.99f);
    }

    private static void AddSlab(Scene scene)
    {
        var slab = scene.CreateObject("Slab");
        slab.Node.Position = new Vector3(-4f, 0.05f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.1f, 4f);
    }
}
