namespace Vask.Rpg;

/// <summary>One entry of a recording: a tick's controls, an equipment change, or a hash after a tick.</summary>
public readonly record struct ReplayEntry(ReplayEntryKind Kind, TickControls Tick, string? Item, long HashTick, ulong Hash);
