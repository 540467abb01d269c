using System.Numerics;
using Vask.Engine.Scenes;

namespace Vask.Rpg.Tests.View;

/// <summary>Moves a unit one metre a second along x on the fixed step, as a world tick would.</summary>
internal sealed class StepWalker : SceneComponent
{
    public UnitState? Unit;

    protected override void FixedUpdate()
    {
        if (Unit is not null)
        {
            Unit.Position += new Vector3(Vask.Engine.Timing.Time.FixedDeltaTime, 0f, 0f);
        }
    }
}
