namespace Vask.Engine.Physics;

/// <summary>What a <see cref="Primitive"/> holds; the trigger flag shares its bits.</summary>
internal static class PrimitiveKind
{
    public const int Triangle = 0;
    public const int Sphere = 1;
    public const int Box = 2;
    public const int KindMask = 0xFF;
    public const int TriggerFlag = 0x100;
}
