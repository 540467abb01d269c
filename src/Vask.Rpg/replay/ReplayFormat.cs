namespace Vask.Rpg;

/// <summary>
/// The layout of a recording. A header (magic, format version, content version, seed, world),
/// then one entry after another: a tick is one byte whose low bits say which controls changed
/// since the tick before, followed by just those values, so a quiet tick costs one byte;
/// equip changes made in the inventory come before the tick they precede, and every hundredth
/// tick is followed by the world-state hash. An end mark closes a finished recording; without
/// it the file plays back as far as it is whole.
/// </summary>
public static class ReplayFormat
{
    public const int Version = 1;

    /// <summary>A hash follows every this many ticks.</summary>
    public const int HashInterval = 100;

    public const string Extension = ".vaskreplay";

    public static ReadOnlySpan<byte> Magic => "VASKREPL"u8;

    // A tick entry: the high bit set, the low bits the changed fields.
    internal const byte TickTag = 0x80;
    internal const byte ChangedDeltaTime = 0x01;
    internal const byte ChangedEnabled = 0x02;
    internal const byte ChangedForward = 0x04;
    internal const byte ChangedRight = 0x08;
    internal const byte HasTurn = 0x10;
    internal const byte HasButtons = 0x20;

    internal const byte HashTag = (byte)'H';
    internal const byte EquipTag = (byte)'Q';
    internal const byte UnequipTag = (byte)'U';
    internal const byte EndTag = (byte)'Z';
}
