namespace Vask.Rpg;

/// <summary>
/// One behaviour of a unit: once per living tick it looks at the world and writes what the unit
/// wants into the controller's input. A state hands over by putting a new state into
/// <see cref="UnitController.AIState"/>; the new one runs from the next tick.
/// </summary>
public class BaseAIState
{
    /// <summary>The controller of the driven unit; empty for a state that was never initialised.</summary>
    protected UnitController unitController = null!;

    /// <summary>Binds the state to its unit and returns it. Overrides do their own work first and call this last.</summary>
    public virtual BaseAIState Init(UnitController unitController)
    {
        ArgumentNullException.ThrowIfNull(unitController);
        this.unitController = unitController;
        return this;
    }

    /// <summary>One tick of behaviour; the base does nothing, so a plain state leaves the unit standing.</summary>
    public virtual void Update(float deltaTime)
    {
    }
}
