namespace Vask.Rpg.Tests.Architecture;

/// <summary>The layers of the game's folders, and the check that finds uses across them.</summary>
public static class LayerCheck
{
    public static readonly IReadOnlySet<string> Simulation = new HashSet<string> { "core", "model", "spatial", "units", "behaviour" };

    public static readonly IReadOnlySet<string> Presentation = new HashSet<string> { "view", "ui", "input" };

    /// <summary>The simulation never reaches into the presentation.</summary>
    public static readonly LayerRule SimulationBelowPresentation = new(
        "the simulation uses no presentation type", Simulation, Presentation, new HashSet<string>());

    /// <summary>Records and object states reach the world's services only through the hub.</summary>
    public static readonly LayerRule ModelBelowCore = new(
        "model/ uses core/ only through Logic", new HashSet<string> { "model" }, new HashSet<string> { "core" }, new HashSet<string> { "Logic" });

    /// <summary>
    /// Each use the rule forbids that no allowed link covers, as "From (folder/) uses To
    /// (folder/)"; <paramref name="used"/> gets the allowed links that matched.
    /// </summary>
    public static List<string> Violations(
        IReadOnlyDictionary<Type, HashSet<Type>> uses,
        Func<Type, string?> folderOf,
        LayerRule rule,
        IReadOnlyCollection<LayerLink> allowed,
        out HashSet<LayerLink> used)
    {
        used = [];
        var violations = new List<string>();
        foreach (var (from, targets) in uses)
        {
            if (folderOf(from) is not { } fromFolder || !rule.From.Contains(fromFolder))
            {
                continue;
            }

            foreach (var to in targets)
            {
                if (folderOf(to) is not { } toFolder || !rule.To.Contains(toFolder) || rule.Through.Contains(NameOf(to)))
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
