using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Rpg;

/// <summary>
/// The root of a world object's view: bound once to its object, it draws the object's pose every
/// frame and tells its view components when to start. Between two world ticks the pose is blended
/// from the one before the last tick to the last one, so motion is smooth at any frame rate; what
/// the simulation holds is never touched.
/// </summary>
[ContentType]
public sealed class ObjectView : SceneComponent
{
    /// <summary>A move longer than this in one tick is a teleport (spawn, respawn) and is drawn at once.</summary>
    public const float TeleportDistance = 4f;

    private VisibleObjectState? _visibleObjectState;
    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;
    private Vector3 _tickPosition;
    private Quaternion _tickRotation = Quaternion.Identity;
    private bool _blending;

    /// <summary>Bones of the model at which arrows can stick; empty for objects that take none.</summary>
    public BoneView[] Bones = [];

    /// <summary>Raised once, when the view is bound to its object.</summary>
    public event Action? OnInit;

    /// <summary>The object shown; null until <see cref="Init"/>.</summary>
    public VisibleObjectState VisibleObjectState => _visibleObjectState!;

    /// <summary>Whether the view has been bound to an object.</summary>
    public bool IsBound => _visibleObjectState is not null;

    /// <summary>The object's position drawn this frame: between the last two ticks once they are followed.</summary>
    public Vector3 DrawnPosition => Node.Position;

    public void Init(VisibleObjectState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _visibleObjectState = state;
        _tickPosition = _previousPosition = state.Position;
        _tickRotation = _previousRotation = state.Rotation;
        OnInit?.Invoke();
    }

    /// <summary>Puts the node exactly where the simulation has the object, without smoothing.</summary>
    public void CopyPose()
    {
        if (_visibleObjectState is { } state)
        {
            Node.SetPositionAndRotation(state.Position, state.Rotation);
        }
    }

    /// <summary>
    /// Notes the object's pose after a world tick; from then on frames blend from the pose of the
    /// tick before. A jump longer than <see cref="TeleportDistance"/> is not blended.
    /// </summary>
    public void FollowTick()
    {
        if (_visibleObjectState is not { } state)
        {
            return;
        }

        var position = state.Position;
        var rotation = state.Rotation;
        var teleported = Vector3.DistanceSquared(position, _tickPosition) > TeleportDistance * TeleportDistance;
        _previousPosition = teleported || !_blending ? position : _tickPosition;
        _previousRotation = teleported || !_blending ? rotation : _tickRotation;
        _tickPosition = position;
        _tickRotation = rotation;
        _blending = true;
    }

    /// <summary>Draws the pose a share <paramref name="fraction"/> of the way from the tick before the last to the last.</summary>
    public void DrawBetweenTicks(float fraction)
    {
        if (_visibleObjectState is not { } state)
        {
            return;
        }

        // A pose set outside the ticks (by a tool or a test) is shown as it is.
        if (!_blending || state.Position != _tickPosition || state.Rotation != _tickRotation)
        {
            CopyPose();
            return;
        }

        var t = Math.Clamp(fraction, 0f, 1f);
        Node.SetPositionAndRotation(
            Vector3.Lerp(_previousPosition, _tickPosition, t),
            Quaternion.Slerp(_previousRotation, _tickRotation, t));
    }

    protected override void Update() => DrawBetweenTicks(Time.FixedStepFraction);
}
