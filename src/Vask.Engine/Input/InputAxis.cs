namespace Vask.Engine.Input;

/// <summary>A named axis and the device inputs that feed it; their values add up.</summary>
public sealed class InputAxis
{
    public string Name = "";

    public List<AxisSource> Sources = [];

    /// <summary>
    /// Keys and buttons move the smoothed value (<see cref="Input.GetAxis"/>) toward their target at
    /// this many units per second; 0 moves it at once. Reversing direction snaps through zero.
    /// </summary>
    public float Smoothing;

    /// <summary>Keep the sum in -1..1 (movement axes); off for mouse motion, which is unbounded.</summary>
    public bool Clamp = true;
}
