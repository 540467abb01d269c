using System.Numerics;
using Vask.Engine.Animation;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Rendering;

namespace Vask.Rpg;

/// <summary>
/// Drives a unit model's animation controller: how fast the unit goes forward and which move
/// state it is in, each frame, and the trigger of every action the unit starts.
/// </summary>
[ContentType]
public sealed class UnitAnimation : ObjectViewComponent
{
    public const string NoMoveStateError = "Add New Animations!!!";

    private UnitState? _unitState;
    private readonly ZoneLight _zoneLight = new();
    private SkinnedModel? _model;

    public Animator? Animator;

    public override void Init()
    {
        _unitState = (UnitState)ObjectView!.VisibleObjectState;
        _model = ObjectView.SceneObject.GetComponentInChildren<SkinnedModel>();
        if (_unitState.IsDead && FatalHitTrigger(_unitState) is { } trigger)
        {
            Animator?.SetTrigger(trigger);
        }

        _unitState.OnAnimation += OnAnimation;
    }

    public override void OnDispose()
    {
        if (_unitState is not null)
        {
            _unitState.OnAnimation -= OnAnimation;
            _unitState = null;
        }
    }

    public void OnAnimation(string trigger) => Animator?.SetTrigger(trigger);

    /// <summary>
    /// The move state for a unit's medium, stance and attack equipment (read only on the ground in
    /// a fighting stance); null where the models have no animations for it.
    /// </summary>
    public static float? GetMoveState(PhysicSurfaceTypes surface, UnitFightingStates fightingState, EquipType activeEquipType) => surface switch
    {
        PhysicSurfaceTypes.OnGround when fightingState == UnitFightingStates.Idle => 0f,
        PhysicSurfaceTypes.OnGround => EquipKinds.Of(activeEquipType).MoveState,
        PhysicSurfaceTypes.InAir => 2f,
        PhysicSurfaceTypes.OnWater or PhysicSurfaceTypes.UnderWater => 6f,
        _ => throw new InvalidOperationException($"Unknown surface type {surface}."),
    };

    /// <summary>Forward speed in the node's own frame as a share of the main speed, -1 to 1.</summary>
    public static float GetForward(Vector3 localVelocity, float mainMovementSpeed)
        => mainMovementSpeed > 0f ? Math.Clamp(localVelocity.Z, -mainMovementSpeed, mainMovementSpeed) / mainMovementSpeed : 0f;

    public void UpdateForward()
    {
        var unit = _unitState!;
        var local = Node.InverseTransformDirection(unit.Velocity);
        Animator?.SetFloat(AnimatorKeys.Forward, GetForward(local, unit.UnitConfig.MainMovementSpeed));
    }

    public void UpdateMoveState()
    {
        var unit = _unitState!;
        var surface = unit.PhysicSurfaceType;
        var stance = unit.FightingState;
        var equip = surface == PhysicSurfaceTypes.OnGround && stance != UnitFightingStates.Idle
            ? unit.GetActiveEquipTypeForAttack()
            : EquipType.None;
        var state = GetMoveState(surface, stance, equip);
        if (state is not { } value)
        {
            Log.Error(NoMoveStateError);
            return;
        }

        Animator?.SetFloat(AnimatorKeys.MoveState, value);
    }

    /// <summary>Receivers of events that clips carry; they do nothing.</summary>
    public void SendEvent()
    {
    }

    public void WeaponSwitch()
    {
    }

    public void Shoot()
    {
    }

    protected override void Update()
    {
        if (_unitState is null)
        {
            return;
        }

        UpdateForward();
        UpdateMoveState();
        if (ObjectView is not null)
        {
            _zoneLight.Update(ObjectView.SceneObject, _unitState, Vask.Engine.Timing.Time.DeltaTime);
        }

        if (_model is not null)
        {
            // In the water the ground is far below: no disc at the feet.
            _model.CastsDiscShadow = _unitState.PhysicSurfaceType is not (PhysicSurfaceTypes.OnWater or PhysicSurfaceTypes.UnderWater);
        }
    }

    private static string? FatalHitTrigger(UnitState unit)
        => unit.UnitConfig.ActionsConfig is { } actions
            && actions.ActionsDictionary.TryGetValue(UnitActionTypes.FatalHit, out var list)
            && list.Count > 0
                ? list[0].Data.AnimatorTrigger
                : null;
}
