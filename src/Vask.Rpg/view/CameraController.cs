using System.Collections;
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Physics;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Rpg;

/// <summary>
/// The camera rig: over the right shoulder of the player's unit, behind its focus point along the
/// look direction, aimed ahead of the unit. The look is turned once per fixed step, right after
/// the world tick; every frame the rig is placed from the followed view as drawn, and its eye is
/// pulled in front of whatever lies between the focus point and where the eye wants to be, so
/// the camera never looks from inside a wall, the ground or the water.
/// </summary>
[ContentType]
public sealed class CameraController : SceneComponent
{
    /// <summary>How far to the side of the focus point the rig stands.</summary>
    public const float ShoulderOffset = 0.5f;

    /// <summary>How far to the side it stands in the ranged stance, so the unit does not cover the aim.</summary>
    public const float RangeShoulderOffset = 0.95f;

    /// <summary>How far ahead of the unit the rig aims.</summary>
    public const float AimDistance = 5f;

    /// <summary>Turn of the look direction per second of step, in radians, and its change of length.</summary>
    public const float LookTurnSpeed = 180f;

    /// <summary>Radius of the sphere the eye is swept with; wider than the near clip plane's corners.</summary>
    public const float CollisionRadius = 0.2f;

    /// <summary>Seconds the eye takes to ease back out to its full distance once the way is clear.</summary>
    public const float EaseOutSeconds = 0.35f;

    /// <summary>Height the eye keeps above the ground and the water surface under it.</summary>
    public const float FloorClearance = 0.3f;

    /// <summary>Steepest look down the camera follows, in degrees from level.</summary>
    public const float PitchLimit = 70f;

    /// <summary>Steepest look up the camera follows: beyond it the unit would leave the frame.</summary>
    public const float PitchUpLimit = 45f;

    /// <summary>While locked on, the camera looks down by this many degrees over the unit at its target.</summary>
    public const float LockOnPitch = 6f;

    /// <summary>Radians per second the camera turns to keep a locked target in view.</summary>
    public const float LockOnTurnSpeed = 4f;

    /// <summary>A locked target closer than this (across the ground) gives no direction; the camera keeps its own.</summary>
    public const float LockOnDeadZone = 1.5f;

    /// <summary>Looking up past this (degrees), the rig no longer swings lower; the view only tilts up.</summary>
    public const float OrbitUpLimit = 35f;

    private const float ShoulderEaseSpeed = 2f;
    private const float ShakeSeconds = 0.25f;

    private readonly List<TerrainCollider> _terrains = [];
    private ObjectView? _objectView;
    private UnitState? _unit;
    private Vector3 _lookAxis = Vector3.UnitZ;
    private Vector3 _previousLookAxis = Vector3.UnitZ;
    private SceneNode? _eye;
    private Vector3 _eyeOffset = new(0f, 0.4f, -2.7f);
    private float _eyeDistance = -1f;
    private float _shoulder = ShoulderOffset;
    private Quaternion _orbitRotation = Quaternion.Identity;
    private float _shake;
    private float _shakeTime;
    private bool _terrainsFound;

    /// <summary>The view followed; null until <see cref="Init"/>.</summary>
    public ObjectView? ObjectView => _objectView;

    /// <summary>The smoothed look direction.</summary>
    public Vector3 LookAxis => _lookAxis;

    /// <summary>Where the camera looks from: the eye's place after this frame's collision, or the rig's before the first frame.</summary>
    public Vector3 EyePosition => _eye?.Position ?? Node.Position;

    /// <summary>Follows <paramref name="objectView"/> from the next step on.</summary>
    public void Init(ObjectView objectView)
    {
        ArgumentNullException.ThrowIfNull(objectView);
        _objectView = objectView;
        _unit = objectView.VisibleObjectState as UnitState;
        _eyeDistance = -1f;
    }

    /// <summary>A short shake of the view; a stronger one replaces a weaker one still running.</summary>
    public void Shake(float strength)
    {
        if (strength >= _shake * (_shakeTime / ShakeSeconds))
        {
            _shake = strength;
            _shakeTime = ShakeSeconds;
        }
    }

    /// <summary>One step of the rig: the player's shoulder view, or a fixed view behind any other object.</summary>
    public void InnerUpdate(float deltaTime)
    {
        if (_objectView is null || _objectView.SceneObject.IsDestroyed)
        {
            return;
        }

        _previousLookAxis = _lookAxis;
        if (FollowedPlayer() is { } player)
        {
            _lookAxis = NextLookAxis(_lookAxis, player, deltaTime);
        }

        PlaceRig(1f);
    }

    /// <summary>
    /// Where the rig stands and aims for the pose of the followed view drawn at
    /// <paramref name="fraction"/> of the step. Looking up further than
    /// <see cref="OrbitUpLimit"/>, the rig stops swinging under the unit and only turns up, so
    /// the camera is not driven into the ground to look at the sky.
    /// </summary>
    private void PlaceRig(float fraction)
    {
        var viewNode = _objectView!.Node;
        Vector3 position, aim;
        if (_unit is not null && FollowedPlayer() is not null)
        {
            var look = BlendLook(_previousLookAxis, _lookAxis, fraction);
            var drawn = fraction >= 1f ? _unit.Position : viewNode.Position;
            var focus = drawn + (_unit.GetFocusPoint() - _unit.Position);
            var up = _unit.UpAxis;
            var orbit = Vector3.Dot(look, up) > 0f ? ClampPitch(look, up, OrbitUpLimit) : look;
            position = ShoulderPose(focus, up, orbit, drawn, _shoulder).Position;
            aim = ShoulderPose(focus, up, look, drawn, _shoulder).Aim;
        }
        else
        {
            position = viewNode.Position + (1.5f * Vector3.UnitY) - viewNode.Forward + (0.5f * viewNode.Right);
            aim = viewNode.Position + (2f * viewNode.Forward) + Vector3.UnitY;
        }

        Node.Position = position;
        Node.LookAt(aim, Vector3.UnitY);
        _orbitRotation = OrbitRotation(position, aim);
    }

    // The turn the eye's offset is carried by: the rig's, but no steeper up than the orbit allows.
    private Quaternion OrbitRotation(Vector3 position, Vector3 aim)
    {
        if (_unit is null || FollowedPlayer() is null)
        {
            return Node.Rotation;
        }

        var direction = aim - position;
        var up = _unit.UpAxis;
        var limited = Vector3.Dot(direction, up) > 0f ? ClampPitch(direction, up, OrbitUpLimit) : direction;
        return limited.LengthSquared() > 1e-12f ? MathUtil.LookRotation(limited, Vector3.UnitY) : Node.Rotation;
    }

    /// <summary>The rig's place behind and right of the focus point, and the point it aims at.</summary>
    public static (Vector3 Position, Vector3 Aim) ShoulderPose(Vector3 focusPoint, Vector3 up, Vector3 lookAxis, Vector3 viewPosition)
        => ShoulderPose(focusPoint, up, lookAxis, viewPosition, ShoulderOffset);

    /// <summary>The rig's place with a given shoulder offset, and the point it aims at.</summary>
    public static (Vector3 Position, Vector3 Aim) ShoulderPose(Vector3 focusPoint, Vector3 up, Vector3 lookAxis, Vector3 viewPosition, float shoulder)
    {
        var side = MotionMath.ProjectOnPlane(Vector3.Transform(lookAxis, MotionMath.AngleAxis(90f, up)), up);
        var position = focusPoint - lookAxis + (shoulder * side);
        var aim = viewPosition + Vector3.UnitY + (AimDistance * lookAxis);
        return (position, aim);
    }

    /// <summary>
    /// The look of the next step: toward the player's look direction, held within the pitch limit;
    /// while locked on, across the ground toward the target with a slight look down, turned at a
    /// bounded rate, and kept as it is while the target stands too close to give a direction.
    /// </summary>
    public static Vector3 NextLookAxis(Vector3 current, UnitController player, float deltaTime)
    {
        if (LockedTarget(player) is { } target)
        {
            var up = player.UnitState.UpAxis;
            var across = MotionMath.ProjectOnPlane(target.Position - player.UnitState.Position, up);
            var heading = across.LengthSquared() > LockOnDeadZone * LockOnDeadZone
                ? Vector3.Normalize(across)
                : MotionMath.NormalizeOrZero(MotionMath.ProjectOnPlane(current, up));
            if (heading == Vector3.Zero)
            {
                heading = player.UnitState.ForwardAxis;
            }

            var right = Vector3.Cross(up, heading);
            var wanted = Vector3.Transform(heading, MotionMath.AngleAxis(LockOnPitch, right));
            return RotateTowards(current, wanted, LockOnTurnSpeed * deltaTime, LookTurnSpeed * deltaTime);
        }

        var wish = player.Input.LookAxis;
        var look = ClampPitch(wish, player.UnitState.UpAxis, Vector3.Dot(wish, player.UnitState.UpAxis) > 0f ? PitchUpLimit : PitchLimit);
        return RotateTowards(current, look, LookTurnSpeed * deltaTime, LookTurnSpeed * deltaTime);
    }

    /// <summary>The unit the player is locked onto, if any.</summary>
    public static UnitState? LockedTarget(UnitController player)
        => (player.AIState as PlayerInputAIState)?.LockedTarget ?? player.Input.FocusTarget as UnitState;

    /// <summary><paramref name="direction"/> turned toward the plane across <paramref name="up"/> until it is at most <paramref name="limitDegrees"/> off it.</summary>
    public static Vector3 ClampPitch(Vector3 direction, Vector3 up, float limitDegrees)
    {
        var length = direction.Length();
        if (length < 1e-6f)
        {
            return direction;
        }

        var d = direction / length;
        var along = Math.Clamp(Vector3.Dot(d, up), -1f, 1f);
        var limit = MathF.Sin(limitDegrees * (MathF.PI / 180f));
        if (MathF.Abs(along) <= limit)
        {
            return direction;
        }

        var flat = MotionMath.NormalizeOrZero(d - (along * up));
        if (flat == Vector3.Zero)
        {
            return direction;
        }

        var cos = MathF.Cos(limitDegrees * (MathF.PI / 180f));
        return ((flat * cos) + (MathF.Sign(along) * limit * up)) * length;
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

    /// <summary>
    /// How far from <paramref name="focus"/> toward <paramref name="wanted"/> the eye may stand: a
    /// sphere swept from the focus stops at the first static collider or the ground, and the
    /// segment stops where it would dip under the water surface. The caster's own unit and the
    /// creatures are no colliders, so they never push the eye.
    /// </summary>
    public static float ClearDistance(ICollisionCasts casts, Vector3 focus, Vector3 wanted, float waterLevel)
    {
        var offset = wanted - focus;
        var length = offset.Length();
        if (length < 1e-5f)
        {
            return 0f;
        }

        var direction = offset / length;
        var clear = length;
        if (casts.SphereCast(focus, CollisionRadius, direction, out var hit, length, PhysicHelper.SolidLayerMask))
        {
            clear = MathF.Max(0f, hit.Distance);
        }

        var surface = waterLevel + FloorClearance;
        if (focus.Y >= surface && wanted.Y < surface && direction.Y < 0f)
        {
            clear = MathF.Min(clear, (focus.Y - surface) / -direction.Y);
        }

        return clear;
    }

    /// <summary>
    /// The eye distance of the next frame: in at once to what is clear, out again no faster than
    /// the whole distance in <see cref="EaseOutSeconds"/>.
    /// </summary>
    public static float EaseDistance(float current, float clear, float full, float deltaTime)
    {
        if (current < 0f || clear <= current)
        {
            return clear;
        }

        return MathF.Min(clear, current + (MathF.Max(full, 1f) * deltaTime / EaseOutSeconds));
    }

    protected override void OnEnable() => StartRoutine(StepRoutine());

    protected override void Start()
    {
        var camera = GetComponent<CameraEffects>()?.Camera ?? GetComponentInChildren<Camera>();
        if (camera is not null && !ReferenceEquals(camera.Node, Node))
        {
            _eye = camera.Node;
            _eyeOffset = _eye.LocalPosition;
        }
    }

    protected override void LateUpdate()
    {
        if (_objectView is null || _objectView.SceneObject.IsDestroyed || _eye is null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        var ranged = _unit is { FightingState: UnitFightingStates.Range };
        _shoulder = MotionMath.MoveTowards(_shoulder, ranged ? RangeShoulderOffset : ShoulderOffset, ShoulderEaseSpeed * dt);
        PlaceRig(Math.Clamp(Time.FixedStepFraction, 0f, 1f));
        PlaceEye(dt);
    }

    /// <summary>Puts the eye where the authored offset wants it, or short of what is in the way, and never under the ground or the water.</summary>
    private void PlaceEye(float deltaTime)
    {
        var eye = _eye!;
        var (focus, pivot, wanted, clear) = ProbeEyePath();
        var full = Vector3.Distance(focus, pivot) + Vector3.Distance(pivot, wanted);
        _eyeDistance = EaseDistance(_eyeDistance, clear, full, deltaTime);
        var position = PointOnPath(focus, pivot, wanted, _eyeDistance);
        var water = Logic.CurrentWorldGameObject?.WaterConfig?.GlobalSeeLevel ?? float.NegativeInfinity;
        var floor = MathF.Max(GroundHeight(position), water) + FloorClearance;
        if (position.Y < floor)
        {
            position.Y = floor;
        }

        eye.Position = position;
        eye.Rotation = Node.Rotation * ShakeRotation(deltaTime);
    }

    /// <summary>
    /// This frame's casts of the eye's path, from the focus point out to the shoulder and back to
    /// where the eye wants to be: the three points and how far along the path is clear.
    /// </summary>
    public (Vector3 Focus, Vector3 Pivot, Vector3 Wanted, float Clear) ProbeEyePath()
    {
        var focus = _unit is not null
            ? _objectView!.Node.Position + (_unit.GetFocusPoint() - _unit.Position)
            : _objectView!.Node.Position + Vector3.UnitY;
        var wanted = Node.Position + Vector3.Transform(_eyeOffset, _orbitRotation);
        var pivot = ShoulderPivot(focus, wanted);
        var water = Logic.CurrentWorldGameObject?.WaterConfig?.GlobalSeeLevel ?? float.NegativeInfinity;
        var casts = Logic.PhysicHelper.Casts;
        var toPivot = Vector3.Distance(focus, pivot);
        var clear = ClearDistance(casts, focus, pivot, water);
        if (clear >= toPivot - 1e-4f)
        {
            clear = toPivot + ClearDistance(casts, pivot, wanted, water);
        }

        return (focus, pivot, wanted, clear);
    }

    /// <summary>
    /// The point beside the head the eye's path bends at: from the focus out to the shoulder, then
    /// back to where the eye wants to be. Pulled in by a wall behind, the eye ends over the
    /// shoulder instead of inside the back of the unit.
    /// </summary>
    private Vector3 ShoulderPivot(Vector3 focus, Vector3 wanted)
    {
        var up = _unit?.UpAxis ?? Vector3.UnitY;
        var side = MotionMath.NormalizeOrZero(MotionMath.ProjectOnPlane(Node.Right, up));
        var pivot = focus + (side * _shoulder) + (up * _eyeOffset.Y);

        // A pivot farther than the eye itself (a very short rig) is no bend at all.
        return Vector3.Distance(focus, pivot) < Vector3.Distance(focus, wanted) ? pivot : focus;
    }

    /// <summary>The point <paramref name="distance"/> along the path from a through b to c.</summary>
    public static Vector3 PointOnPath(Vector3 a, Vector3 b, Vector3 c, float distance)
    {
        var first = Vector3.Distance(a, b);
        if (distance <= first)
        {
            return first > 1e-5f ? a + ((b - a) * (distance / first)) : a;
        }

        var second = Vector3.Distance(b, c);
        var rest = MathF.Min(distance - first, second);
        return second > 1e-5f ? b + ((c - b) * (rest / second)) : b;
    }

    // A small wobble of the view that dies away; a fixed pattern, so no random numbers are drawn.
    private Quaternion ShakeRotation(float deltaTime)
    {
        if (_shakeTime <= 0f)
        {
            return Quaternion.Identity;
        }

        _shakeTime = MathF.Max(0f, _shakeTime - deltaTime);
        var fade = _shakeTime / ShakeSeconds;
        var t = (float)Time.UnscaledTime;
        var degrees = _shake * fade * 1.2f;
        var yaw = degrees * MathF.Sin(t * 57f);
        var pitch = degrees * MathF.Sin((t * 73f) + 1.3f);
        return Quaternion.CreateFromYawPitchRoll(yaw * (MathF.PI / 180f), pitch * (MathF.PI / 180f), 0f);
    }

    /// <summary>The highest terrain under the point; minus infinity where there is none.</summary>
    private float GroundHeight(Vector3 point)
    {
        if (!_terrainsFound && Logic.CurrentWorldGameObject is { } world)
        {
            world.SceneObject.GetComponentsInChildren(_terrains);
            _terrainsFound = true;
        }

        var best = float.NegativeInfinity;
        foreach (var terrain in _terrains)
        {
            if (terrain.IsDestroyed || terrain.HeightField is not { } field)
            {
                continue;
            }

            var origin = terrain.Node.Position;
            var x = point.X - origin.X;
            var z = point.Z - origin.Z;
            if (field.Contains(x, z))
            {
                best = MathF.Max(best, origin.Y + field.SampleHeight(x, z));
            }
        }

        return best;
    }

    private UnitController? FollowedPlayer()
    {
        var player = Logic.WorldController.PlayerUnitController;
        return _unit is not null && player is not null && ReferenceEquals(player.UnitState, _unit) ? player : null;
    }

    private static Vector3 BlendLook(Vector3 from, Vector3 to, float fraction)
    {
        var blended = Vector3.Lerp(from, to, fraction);
        var length = float.Lerp(from.Length(), to.Length(), fraction);
        return fraction < 1f && blended.LengthSquared() > 1e-10f ? Vector3.Normalize(blended) * length : to;
    }

    private IEnumerator StepRoutine()
    {
        while (true)
        {
            yield return WaitForFixedStepEnd.Instance;
            InnerUpdate(Time.FixedDeltaTime);
        }
    }
}
