namespace Vask.Rpg;

/// <summary>What a recording starts with: which content and seed its world was started from.</summary>
/// <param name="ContentVersion">The <see cref="ContentVersion"/> of the content it was recorded on.</param>
/// <param name="Seed">The world's random seed.</param>
/// <param name="World">The name of the world template.</param>
public readonly record struct ReplayHeader(string ContentVersion, int Seed, string World);
