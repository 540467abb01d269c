/*
 * Plays each recording four times through ReplayVerifier: once to warm up, twice timed, and once
 * more to get its length. Speed comes from the ticks and seconds of the timed runs, size from file
 * bytes against minutes of play.
 */
using Vask.Engine.Hosting;
using Vask.Rpg;
using Vask.Testing;

namespace Vask.Bench.Scenarios;

/// <summary>Headless playback of the shipped recordings: how much faster than real time, and how big a minute of play is.</summary>
public sealed class ReplayScenario : IBenchScenario
{
    public string Name => "replay";

    public string Description => "the recordings under tests/replays played headless and verified, three times each";

    public void Run(BenchReport report)
    {
        var folder = Path.Combine(RepositoryRoot.Require(), "tests", "replays");
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        long ticks = 0;
        double seconds = 0;
        double bytes = 0;
        double playedMinutes = 0;
        foreach (var file in Directory.GetFiles(folder, "*" + ReplayFormat.Extension))
        {
            // The first run warms the code up; the next two are measured.
            ReplayVerifier.Run(file, options);
            for (var i = 0; i < 2; i++)
            {
                var result = ReplayVerifier.Run(file, options);
                // One recording that fails verification ends the scenario before any metric is
                // reported.
                if (!result.Verified)
                {
                    throw new InvalidOperationException($"{file}: {result.Describe()}");
                }

                ticks += result.Ticks;
                seconds += result.Elapsed.TotalSeconds;
            }

            bytes += new FileInfo(file).Length;
            // A tick is 0.03 s, so 2000 ticks make one minute. Length is added once per file, as
            // the bytes are, while ticks holds both timed runs.
            playedMinutes += ReplayVerifier.Run(file, options).Ticks * 0.03 / 60.0;
        }

        report.Metric("replay.playback_ticks_per_second", ticks / seconds, "ticks/s");
        // For example, 100,000 ticks in 10 s is 10,000 ticks/s, or 300 times real time.
        report.Metric("replay.playback_times_real_time", ticks * 0.03 / seconds, "x");
        report.Metric("replay.bytes_per_minute", bytes / playedMinutes, "bytes");
    }
}
