/*
 * Checks which renderers a camera's frustum lets through and how static renderers are merged into
 * batches. Each test fills a headless scene through the Box helper, then asks the scene's
 * RenderWorld for visible, static or dynamic renderers; the static ones go on to
 * StaticBatcher.Build, which groups them by material, world grid cell and draw distance. The
 * expected counts follow from where the objects stand against 48 metre cells, so moving an object
 * can change them.
 */
using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Hosting;
using Vask.Engine.Rendering;

namespace Vask.Engine.Tests.Rendering;

public sealed class CullingAndBatchingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Culling_keeps_what_the_camera_sees_and_drops_the_rest()
    {
        var camera = _host.Context.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 100f;
        var ahead = Box("Ahead", new Vector3(0, 0, 10));
        var edge = Box("Straddles the left edge", new Vector3(-7.2f, 0, 10));
        var behind = Box("Behind", new Vector3(0, 0, -10));
        var aside = Box("Far to the right", new Vector3(60, 0, 10));
        var beyond = Box("Past the far plane", new Vector3(0, 0, 130));
        // Centred 20 behind but 60 across, it reaches from z -50 to z 10, so its bounds enter the
        // view though its centre does not.
        var big = Box("Huge, centred behind", new Vector3(0, 0, -20), 60f);

        var visible = new List<MeshRenderer>();
        RenderWorld.Of(_host.Context).CollectVisible(camera.Frustum, visible);

        Assert.Contains(ahead, visible);
        Assert.Contains(edge, visible);
        Assert.Contains(big, visible);
        Assert.DoesNotContain(behind, visible);
        Assert.DoesNotContain(aside, visible);
        Assert.DoesNotContain(beyond, visible);

        // Moving a renderer into view is seen at the next collection.
        behind.Node.Position = new Vector3(1, 0, 5);
        aside.SceneObject.SetActive(false);
        visible.Clear();
        RenderWorld.Of(_host.Context).CollectVisible(camera.Frustum, visible);
        Assert.Contains(behind, visible);
        Assert.DoesNotContain(aside, visible);
    }

    [Fact]
    public void Static_renderers_merge_per_material_and_a_big_one_is_cut_into_cells()
    {
        var stone = new Material { Name = "Stone" };
        var wood = new Material { Name = "Wood" };
        var a = Box("A", new Vector3(1, 0, 1), material: stone, isStatic: true);
        var b = Box("B", new Vector3(3, 0, 2), material: stone, isStatic: true);
        Box("C", new Vector3(2, 0, 3), material: wood, isStatic: true);
        var field = new HeightField(51, 51, 2f, new Vector3(-50, 0, -50));
        var ground = _host.Context.Scene.CreateObject("Ground").AddComponent(new MeshRenderer
        {
            Mesh = TerrainMesh.Build(field),
            Material = stone,
            Static = true,
        });
        Assert.Empty(RenderWorld.Of(_host.Context).DynamicRenderers);

        var batches = StaticBatcher.Build(RenderWorld.Of(_host.Context).StaticRenderers, cellSize: 48f);

        var stoneTriangles = batches.Where(x => x.Material == stone).Sum(x => x.Mesh.TriangleCount);
        // The field has 50 by 50 squares of two triangles, 5000 in all, and the cut into cells may
        // neither lose nor repeat one. The cell borders at -48, 0 and 48 fall on the field's 2
        // metre grid lines.
        Assert.Equal(a.Mesh!.TriangleCount + b.Mesh!.TriangleCount + ((MeshRenderer)ground).Mesh!.TriangleCount, stoneTriangles);
        Assert.Single(batches, x => x.Material == wood);
        // Cells lie on the world grid: ground from -50 to 50 touches four 48 m cells a side.
        Assert.Equal(16, batches.Count(x => x.Material == stone));
        // The two stone boxes share the cell of the ground under them; their vertices are in world space.
        var cell = batches.Single(x => x.Material == stone && x.Bounds.Contains(new Vector3(3.4f, 0.4f, 2.4f)));
        Assert.Equal(0.5f, cell.Bounds.Max.Y, 4);
        // Box B stands at (3, 0, 2), so one of its upper corners is (3.5, 0.5, 2.5); these values
        // are exact in floating point, which lets the test compare with ==.
        Assert.Contains(cell.Mesh.Vertices, p => p == new Vector3(3.5f, 0.5f, 2.5f));
    }

    [Fact]
    public void Static_renderers_with_a_draw_distance_get_their_own_batch_that_is_dropped_beyond_it()
    {
        var stone = new Material { Name = "Stone" };
        var near = Box("Near", new Vector3(1, 0, 1), material: stone, isStatic: true);
        var far = Box("Far", new Vector3(2, 0, 1), material: stone, isStatic: true);
        far.DrawDistance = 50f;

        var batches = StaticBatcher.Build(RenderWorld.Of(_host.Context).StaticRenderers, cellSize: 48f);

        // Both boxes share a material and a cell, so only the draw distance keeps them apart.
        Assert.Equal(2, batches.Count);
        var limited = batches.Single(b => b.DrawDistance == 50f);
        Assert.Equal(far.Mesh!.TriangleCount, limited.Mesh.TriangleCount);
        // From the box's centre at z 1 these eyes are 49 and 51 metres away, one on each side of
        // the limit of 50.
        Assert.False(limited.IsBeyondDrawDistance(new Vector3(2f, 0f, 50f)));
        Assert.True(limited.IsBeyondDrawDistance(new Vector3(2f, 0f, 52f)));
        // A draw distance of 0 means no limit, even at 5000 metres.
        Assert.False(batches.Single(b => b.DrawDistance == 0f).IsBeyondDrawDistance(new Vector3(0f, 0f, 5000f)));
        Assert.NotNull(near);
    }

    /// <summary>
    /// The initializer sets mesh, material and static flag before AddComponent puts the renderer on
    /// its object.
    /// </summary>
    private MeshRenderer Box(string name, Vector3 position, float size = 1f, Material? material = null, bool isStatic = false)
    {
        var obj = _host.Context.Scene.CreateObject(name);
        obj.Node.Position = position;
        return (MeshRenderer)obj.AddComponent(new MeshRenderer
        {
            Mesh = ProceduralMesh.Box(new Vector3(size)),
            Material = material,
            Static = isStatic,
        });
    }
}
