using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Rpg;

/// <summary>
/// A short burst: the children of its node fly out from the centre along their authored
/// offsets and shrink away over <see cref="Duration"/> seconds.
/// </summary>
[ContentType]
public sealed class HitFlash : SceneComponent
{
    private SceneNode[] _parts = [];
    private Vector3[] _directions = [];
    private Vector3[] _scales = [];
    private float _age;

    public float Duration = 0.4f;

    /// <summary>Metres per second the parts fly out.</summary>
    public float Speed = 1.5f;

    /// <summary>Metres per second squared pulling the parts down.</summary>
    public float Gravity = 4f;

    protected override void Awake()
    {
        var count = Node.ChildCount;
        _parts = new SceneNode[count];
        _directions = new Vector3[count];
        _scales = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var part = Node.Children[i];
            _parts[i] = part;
            var offset = part.LocalPosition;
            _directions[i] = offset.LengthSquared() > 1e-8f ? Vector3.Normalize(offset) : Vector3.UnitY;
            _scales[i] = part.LocalScale;
        }
    }

    /// <summary>Shown again (a pooled effect): the burst starts over.</summary>
    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        var t = Duration > 0f ? Math.Clamp(_age / Duration, 0f, 1f) : 1f;
        var shrink = 1f - (t * t);
        var fall = 0.5f * Gravity * _age * _age;
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            part.LocalPosition = (_directions[i] * (Speed * _age)) - (Vector3.UnitY * fall);
            part.LocalScale = _scales[i] * shrink;
        }
    }
}
