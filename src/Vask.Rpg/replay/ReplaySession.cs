using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Randomness;

namespace Vask.Rpg;

/// <summary>
/// Records or plays back the worlds of this run. The program sets <see cref="RecordPath"/> or
/// <see cref="PlaybackPath"/> before the first world starts; each world start then opens a
/// recording (the first at the path itself, later ones numbered beside it) or the playback, and
/// its end closes it.
/// </summary>
public static class ReplaySession
{
    private static int _recordedWorlds;
    private static string? _recordPath;

    /// <summary>Where the first recorded world goes; none records nothing.</summary>
    public static string? RecordPath
    {
        get => _recordPath;
        set
        {
            _recordPath = value;
            _recordedWorlds = 0;
        }
    }

    /// <summary>The recording the next world plays; none plays nothing.</summary>
    public static string? PlaybackPath { get; set; }

    public static ReplayRecorder? Recorder { get; private set; }

    public static ReplayPlayer? Player { get; private set; }

    public static bool IsPlaying => Player is not null;

    /// <summary>World ticks per fixed step while playing back: 1, 2 or 4.</summary>
    public static int Speed { get; set; } = 1;

    /// <summary>
    /// Called as a world's registry is made: opens what this run asks for and gives the seed
    /// of the world's random sequence (the recording's when playing back).
    /// </summary>
    public static int WorldStarting(string world)
    {
        CloseWorld();
        if (PlaybackPath is not null)
        {
            var reader = Open(PlaybackPath);
            Player = new ReplayPlayer(reader, Logic.WorldController);
            Log.Info($"Playing back {PlaybackPath} (seed {reader.Header.Seed})");
            return reader.Header.Seed;
        }

        var seed = SharedRandom.Range(0, int.MaxValue);
        if (RecordPath is not null)
        {
            var path = NextRecordPath();
            var header = new ReplayHeader(ContentVersion.Of(Assets.Database.Root), seed, world);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            Recorder = new ReplayRecorder(() => Logic.UserInput, new ReplayWriter(stream, header), Logic.WorldController);
            Log.Info($"Recording to {path}");
        }

        return seed;
    }

    /// <summary>Called once the world controller knows the world: the recording or playback starts following its ticks.</summary>
    public static void WorldStarted()
    {
        IPlayerControls? controls = Recorder ?? (IPlayerControls?)Player;
        Logic.WorldController.TickHook = Recorder ?? (IWorldTickHook?)Player;
        Logic.ControlsOverride = controls;
    }

    /// <summary>An equip or unequip from the inventory screen; refused while playing back, noted while recording.</summary>
    public static bool TryChangeEquipment(UnitState player, HumanoidEquipConfig item, bool equip)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (IsPlaying)
        {
            return false;
        }

        var changed = equip ? player.TryEquip(item, true) : player.TryUnEquip(item);
        if (changed)
        {
            Recorder?.NoteEquipment(equip, item);
        }

        return changed;
    }

    /// <summary>Closes the running world's recording or playback (world end, program end).</summary>
    public static void CloseWorld()
    {
        if (Recorder is not null)
        {
            Log.Info($"Recording closed after {Recorder.Ticks} ticks");
            Recorder.Dispose();
            Recorder = null;
        }

        Player?.Dispose();
        Player = null;
        Logic.WorldController.TickHook = null;
        Logic.ControlsOverride = null;
    }

    /// <summary>Opens a recording and checks it was made on this content.</summary>
    public static ReplayReader Open(string path)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot be opened ({e.Message})");
        }

        var reader = new ReplayReader(stream, path);
        var content = ContentVersion.Of(Assets.Database.Root);
        if (reader.Header.ContentVersion != content)
        {
            reader.Dispose();
            throw new ReplayException(
                $"{path}: recorded on other content (version {reader.Header.ContentVersion}; this game has {content})");
        }

        return reader;
    }

    private static string NextRecordPath()
    {
        var path = Path.GetFullPath(RecordPath!);
        _recordedWorlds++;
        if (_recordedWorlds > 1)
        {
            var extension = Path.GetExtension(path);
            path = Path.Combine(Path.GetDirectoryName(path)!, $"{Path.GetFileNameWithoutExtension(path)}-{_recordedWorlds}{extension}");
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
