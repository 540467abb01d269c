using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>A unit kind: the player's humanoid, a rat, a spider.</summary>
[ContentType]
public class UnitConfig : ContainerConfig, IContentCheck
{
    /// <summary>A projectile the unit always has; when set it replaces equipped shells.</summary>
    public WeaponEquipConfig? PermanentRangeShell;

    /// <summary>The unit's kind as far as attitudes go.</summary>
    public UnitAttitudeConfig? UnitType;

    public AIStates StartAIState = AIStates.Player;
    public bool CanStickingToWalls;
    [ValueRange(0)]
    public float MainMovementSpeed = 5f;
    public float MainMovementSpeedChangePerSecond = 5f;
    [ValueRange(0)]
    public float AlterMovementSpeed = 5f;
    public float JumpVelocity = 4f;
    public float RangeAttackYOffset = 1.4f;

    /// <summary>Base values of the derived parameters, one entry per parameter.</summary>
    public List<UnitParameterModifier> BaseParameters = [];

    public UnitActionsConfig? ActionsConfig;
    public HitColliders? HitColliders;

    // Built on the first lookup and kept: later edits of BaseParameters are not seen.
    private Dictionary<DependedParameters, float>? _baseParameters;

    /// <summary>The reactions every unit must be able to play: without them its first hit or death fails.</summary>
    private static readonly UnitActionTypes[] RequiredActions = [UnitActionTypes.Hit, UnitActionTypes.BigHit, UnitActionTypes.FatalHit];

    void IContentCheck.Check(ContentReader reader, string path)
    {
        if (ActionsConfig is null)
        {
            throw reader.Error(path + ".ActionsConfig", "a unit kind needs its actions (at least Hit, BigHit and FatalHit)");
        }

        foreach (var type in RequiredActions)
        {
            if (!ActionsConfig.ActionsDictionary.ContainsKey(type))
            {
                throw reader.Error(path + ".ActionsConfig", $"the actions '{ActionsConfig.Name}' have no {type} action, which every unit kind needs");
            }
        }
    }

    /// <summary>The authored base value of a derived parameter, 0 when it has no entry.</summary>
    public float GetParameter(DependedParameters type)
    {
        _baseParameters ??= BuildBaseParameters();
        return _baseParameters.GetValueOrDefault(type);
    }

    private Dictionary<DependedParameters, float> BuildBaseParameters()
    {
        var map = new Dictionary<DependedParameters, float>(BaseParameters.Count);
        foreach (var modifier in BaseParameters)
        {
            // A parameter listed twice adds up, like any other additive term.
            map[modifier.Type] = map.GetValueOrDefault(modifier.Type) + modifier.AdditionalValue;
        }

        return map;
    }
}
