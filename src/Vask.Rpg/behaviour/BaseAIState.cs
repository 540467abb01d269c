namespace Vask.Rpg;

/// <summary>A behaviour state: each tick it reads the world and writes its unit's input.</summary>
public class BaseAIState
{
    protected UnitController unitController = null!;

    public virtual BaseAIState Init(UnitController unitController)
    {
        this.unitController = unitController;
        return this;
    }

    public virtual void Update(float deltaTime)
    {
    }
}
