/*
 * Links each attack energy to the parameters that cap and refill it, and each attack action to the
 * energy it spends. The parallel arrays serve indexed loops, such as the controller's refill and
 * the unit's constructor, while the dictionaries built from them by Table serve lookup by key.
 * UnitState reads EnergyByActions both to refuse an action and to charge for it.
 */
using System.Collections.ObjectModel;

namespace Vask.Rpg;

/// <summary>The fixed tables tying each attack energy to its maximum, its cool-down and the actions that spend it.</summary>
public static class UnitEnergyHelper
{
    /// <summary>The three energies in table order, for walks that must not allocate.</summary>
    internal static readonly SpecificParameters[] Energies =
    [
        SpecificParameters.SimpleAttackEnergy,
        SpecificParameters.PowerAttackEnergy,
        SpecificParameters.KickAttackEnergy,
    ];

    /// <summary>Maximum of each energy, in the order of <see cref="Energies"/>.</summary>
    internal static readonly DependedParameters[] Maxima =
    [
        DependedParameters.SimpleAttackEnergyMax,
        DependedParameters.PowerAttackEnergyMax,
        DependedParameters.KickAttackEnergyMax,
    ];

    /// <summary>Cool-down of each energy, in the order of <see cref="Energies"/>.</summary>
    internal static readonly DependedParameters[] CoolDowns =
    [
        DependedParameters.SimpleAttackEnergyCoolDown,
        DependedParameters.PowerAttackEnergyCoolDown,
        DependedParameters.KickAttackEnergyCoolDown,
    ];

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Energies and Maxima;
    /// above them, Table would meet a null array and the type would fail to load.
    /// </summary>
    public static readonly IReadOnlyDictionary<SpecificParameters, DependedParameters> AllMaxParams = Table(Maxima);

    public static readonly IReadOnlyDictionary<SpecificParameters, DependedParameters> AllCouldDownParams = Table(CoolDowns);

    /// <summary>
    /// An action missing here costs nothing and is never refused for lack of energy. Punch, bow,
    /// crossbow and both simple weapon attacks drain one shared pool.
    /// </summary>
    public static readonly IReadOnlyDictionary<UnitActionTypes, SpecificParameters> EnergyByActions = new Dictionary<UnitActionTypes, SpecificParameters>
    {
        [UnitActionTypes.Punch] = SpecificParameters.SimpleAttackEnergy,
        [UnitActionTypes.SimpleAttackBow] = SpecificParameters.SimpleAttackEnergy,
        [UnitActionTypes.SimpleAttackCrossbow] = SpecificParameters.SimpleAttackEnergy,
        [UnitActionTypes.SimpleAttackOneHand] = SpecificParameters.SimpleAttackEnergy,
        [UnitActionTypes.SimpleAttackTwoHand] = SpecificParameters.SimpleAttackEnergy,
        [UnitActionTypes.PowerAttackOneHand] = SpecificParameters.PowerAttackEnergy,
        [UnitActionTypes.PowerAttackTwoHand] = SpecificParameters.PowerAttackEnergy,
        [UnitActionTypes.Kick] = SpecificParameters.KickAttackEnergy,
    }.AsReadOnly();

    public static IEnumerable<SpecificParameters> GetTypesEnergy()
    {
        foreach (var energy in Energies)
        {
            yield return energy;
        }
    }

    /// <summary>
    /// Pairs the arrays by index, so a new energy needs an entry at the same position in each; a
    /// shorter values array or a repeated energy throws during type initialisation.
    /// </summary>
    private static ReadOnlyDictionary<SpecificParameters, DependedParameters> Table(DependedParameters[] values)
    {
        var map = new Dictionary<SpecificParameters, DependedParameters>();
        for (var i = 0; i < Energies.Length; i++)
        {
            map.Add(Energies[i], values[i]);
        }

        return map.AsReadOnly();
    }
}
