/*
 * Builds a GPU program from a vertex and a fragment source file and feeds it uniforms. Load reads
 * both files, inserts the defines and compiles; a pass then asks Location for the numbers it needs
 * and keeps them. The setters are static and write to whichever program is bound, so Use must come
 * before them. The caller owns the program and frees it with Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Vask.Engine.Content;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>A GLSL program loaded from content/Shaders, with its uniform locations looked up once.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private Shader _shader;

    private ShaderProgram(Shader shader, string name)
    {
        _shader = shader;
        Name = name;
    }

    public string Name { get; }

    public uint Id => _shader.Id;

    /// <summary>
    /// Loads "Shaders/&lt;name&gt;.vert" and ".frag" with <paramref name="defines"/> (lines such as
    /// "#define GLOSS 1") placed after their version line; throws when they do not compile.
    /// </summary>
    public static ShaderProgram Load(AssetDatabase assets, string name, string defines = "")
    {
        var vs = WithDefines(File.ReadAllText(assets.ResolveFile($"Shaders/{name}", ".vert")), defines);
        var fs = WithDefines(File.ReadAllText(assets.ResolveFile($"Shaders/{name}", ".frag")), defines);
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        // On a failed compile raylib can hand back its default shader instead of id 0, so both ids
        // count as failure.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            // The defines are flattened to one line to tell variants of the same file apart, such
            // as "Shadow" with SKINNED 0 or 1.
            throw new InvalidOperationException($"The shader '{name}' ({defines.Replace('\n', ' ').Trim()}) did not compile; see the log above.");
        }

        return new ShaderProgram(shader, name);
    }

    private static string WithDefines(string source, string defines)
    {
        if (defines.Length == 0)
        {
            return source;
        }

        // GLSL wants #version ahead of other code, so the defines go after the first newline. They
        // must end in a newline themselves, or the last one would run into the next source line.
        var end = source.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? source + "\n" + defines : source[..(end + 1)] + defines + source[(end + 1)..];
    }

    /// <summary>The location of a uniform, or -1 when the program has none by that name (unused uniforms are dropped by the compiler).</summary>
    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(_shader, name);
            // A miss is stored too, so -1 is also looked up only once.
            _locations[name] = loc;
        }

        return loc;
    }

    public void Use() => Rlgl.EnableShader(_shader.Id);

    public static void SetMatrix(int loc, in Matrix4x4 rowVectorMatrix)
    {
        if (loc >= 0)
        {
            // System.Numerics keeps translation in the fourth row; transposing moves it to the
            // fourth column, where raylib's matrices hold it.
            Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVectorMatrix));
        }
    }

    public static unsafe void Set(int loc, float v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
        }
    }

    public static unsafe void Set(int loc, int v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
        }
    }

    public static unsafe void Set(int loc, Vector2 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    public static unsafe void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    public static unsafe void Set(int loc, Vector4 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    public static unsafe void Set(int loc, ReadOnlySpan<Vector4> values, int count)
    {
        // Here count is in vectors, not floats, and must not exceed values.Length: the raw pointer
        // is read without a bounds check.
        if (loc >= 0 && count > 0)
        {
            fixed (Vector4* p = values)
            {
                Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, count);
            }
        }
    }

    public static unsafe void Set(int loc, ReadOnlySpan<Vector3> values, int count)
    {
        if (loc >= 0 && count > 0)
        {
            fixed (Vector3* p = values)
            {
                Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec3, count);
            }
        }
    }

    public void Dispose()
    {
        if (_shader.Id != 0)
        {
            Raylib.UnloadShader(_shader);
            // Clearing the handle sets Id to 0, which makes a second Dispose do nothing.
            _shader = default;
        }
    }
}
