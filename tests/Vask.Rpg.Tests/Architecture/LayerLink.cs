namespace Vask.Rpg.Tests.Architecture;

/// <summary>One use of a type by another, named by their type names, with the reason it is allowed.</summary>
public sealed record LayerLink(string From, string To, string Reason)
{
    public override string ToString() => $"{From} -> {To}";
}
