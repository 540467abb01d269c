using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Geometry;

namespace Vask.Engine.Physics;

/// <summary>
/// Ground shaped by a height field, kept beside the hierarchy as its own grid of cells: the authored <see cref="Terrain"/> asset's, or one set by code
/// (which wins). The field is axis-aligned and moves with its node's position only; edits of the
/// field (its Version) are picked up like moves.
/// </summary>
[ContentType]
public sealed class TerrainCollider : Collider
{
    private TerrainData? _terrain;
    private HeightField? _field;
    private readonly TerrainGrid _shape = new();

    public TerrainData? Terrain
    {
        get => _terrain;
        set
        {
            _terrain = value;
            MarkShapeChanged();
        }
    }

    public HeightField? HeightField
    {
        get => _field ?? _terrain?.HeightField;
        set
        {
            _field = value;
            MarkShapeChanged();
        }
    }

    internal override int ShapeStamp => ShapeVersion * 7919 + (HeightField?.Version ?? 0);

    internal override void AppendPrimitives(List<Primitive> into, PrimitiveTemplate template, PhysicsScene scene)
    {
        var field = HeightField;
        if (field is null)
        {
            return;
        }

        _shape.Set(field, Node.Position);
        scene.AddTerrain(new TerrainEntry(_shape, template.Owner, template.LayerBit, template.Flags));
    }

    internal override void AppendTriangles(List<Vector3> into)
    {
        var field = HeightField;
        if (field is null)
        {
            return;
        }

        var s = new TerrainGrid();
        s.Set(field, Node.Position);
        for (var j = 0; j < s.CellsZ; j++)
        {
            for (var i = 0; i < s.CellsX; i++)
            {
                s.CellTriangles(i, j, out var a, out var b, out var c, out var d);
                into.Add(a);
                into.Add(b);
                into.Add(c);
                into.Add(c);
                into.Add(b);
                into.Add(d);
            }
        }
    }
}
