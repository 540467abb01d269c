namespace Vask.Rpg.Tests.Architecture;

/// <summary>
/// Types of the <see cref="From"/> folders use no type of the <see cref="To"/> folders, except
/// the types named in <see cref="Through"/> and the links of an allow-list.
/// </summary>
public sealed record LayerRule(string Name, IReadOnlySet<string> From, IReadOnlySet<string> To, IReadOnlySet<string> Through)
{
    public override string ToString() => Name;
}
