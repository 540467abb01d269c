using System.Numerics;
using Vask.Engine.Rendering;

namespace Vask.Rpg.Tests.View;

/// <summary>Unit views drawn as merged skinned models: few draws, and posed exactly as their parts would be.</summary>
public sealed class MergedUnitViewTests : IDisposable
{
    private readonly ViewWorld _world = new(withViewer: false);

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("Units/Rat")]
    [InlineData("Units/BigRat")]
    [InlineData("Units/Spider")]
    [InlineData("Units/BigSpider")]
    [InlineData("Units/Humanoid")]
    public void A_walking_unit_is_drawn_in_at_most_two_pieces_posed_as_its_parts(string kind)
    {
        var unit = _world.AddUnit(kind, new Vector3(2f, 0f, 4f));
        unit.PhysicSurfaceType = PhysicSurfaceTypes.OnGround;
        var view = ViewWorld.Show(unit);
        var model = view.GetComponentInChildren<SkinnedModel>();
        Assert.NotNull(model);
        unit.Velocity = new Vector3(0f, 0f, unit.UnitConfig.MainMovementSpeed * 0.5f);

        // A few steps in, so the parts are off their rest pose.
        for (var frame = 0; frame < 25; frame++)
        {
            _world.Tick(1);
            model.Refresh();
        }

        Assert.InRange(model.Pieces.Count, 1, 2);
        Assert.NotEmpty(model.Parts);
        Assert.All(model.Parts, p => Assert.True(p.Absorbed));

        // Every vertex of the parts where the part's own matrix puts it, against every merged
        // vertex where its bone puts it: the same points.
        var parts = new List<Vector3>();
        foreach (var part in model.Parts)
        {
            var m = part.LocalToWorld;
            foreach (var v in part.Mesh!.Vertices)
            {
                parts.Add(Vector3.Transform(v, m));
            }
        }

        var merged = new List<Vector3>();
        foreach (var piece in model.Pieces)
        {
            var bones = piece.Mesh.BoneSpan;
            for (var i = 0; i < piece.Mesh.VertexCount; i++)
            {
                merged.Add(Vector3.Transform(piece.Mesh.Vertices[i], model.Bones[bones[i]].LocalToWorldMatrix));
            }
        }

        Assert.Equal(parts.Count, merged.Count);
        Assert.Equal(Sorted(parts), Sorted(merged));

        // One draw in the depth pass: the single casting piece, or every casting part merged.
        if (model.ShadowMesh is not { } shadow)
        {
            _ = Assert.Single(model.Pieces, p => p.CastShadows);
            return;
        }

        var shadowPoints = new List<Vector3>();
        for (var i = 0; i < shadow.VertexCount; i++)
        {
            shadowPoints.Add(Vector3.Transform(shadow.Vertices[i], model.Bones[shadow.BoneSpan[i]].LocalToWorldMatrix));
        }

        var casting = model.Parts.Where(p => p.CastShadows).SelectMany(p => p.Mesh!.Vertices.Select(v => Vector3.Transform(v, p.LocalToWorld)));
        Assert.Equal(Sorted([.. casting]), Sorted(shadowPoints));
    }

    private static List<(int, int, int)> Sorted(List<Vector3> points)
        => [.. points.Select(p => ((int)MathF.Round(p.X * 1000f), (int)MathF.Round(p.Y * 1000f), (int)MathF.Round(p.Z * 1000f))).Order()];
}
