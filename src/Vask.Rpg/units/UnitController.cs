using System.Numerics;

namespace Vask.Rpg;

/// <summary>
/// Drives one unit each world tick, in a fixed order: arrows and timed action, then (alive only)
/// energy refill, behaviour, the requested action, look, turn and movement by surface type.
/// Owns the unit's input, behaviour state, arrows in flight and vision caches.
/// </summary>
public sealed partial class UnitController : ObjectController
{
    private readonly Dictionary<SpecificParameters, float> _energiRestoreDelays = [];
    private readonly List<ArrowData> _arrows = [];
    private readonly UnitState _unitState;
    private bool _energyDelaysCreated;

    public UnitController(UnitState unitState)
    {
        _unitState = unitState;
        unitState.ActionState.OnEvent += OnAnimationEvent;
    }

    /// <summary>What the behaviour state asks of the unit; never replaced.</summary>
    public UnitInput Input { get; } = new();

    public UnitState UnitState => _unitState;

    /// <summary>The behaviour state; made from the unit's record on its first living tick, replaced by states themselves.</summary>
    public BaseAIState? AIState { get; set; }

    /// <summary>The creature states this unit has had, by kind, made again for each hand-over (see <see cref="AIStateRoster"/>).</summary>
    internal Dictionary<AIStates, BaseAIState> KeptAIStates { get; } = [];

    /// <summary>Arrows this unit shot that are still flying, oldest first.</summary>
    public IReadOnlyList<ArrowData> Arrows => _arrows;

    private Vector3 Forward => _unitState.ForwardAxis;

    public override void Update(float deltaTime)
    {
        UpdateActions(deltaTime);
        if (_unitState.IsDead)
        {
            return;
        }

        LifeParamsUpdate(deltaTime);
        AIState ??= AIStateRoster.Get(_unitState.UnitConfig.StartAIState, this);
        AIState.Update(deltaTime);
        HandleActions();
        UpdateLook(deltaTime);
        UpdateTurn(deltaTime);
        switch (_unitState.PhysicSurfaceType)
        {
            case PhysicSurfaceTypes.OnGround:
                MoveOnGround(deltaTime);
                break;
            case PhysicSurfaceTypes.InAir:
                InAir(deltaTime);
                break;
            case PhysicSurfaceTypes.OnWater:
                MoveOnWater(deltaTime);
                break;
            case PhysicSurfaceTypes.UnderWater:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(deltaTime), _unitState.PhysicSurfaceType, "Unknown surface type.");
        }
    }

    /// <summary>
    /// Refills each attack energy in one step once its countdown, which runs only while the
    /// energy is below its maximum, has gone below zero.
    /// </summary>
    public void LifeParamsUpdate(float deltaTime)
    {
        if (!_energyDelaysCreated)
        {
            _energyDelaysCreated = true;
            for (var i = 0; i < UnitEnergyHelper.Energies.Length; i++)
            {
                _energiRestoreDelays[UnitEnergyHelper.Energies[i]] = _unitState.GetParameter(UnitEnergyHelper.CoolDowns[i]);
            }
        }

        for (var i = 0; i < UnitEnergyHelper.Energies.Length; i++)
        {
            var energy = UnitEnergyHelper.Energies[i];
            var max = _unitState.GetParameter(UnitEnergyHelper.Maxima[i]);
            if (_unitState.GetParameter(energy) >= max)
            {
                continue;
            }

            var delay = _energiRestoreDelays[energy];
            if (delay < 0f)
            {
                _unitState.SetParameter(energy, max);
                _energiRestoreDelays[energy] = _unitState.GetParameter(UnitEnergyHelper.CoolDowns[i]);
            }
            else
            {
                _energiRestoreDelays[energy] = delay - deltaTime;
            }
        }
    }

    /// <summary>Seconds left before an energy refills; absent before the first living tick.</summary>
    public bool TryGetEnergyRestoreDelay(SpecificParameters energy, out float delay)
        => _energiRestoreDelays.TryGetValue(energy, out delay);

    private void UpdateActions(float deltaTime)
    {
        RangeAttackUpdate(deltaTime);
        if (_unitState.ActionState.InProcess)
        {
            _unitState.ActionState.Process(deltaTime, Input.FocusTarget);
        }
    }

    private void HandleActions()
    {
        var type = Input.TargetAction;
        if (type == UnitActionTypes.None)
        {
            return;
        }

        Input.TargetAction = UnitActionTypes.None;
        if (_unitState.IsActionAvailable(type))
        {
            if (AIState is PlayerInputAIState && IsAimedAttack(type) && Input.FocusTarget is UnitState { IsDead: false } target)
            {
                FaceTowards(target.Position);
            }

            _unitState.InitRandomAction(type, false);
        }
    }

    private static bool IsAimedAttack(UnitActionTypes type)
        => ActionKinds.IsMeleeAttack(type) || type is UnitActionTypes.SimpleAttackBow or UnitActionTypes.SimpleAttackCrossbow;

    /// <summary>
    /// Turns the body about its up axis to face the point at once. The player's blows at a locked
    /// target start facing it, so its path and its cone are aimed where the player means.
    /// </summary>
    private void FaceTowards(Vector3 point)
    {
        var unit = _unitState;
        var up = unit.UpAxis;
        var to = MotionMath.ProjectOnPlane(point - unit.Position, up);
        if (to.LengthSquared() < 1e-8f)
        {
            return;
        }

        var angle = MotionMath.SignedAngle(unit.ForwardAxis, to, up);
        unit.Rotation = Quaternion.Normalize(MotionMath.AngleAxis(angle, up) * unit.Rotation);
    }

    /// <summary>The one way a unit's surface changes; it also drops the pending input.</summary>
    private void SetPhysicSurfaceType(PhysicSurfaceTypes type)
    {
        _unitState.PhysicSurfaceType = type;
        Input.Reset();
    }
}
