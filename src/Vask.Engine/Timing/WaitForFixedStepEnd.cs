namespace Vask.Engine.Timing;

/// <summary>Yield this to resume after the next fixed step's callbacks.</summary>
public sealed class WaitForFixedStepEnd
{
    public static readonly WaitForFixedStepEnd Instance = new();

    private WaitForFixedStepEnd()
    {
    }
}
