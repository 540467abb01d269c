using System.Collections;
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Rpg;

/// <summary>
/// The camera rig: over the right shoulder of the player's unit, behind its focus point along the
/// look direction, aimed ahead of the unit. It moves once per fixed step, right after the world
/// tick, so it always frames the state the views show.
/// </summary>
[ContentType]
public sealed class CameraController : SceneComponent
{
    /// <summary>How far to the side of the focus point the rig stands.</summary>
    public const float ShoulderOffset = 0.5f;

    /// <summary>How far ahead of the unit the rig aims.</summary>
    public const float AimDistance = 5f;

    /// <summary>Turn of the look direction per second of step, in radians, and its change of length.</summary>
    public const float LookTurnSpeed = 180f;

    private ObjectView? _objectView;
    private UnitState? _unit;
    private Vector3 _lookAxis = Vector3.UnitZ;

    /// <summary>The view followed; null until <see cref="Init"/>.</summary>
    public ObjectView? ObjectView => _objectView;

    /// <summary>The smoothed look direction.</summary>
    public Vector3 LookAxis => _lookAxis;

    /// <summary>Follows <paramref name="objectView"/> from the next step on.</summary>
    public void Init(ObjectView objectView)
    {
        ArgumentNullException.ThrowIfNull(objectView);
        _objectView = objectView;
        _unit = objectView.VisibleObjectState as UnitState;
    }

    /// <summary>One step of the rig: the player's shoulder view, or a fixed view behind any other object.</summary>
    public void InnerUpdate(float deltaTime)
    {
        if (_objectView is null || _objectView.SceneObject.IsDestroyed)
        {
            return;
        }

        var viewNode = _objectView.Node;
        var player = Logic.WorldController.PlayerUnitController;
        Vector3 position, aim;
        if (_unit is not null && player is not null && ReferenceEquals(player.UnitState, _unit))
        {
            _lookAxis = RotateTowards(_lookAxis, player.Input.LookAxis, LookTurnSpeed * deltaTime, LookTurnSpeed * deltaTime);
            (position, aim) = ShoulderPose(_unit.GetFocusPoint(), _unit.UpAxis, _lookAxis, viewNode.Position);
        }
        else
        {
            position = viewNode.Position + (1.5f * Vector3.UnitY) - viewNode.Forward + (0.5f * viewNode.Right);
            aim = viewNode.Position + (2f * viewNode.Forward) + Vector3.UnitY;
        }

        Node.Position = position;
        Node.LookAt(aim, Vector3.UnitY);
    }

    /// <summary>The rig's place behind and right of the focus point, and the point it aims at.</summary>
    public static (Vector3 Position, Vector3 Aim) ShoulderPose(Vector3 focusPoint, Vector3 up, Vector3 lookAxis, Vector3 viewPosition)
    {
        var side = MotionMath.ProjectOnPlane(Vector3.Transform(lookAxis, MotionMath.AngleAxis(90f, up)), up);
        var position = focusPoint - lookAxis + (ShoulderOffset * side);
        var aim = viewPosition + Vector3.UnitY + (AimDistance * lookAxis);
        return (position, aim);
    }

    /// <summary>
    /// Turns <paramref name="current"/> towards <paramref name="target"/> by at most
    /// <paramref name="maxRadians"/> and moves its length towards the target's by at most
    /// <paramref name="maxLengthDelta"/>.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxLengthDelta)
    {
        var currentLength = current.Length();
        var targetLength = target.Length();
        if (currentLength < 1e-6f || targetLength < 1e-6f)
        {
            return MotionMath.MoveTowards(current, target, maxLengthDelta);
        }

        var from = current / currentLength;
        var to = target / targetLength;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        var length = MotionMath.MoveTowards(currentLength, targetLength, maxLengthDelta);
        if (angle <= maxRadians)
        {
            return to * length;
        }

        // Turn within the plane of both directions, or about any axis across opposite ones.
        var across = to - (from * Vector3.Dot(from, to));
        if (across.LengthSquared() < 1e-12f)
        {
            across = Vector3.Cross(from, MathF.Abs(from.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        }

        var turned = (from * MathF.Cos(maxRadians)) + (Vector3.Normalize(across) * MathF.Sin(maxRadians));
        return Vector3.Normalize(turned) * length;
    }

    protected override void OnEnable() => StartRoutine(StepRoutine());

    private IEnumerator StepRoutine()
    {
        while (true)
        {
            yield return WaitForFixedStepEnd.Instance;
            InnerUpdate(Time.FixedDeltaTime);
        }
    }
}
