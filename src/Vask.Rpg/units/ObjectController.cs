namespace Vask.Rpg;

/// <summary>Something the world controller ticks once per world tick.</summary>
public abstract class ObjectController
{
    public abstract void Update(float deltaTime);
}
