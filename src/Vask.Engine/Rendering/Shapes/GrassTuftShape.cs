using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// A tuft of grass: thin leaning blades, one triangle each, dark at the root and light at the tip.
/// The normals point up so the blades take the light as the ground under them does; draw it with
/// a double-sided material.
/// </summary>
[ContentType]
public sealed class GrassTuftShape : MeshShape
{
    public int Blades = 8;

    public float Height = 0.6f;

    /// <summary>Width of a blade at its root.</summary>
    public float Width = 0.1f;

    /// <summary>Radius of the patch the blades root in.</summary>
    public float Spread = 0.5f;

    /// <summary>How far a tip leans out, as a share of the height.</summary>
    public float Lean = 0.3f;

    public Color RootColor = new(0.22f, 0.36f, 0.14f);

    public Color TipColor = new(0.55f, 0.68f, 0.30f);

    public int Seed = 1;

    protected override Mesh BuildLocal()
    {
        var b = new MeshBuilder();
        var state = (uint)(Seed * 2654435761u) | 1u;
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xffffff) / (float)0xffffff;
        }

        for (var i = 0; i < Math.Max(1, Blades); i++)
        {
            var angle = Next() * MathF.Tau;
            var r = Spread * MathF.Sqrt(Next());
            var root = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
            var facing = Next() * MathF.Tau;
            var side = new Vector3(MathF.Cos(facing), 0f, MathF.Sin(facing)) * (Width * 0.5f);
            var height = Height * (0.6f + 0.4f * Next());
            var lean = new Vector3(-side.Z, 0f, side.X) / MathF.Max(1e-6f, Width * 0.5f) * (Lean * height * (Next() - 0.5f) * 2f);
            var shade = 0.85f + 0.15f * Next();
            var a = b.AddVertex(root - side, Vector3.UnitY, (RootColor * shade).WithAlpha(1f));
            var c = b.AddVertex(root + side, Vector3.UnitY, (RootColor * shade).WithAlpha(1f));
            var tip = b.AddVertex(root + lean + new Vector3(0f, height, 0f), Vector3.UnitY, (TipColor * shade).WithAlpha(1f));
            b.AddTriangle(a, tip, c);
        }

        return b.ToMesh("GrassTuft");
    }

    protected override string Describe() => $"{Blades} {Height} {Width} {Spread} {Lean} {RootColor} {TipColor} {Seed}";
}
