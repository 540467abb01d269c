/*
 * Creates one instance of each concrete IBenchScenario type in this assembly, so a new scenario
 * needs no registration, only a public parameterless constructor, and runs the one named by the
 * first argument, or all in ordinal order. It returns 0 after listing or running and 2 for an
 * unknown name.
 */
using System.Reflection;
using Vask.Bench;

var scenarios = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchScenario)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "list" or "--list" or "-h" or "--help")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Vask.Bench -- <scenario>|all|list");
    foreach (var s in scenarios)
    {
        Console.WriteLine($"  {s.Name,-10} {s.Description}");
    }

    return 0;
}

var chosen = args[0] == "all" ? scenarios : scenarios.Where(s => s.Name == args[0]).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"unknown scenario '{args[0]}' (try 'list')");
    return 2;
}

foreach (var s in chosen)
{
    Console.WriteLine($"# scenario {s.Name}: {s.Description}");
    s.Run(new BenchReport());
}

return 0;
