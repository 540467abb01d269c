namespace Vask.Rpg.Tests.Architecture;

/// <summary>
/// The simulation folders may not use types of the presentation folders, except through the
/// links named in an allow-list.
/// </summary>
public static class LayerCheck
{
    public static readonly IReadOnlySet<string> Simulation = new HashSet<string> { "core", "model", "spatial", "units", "behaviour" };

    public static readonly IReadOnlySet<string> Presentation = new HashSet<string> { "view", "ui", "input" };

    /// <summary>
    /// Each use of a presentation type by a simulation type that no allowed link covers, as
    /// "From (folder/) uses To (folder/)"; <paramref name="used"/> gets the allowed links that matched.
    /// </summary>
    public static List<string> Violations(
        IReadOnlyDictionary<Type, HashSet<Type>> uses,
        Func<Type, string?> folderOf,
        IReadOnlyCollection<LayerLink> allowed,
        out HashSet<LayerLink> used)
    {
        used = [];
        var violations = new List<string>();
        foreach (var (from, targets) in uses)
        {
            if (folderOf(from) is not { } fromFolder || !Simulation.Contains(fromFolder))
            {
                continue;
            }

            foreach (var to in targets)
            {
                if (folderOf(to) is not { } toFolder || !Presentation.Contains(toFolder))
                {
                    continue;
                }

                var link = allowed.FirstOrDefault(l => l.From == NameOf(from) && l.To == NameOf(to));
                if (link is not null)
                {
                    used.Add(link);
                    continue;
                }

                violations.Add($"{NameOf(from)} ({fromFolder}/) uses {NameOf(to)} ({toFolder}/)");
            }
        }

        violations.Sort(StringComparer.Ordinal);
        return violations;
    }

    /// <summary>The type's name as its source declares it, without the generic arity.</summary>
    public static string NameOf(Type type)
    {
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return tick < 0 ? name : name[..tick];
    }
}
