using System.Numerics;

namespace Vask.Engine.Rendering;

/// <summary>A rectangle of texels of a square map, X0..X1 and Y0..Y1 with the ends excluded; empty when it holds none.</summary>
public readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly TexelRect Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => X1 - X0;

    public int Height => Y1 - Y0;

    public static TexelRect Full(int size) => new(0, 0, size, size);

    public TexelRect Union(TexelRect o)
        => IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    /// <summary>
    /// The texels of a map of side <paramref name="size"/> under the orthographic
    /// <paramref name="viewProj"/> that <paramref name="box"/> covers, grown by <paramref name="pad"/>
    /// texels and kept inside the map.
    /// </summary>
    public static TexelRect Covering(in AxisAlignedBox box, in Matrix4x4 viewProj, int size, int pad = 2)
    {
        if (box.IsEmpty)
        {
            return Empty;
        }

        var ndc = box.Transform(viewProj);
        var x0 = Math.Clamp((int)MathF.Floor(((ndc.Min.X * 0.5f) + 0.5f) * size) - pad, 0, size);
        var y0 = Math.Clamp((int)MathF.Floor(((ndc.Min.Y * 0.5f) + 0.5f) * size) - pad, 0, size);
        var x1 = Math.Clamp((int)MathF.Ceiling(((ndc.Max.X * 0.5f) + 0.5f) * size) + pad, 0, size);
        var y1 = Math.Clamp((int)MathF.Ceiling(((ndc.Max.Y * 0.5f) + 0.5f) * size) + pad, 0, size);
        return new TexelRect(x0, y0, x1, y1);
    }
}
