namespace Vask.Bench;

/// <summary>A named benchmark run from the command line; it reports figures as metric lines.</summary>
public interface IBenchScenario
{
    string Name { get; }

    string Description { get; }

    void Run(BenchReport report);
}
