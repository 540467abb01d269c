using System.Globalization;

namespace Vask.Bench;

/// <summary>Prints figures as "metric &lt;name&gt; &lt;value&gt; &lt;unit&gt;" so runs can be compared line by line.</summary>
public sealed class BenchReport
{
    private readonly List<(string Name, double Value, string Unit)> _metrics = [];

    public IReadOnlyList<(string Name, double Value, string Unit)> Metrics => _metrics;

    public void Metric(string name, double value, string unit)
    {
        _metrics.Add((name, value, unit));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"metric {name} {value:G6} {unit}"));
    }

    public static void Note(string text) => Console.WriteLine($"# {text}");
}
