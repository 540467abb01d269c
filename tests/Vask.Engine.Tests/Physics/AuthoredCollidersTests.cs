/*
 * Checks that colliders and navigation components written as JSON work once their template is
 * instantiated. The constructor writes a terrain asset and a yard template into a temporary
 * content folder, and the test opens a headless host on that folder. It then queries the result
 * with rays and a navigation sample, and destroys the yard to see that both systems let go of it.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Hosting;
using Vask.Engine.Navigation;
using Vask.Engine.Physics;

namespace Vask.Engine.Tests.Physics;

/// <summary>Colliders and navigation components written in a template, as a world file has them.</summary>
public sealed class AuthoredCollidersTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs that share the temporary folder apart, and Dispose can delete the
    /// whole directory.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vask-physics-" + Guid.NewGuid().ToString("N"));

    public AuthoredCollidersTests()
    {
        // WriteAllText does not create directories, so the folder has to exist first. Asset names
        // are paths below the root without the extension.
        Directory.CreateDirectory(Path.Combine(_root, "Worlds"));
        File.WriteAllText(Path.Combine(_root, "Worlds", "Ground.json"), """
            {"$type": "TerrainData", "Origin": [-20, 0, -20], "SizeX": 40, "SizeZ": 40, "CellSize": 2, "BaseHeight": 0}
            """);
        File.WriteAllText(Path.Combine(_root, "Worlds", "Yard.json"), """
            {"$type": "Template", "root": {"name": "Yard", "components": [{"$type": "NavigationSurface", "SlopeLimit": 40}],
              "children": [
                {"name": "Ground", "components": [{"$type": "TerrainCollider", "Terrain": {"$asset": "Worlds/Ground"}}]},
                {"name": "Crate", "tag": "Wood", "position": [0, 1, 5], "rotation": [0, 45, 0],
                 "components": [{"$type": "BoxCollider", "Size": [2, 2, 2]}, {"$type": "NavigationArea", "Area": 2}]},
                {"name": "Ball", "layer": 2, "position": [5, 1, 0], "components": [{"$type": "SphereCollider", "Radius": 1}]},
                {"name": "Sign", "position": [-5, 0, 0],
                 "components": [{"$type": "MeshCollider", "Vertices": [[0, 0, 0], [0, 3, 0], [0, 0, 3]], "Indices": [0, 1, 2], "IsTrigger": true}]}
              ]}}
            """);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_template_authors_every_collider_kind_and_the_navigation_surface()
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = _root });
        var yard = host.Context.Assets.Load<Template>("Worlds/Yard").Instantiate();
        var physics = PhysicsScene.Of(host.Context);
        // Terrain, box, sphere and mesh make four; the trigger counts as well.
        Assert.Equal(4, physics.ColliderCount);

        Assert.True(Vask.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 5), -Vector3.UnitY, out var crate, 20f));
        Assert.Equal("Wood", crate.Tag);
        // The crate is centred at y = 1 and 2 high, so its top is at 2 and a ray from 10 travels
        // 8. The turn about y does not change that.
        Assert.Equal(8f, crate.Distance, 4);
        Assert.True(Vask.Engine.Physics.Physics.Raycast(new Vector3(10, 1, 10), -Vector3.UnitY, out var ground, 20f));
        Assert.IsType<TerrainCollider>(ground.Collider);
        // The ball's top is 8 away but on layer 2, which the default mask leaves out. The reach of
        // 8.5 ends above the terrain, so the ray hits nothing at all.
        Assert.False(Vask.Engine.Physics.Physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out var ball, 8.5f));
        Assert.True(Vask.Engine.Physics.Physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out ball, 20f, Vask.Engine.Physics.Physics.AllLayers));
        Assert.IsType<SphereCollider>(ball.Collider);
        // The sign lies in the plane x = -5; y = 1 and z = 1 fall inside its triangle because 1 +
        // 1 is less than 3.
        Assert.True(Vask.Engine.Physics.Physics.Raycast(new Vector3(-10, 1, 1), Vector3.UnitX, out var sign, 20f));
        Assert.True(sign.Collider.IsTrigger);

        // The crate's top is 0.5 below the point, and the mask admits only area 2.
        Assert.True(Vask.Engine.Navigation.Navigation.SamplePosition(new Vector3(0, 2.5f, 5), out var top, 1f, 1 << 2));
        Assert.Equal(2, top.Area);
        Assert.Equal(2f, top.Position.Y, 4);

        host.Context.Scene.DestroyImmediate(yard);
        Assert.Equal(0, physics.ColliderCount);
        Assert.False(Vask.Engine.Navigation.Navigation.SamplePosition(new Vector3(0, 2.5f, 5), out _, 1f, ~0));
    }
}
