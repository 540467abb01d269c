namespace Vask.Rpg;

/// <summary>A recording that cannot be played: damaged, of another format or of other content.</summary>
public sealed class ReplayException(string message) : Exception(message);
