/*
 * Turns the arguments into one run of the program and its exit code. Run parses them with
 * TryParse, then takes the first mode that applies: help, frame measurement, headless verification
 * or the windowed game. Paths for recording and playback reach the game through the static
 * ReplaySession, not through parameters. Arguments that do not parse give exit code 2, with the
 * reason and the usage on the error stream.
 */
using Vask.Engine.Diagnostics;
using Vask.Rpg;

namespace Vask.App;

/// <summary>
/// The program's few options, all for recordings: <c>--record FILE</c> records the worlds of
/// this run; <c>--replay FILE</c> plays one in the window; with <c>--headless --verify</c> it
/// plays without a window as fast as it can and exits 0 only when every recorded hash matches.
/// </summary>
public static class CommandLine
{
    public const string Usage = """
        usage: Vask [--record FILE] | [--replay FILE [--headless --verify]] | [--bench-frames N] | [--smoke [shot.png]]
          --record FILE   record every world of this run (the first to FILE, later ones numbered beside it)
          --replay FILE   play a recording back in the window
          --headless --verify
                          with --replay: play it without a window as fast as it runs and check every hash
          --bench-frames N
                          measure N frames of the valley along a fixed route and print metric lines
          --smoke [shot.png]
                          start, wait for the main menu (saving a screenshot of it), and quit: the release check
        """;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        if (options.BenchFrames is { } frames)
        {
            return FrameBench.Run(frames);
        }

        if (options.Headless)
        {
            // TryParse accepts Headless only together with Replay, so the path cannot be null
            // here.
            return Verify(options.Replay!);
        }

        // Set before the game starts. Both are null when neither option was given, which also
        // clears a path left by an earlier call.
        ReplaySession.RecordPath = options.Record;
        ReplaySession.PlaybackPath = options.Replay;
        try
        {
            return GameProgram.Run(args);
        }
        finally
        {
            // Runs whether the game returned or threw; GameProgram.Run has disposed its host by
            // then.
            ReplaySession.CloseWorld();
        }
    }

    private static int Verify(string path)
    {
        Log.AddSink(new ConsoleLogSink());
        try
        {
            var result = ReplayVerifier.Run(path, GameProgram.CreateOptions());
            Console.WriteLine(result.Describe());
            // The floor of 1e-6 s keeps a zero elapsed time from dividing by zero.
            Console.WriteLine($"{result.Ticks / Math.Max(result.Elapsed.TotalSeconds, 1e-6):F0} ticks per second headless");
            return result.Verified ? 0 : 1;
        }
        catch (ReplayException e)
        {
            // Only a ReplayException becomes a message and exit code 1; other exceptions pass to
            // the caller.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Reads left to right, with ++i consuming an option's value, then checks the combinations once
    /// everything is read. On false, error holds the message and options may be partly filled.
    /// </summary>
    internal static bool TryParse(string[] args, out CommandLineOptions options, out string error)
    {
        options = new CommandLineOptions();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard fails when the option is the last argument, so a bare --record falls
                // through to default, which reports the missing file.
                case "--record" when i + 1 < args.Length:
                    options.Record = args[++i];
                    break;
                case "--replay" when i + 1 < args.Length:
                    options.Replay = args[++i];
                    break;
                case "--bench-frames" when i + 1 < args.Length:
                    // NumberStyles.None takes digits only, so "+5", "-5" and " 5" are refused; 0
                    // parses but fails the range.
                    if (!int.TryParse(args[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frames)
                        || frames is < 1 or > 1_000_000)
                    {
                        error = $"--bench-frames needs a number of frames from 1 to 1000000, not '{args[i]}'";
                        return false;
                    }

                    options.BenchFrames = frames;
                    break;
                case MainMenuSmoke.Switch:
                    // An optional screenshot file follows.
                    options.Smoke = true;
                    // The file is only stepped over, so that it is not read as an unknown option;
                    // GameProgram.Run searches args for the switch again and takes the file
                    // itself.
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        i++;
                    }

                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--verify":
                    options.Verify = true;
                    break;
                case "--help" or "-h":
                    options.Help = true;
                    break;
                default:
                    error = args[i] switch
                    {
                        "--record" or "--replay" => $"{args[i]} needs a file",
                        "--bench-frames" => "--bench-frames needs a number of frames",
                        _ => $"unknown option {args[i]}",
                    };
                    return false;
            }
        }

        if (options.BenchFrames is not null && (options.Record ?? options.Replay) is not null)
        {
            error = "--bench-frames runs on its own";
            return false;
        }

        if (options.Record is not null && options.Replay is not null)
        {
            error = "--record and --replay cannot be used together";
            return false;
        }

        // The pair must be complete and have a recording: --headless alone fails as true != false,
        // and --headless --verify without --replay fails on the null Replay.
        if (options.Headless != options.Verify || (options.Headless && options.Replay is null))
        {
            error = "--headless and --verify go together, with --replay FILE";
            return false;
        }

        return true;
    }
}
