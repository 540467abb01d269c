using Vask.Engine.Content;
using Vask.Engine.Rendering;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// One compiled form of the lit program. Software GL runs both sides of a branch, so features
/// a surface lacks are compiled out instead of switched off by uniforms.
/// </summary>
internal sealed class LitVariant : IDisposable
{
    public const int Shadows = 1;
    public const int Texture = 2;
    public const int Gloss = 4;
    public const int Skinned = 8;
    public const int SharpShadows = 16;
    public const int Ground = 32;

    /// <summary>The point lights a program loops over, by the bucket in the bits from here up.</summary>
    public const int PointLightsShift = 6;

    /// <summary>How many point lights each bucket's program loops over.</summary>
    public static ReadOnlySpan<int> PointLightBuckets => [0, 1, 2, 4, 8];

    public const int Count = 64 * 5;

    public LitVariant(AssetDatabase assets, int flags)
    {
        Flags = flags;
        Program = ShaderProgram.Load(assets, "Lit",
            $"#define SHADOWS {flags & Shadows}\n#define TEXTURE {(flags & Texture) >> 1}\n#define GLOSS {(flags & Gloss) >> 2}\n#define SKINNED {(flags & Skinned) >> 3}\n#define SHADOW_TAPS {((flags & SharpShadows) != 0 ? 1 : 4)}\n#define GROUND {(flags & Ground) >> 5}\n#define POINT_LIGHTS {PointLightsOf(flags)}\n");
        Loc = new LitLocations(Program);
    }

    public int Flags { get; }

    public ShaderProgram Program { get; }

    public LitLocations Loc { get; }

    /// <summary>The frame whose scene uniforms this program holds.</summary>
    public long SceneFrame { get; set; } = -1;

    /// <summary>The material whose uniforms this program holds.</summary>
    public Material? BoundMaterial { get; set; }

    /// <summary>Which of the frame's point lights this program holds, a bit each; -1 none set this frame.</summary>
    public int BoundPointLights { get; set; } = -1;

    /// <summary>
    /// Ground samples its own noise, so it takes no material texture; it is never skinned. The
    /// loop over point lights runs a fixed number of rounds, the least bucket that holds the
    /// <paramref name="pointLights"/> reaching the surface: software GL runs a loop of unknown
    /// length every round it could take, at every vertex.
    /// </summary>
    public static int FlagsFor(Material m, bool shadows, bool skinned, bool ground, bool sharpShadows = false, int pointLights = 0)
    {
        var lights = m.Unlit ? 0 : Math.Min(pointLights, RenderQueue.MaxPointLights);
        var bucket = 0;
        while (PointLightBuckets[bucket] < lights)
        {
            bucket++;
        }

        var shadowFlags = (shadows ? Shadows | (sharpShadows ? SharpShadows : 0) : 0) | (bucket << PointLightsShift);
        return ground && m.Ground is not null && !m.Unlit && !skinned
            ? shadowFlags | Ground
            : shadowFlags | (string.IsNullOrEmpty(m.Texture) ? 0 : Texture) | (m.Glossiness > 0f && !m.Unlit ? Gloss : 0)
            | (skinned ? Skinned : 0);
    }

    /// <summary>How many point lights the program of <paramref name="flags"/> loops over.</summary>
    public static int PointLightsOf(int flags) => PointLightBuckets[flags >> PointLightsShift];

    public void Dispose() => Program.Dispose();
}
