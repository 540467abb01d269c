using System.Numerics;
using Vask.Engine.Animation;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Showcase;

/// <summary>
/// Walks its node round a circle, facing the way it goes, and tells
/// its animator how fast through a float parameter.
/// </summary>
[ContentType]
public sealed class CircleWalker : SceneComponent
{
    private int _parameter;
    private float _angle;

    public Vector3 Center;

    public float Radius = 5f;

    /// <summary>Metres per second along the circle; negative walks the other way round.</summary>
    public float Speed = 1.5f;

    public Animator? Animator;

    public string Parameter = "Forward";

    /// <summary>Value written to the parameter while walking.</summary>
    public float ParameterValue = 0.45f;

    protected override void Awake() => _parameter = Animator.StringToHash(Parameter);

    protected override void Update()
    {
        if (Radius > 0f)
        {
            _angle += Speed / Radius * Time.DeltaTime;
        }

        var offset = new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * Radius;
        // Going round by increasing angle heads along the derivative of the offset.
        var heading = new Vector3(MathF.Cos(_angle), 0f, -MathF.Sin(_angle)) * MathF.Sign(Speed == 0f ? 1f : Speed);
        Node.SetPositionAndRotation(Center + offset, MathUtil.LookRotation(heading));
        Animator?.SetFloat(_parameter, ParameterValue);
    }
}
