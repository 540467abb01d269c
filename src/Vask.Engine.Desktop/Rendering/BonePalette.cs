/*
 * Copies up to SkinnedModel.MaxBones bone matrices into a reused array and sends them to the
 * program in use, which must therefore be bound before Upload.
 */
using System.Numerics;
using Raylib_cs;
using Vask.Engine.Rendering;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>Hands the world matrices of a skinned model's nodes to the bound program.</summary>
internal sealed class BonePalette
{
    private readonly Matrix4x4[] _scratch = new Matrix4x4[SkinnedModel.MaxBones];

    public unsafe void Upload(int location, SkinnedModel model)
    {
        var bones = model.Bones;
        var count = Math.Min(bones.Count, _scratch.Length);
        if (location < 0 || count == 0)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            // System.Numerics keeps translation in the fourth row, raylib's matrices in the fourth
            // column.
            _scratch[i] = Matrix4x4.Transpose(bones[i].LocalToWorldMatrix);
        }

        fixed (Matrix4x4* p = _scratch)
        {
            Rlgl.SetUniformMatrices(location, p, count);
        }
    }
}
