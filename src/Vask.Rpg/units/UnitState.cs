using System.Numerics;

namespace Vask.Rpg;

/// <summary>
/// One unit of the world: its record, stored and derived parameters, equipment, stance, the
/// surface it moves on, its timed action and behaviour data, and the events views follow.
/// </summary>
public sealed partial class UnitState : ContainerState
{
    private readonly List<HumanoidEquipConfig> _equipment = [];
    private readonly Dictionary<SpecificParameters, float> _parameters = [];
    private UnitFightingStates _fightingState = UnitFightingStates.Idle;
    private int _randomActionIndex;

    public UnitState(int id, UnitConfig unitConfig, Vector3 position, Quaternion rotation)
        : base(id, position, rotation)
    {
        UnitAIData = new UnitAIData { HomePosition = position };
        PhysicSurfaceType = PhysicSurfaceTypes.InAir;
        ActionState = new UnitActionState();
        UnitConfig = unitConfig;
        SetParameter(SpecificParameters.CurrentHealth, GetParameter(DependedParameters.MaxHealth));
        for (var i = 0; i < UnitEnergyHelper.Energies.Length; i++)
        {
            SetParameter(UnitEnergyHelper.Energies[i], GetParameter(UnitEnergyHelper.Maxima[i]));
        }

        ActionState.UnitState = this;
    }

    /// <summary>Raised with the attacker when a melee attack event found nobody to hit.</summary>
    public static event Action<UnitState>? GlobalOnMissMeleeAttack;

    /// <summary>After a different stance has been stored.</summary>
    public event Action? OnFightingStateChanged;

    /// <summary>After the equipment list has changed.</summary>
    public event Action? OnEquipmentChanged;

    /// <summary>After a hit has lowered health, before the reaction starts.</summary>
    public event Action<Hit>? OnHit;

    /// <summary>Any unit took a hit (raised right after its own <see cref="OnHit"/>), so the player's blows that land can be felt.</summary>
    public static event Action<UnitState, Hit>? GlobalOnHit;

    /// <summary>With the animation trigger of each started action.</summary>
    public event Action<string>? OnAnimation;

    /// <summary>After every write of a stored parameter, also when the value did not change.</summary>
    public event Action<SpecificParameters, float>? OnParameterChanged;

    /// <summary>Look pitch in degrees about the right axis, kept within -90..90 by the look update.</summary>
    public float LookXRotation { get; set; }

    public UnitConfig UnitConfig { get; }

    public UnitAIData UnitAIData { get; }

    public PhysicSurfaceTypes PhysicSurfaceType { get; set; }

    public UnitActionState ActionState { get; }

    public override VisibleObjectConfig VisibleObjectConfig => UnitConfig;

    public override bool NeedRespawn => IsDead;

    public bool IsDead => GetParameter(SpecificParameters.CurrentHealth) <= 0f;

    /// <summary>The forward axis pitched by <see cref="LookXRotation"/> about the right axis.</summary>
    public Vector3 LookVector => Vector3.Transform(ForwardAxis, MotionMath.AngleAxis(LookXRotation, RightAxis));

    /// <summary>Where this unit's arrows leave from.</summary>
    public Vector3 GetShootPoint() => Position + UpAxis * UnitConfig.RangeAttackYOffset;

    public void MissMeleeAttack() => GlobalOnMissMeleeAttack?.Invoke(this);

    /// <summary>A stored parameter, 0 when the unit never had it.</summary>
    public float GetParameter(SpecificParameters specificParameter)
        => _parameters.TryGetValue(specificParameter, out var value) ? value : 0f;

    public void SetParameter(SpecificParameters specificParameter, float value)
    {
        _parameters[specificParameter] = value;
        OnParameterChanged?.Invoke(specificParameter, value);
    }

    public void AddParameter(SpecificParameters specificParameter, float value)
    {
        var sum = GetParameter(specificParameter) + value;
        _parameters[specificParameter] = sum;
        OnParameterChanged?.Invoke(specificParameter, sum);
    }

    /// <summary>
    /// A derived parameter, never cached: the authored base (or the built-in default when it is 0),
    /// experience for the level, plus the modifiers of the equipment active now.
    /// </summary>
    public float GetParameter(DependedParameters dependedParameters)
    {
        var value = UnitConfig.GetParameter(dependedParameters);
        if (value == 0f)
        {
            value = DefaultOf(dependedParameters);
        }

        if (dependedParameters == DependedParameters.Level)
        {
            value += GetParameter(SpecificParameters.Experience) / 10f;
        }

        for (var i = 0; i < _equipment.Count; i++)
        {
            var item = _equipment[i];
            if (!IsActive(item))
            {
                continue;
            }

            var modifiers = item.Modifiers;
            if (modifiers is null)
            {
                continue;
            }

            for (var m = 0; m < modifiers.Length; m++)
            {
                if (modifiers[m].Type == dependedParameters)
                {
                    value += modifiers[m].AdditionalValue;
                }
            }
        }

        return value;
    }

    protected override void OnPositionUpdated()
    {
        base.OnPositionUpdated();
        Logic.WorldController.UnitPositionsCash?.OnPositionUpdated(this);
    }

    private static float DefaultOf(DependedParameters parameter) => parameter switch
    {
        DependedParameters.MaxHealth => 10f,
        DependedParameters.MeleeAttackAngle => 30f,
        DependedParameters.VisionLightDist => 15f,
        DependedParameters.SimpleAttackEnergyMax => 5f,
        DependedParameters.PowerAttackEnergyMax => 2f,
        DependedParameters.KickAttackEnergyMax => 2f,
        DependedParameters.SimpleAttackEnergyCoolDown => 20f,
        DependedParameters.PowerAttackEnergyCoolDown => 60f,
        DependedParameters.KickAttackEnergyCoolDown => 20f,
        _ => 0f,
    };
}
