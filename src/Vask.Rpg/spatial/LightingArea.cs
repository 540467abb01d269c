using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// A box of light or dark: the unit cube around its node's origin, placed, turned and sized by
/// the node. The marker object switches itself off at its first frame; the node keeps its pose.
/// </summary>
[ContentType]
public sealed class LightingArea : SceneComponent
{
    public LightingAreaTypes Type;

    /// <summary>Authored with the area; no rule reads it yet.</summary>
    public float SunLightMultiplier = 1f;

    private Matrix4x4 _worldToLocal;
    private int _cachedVersion = -1;

    /// <summary>Whether the point lies strictly inside the box; a point on a face is outside.</summary>
    public bool Contain(Vector3 point)
    {
        var node = Node;
        if (_cachedVersion != node.Version || _cachedVersion == -1)
        {
            if (!Matrix4x4.Invert(node.LocalToWorldMatrix, out _worldToLocal))
            {
                // A box squashed flat holds nothing.
                return false;
            }

            _cachedVersion = node.Version;
        }

        var local = Vector3.Transform(point, _worldToLocal);
        return local.X > -0.5f && local.X < 0.5f
            && local.Y > -0.5f && local.Y < 0.5f
            && local.Z > -0.5f && local.Z < 0.5f;
    }

    protected override void Start() => SceneObject.SetActive(false);
}
