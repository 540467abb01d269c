/*
 * Records play sessions into a folder of their own, plays them back through ReplayVerifier and
 * checks ticks, hashes and error messages. RecordedSession.Record writes a file from a frame count
 * and an optional variant, and ReplayVerifier.Run replays it with RecordedSession.Options. Damage
 * tests edit the recorded bytes between those two calls, using HeaderLength to find where the body
 * begins. Two further tests deal with the recordings kept in the repository: one verifies them on
 * each run, the other rewrites them only when an environment variable asks for it.
 */
using Vask.Engine.Storage;
using Vask.Testing;

namespace Vask.Rpg.Tests.Replay;

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own folder and
    /// the tests can share names such as a.vaskreplay without meeting.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vask-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_session_recorded_on_frames_plays_back_headless_with_every_hash_matching()
    {
        var path = Path.Combine(_folder, "a.vaskreplay");
        RecordedSession.Record(path, frames: 1800);

        var result = ReplayVerifier.Run(path, RecordedSession.Options());

        Assert.True(result.Verified, result.Describe());
        // At 30 frames a second, 1800 frames last 60 s, and 60 / 0.03 gives 2000 ticks. The range
        // below allows ten either way.
        Assert.False(result.Truncated);
        // 60 s of frames at a 0.03 s step.
        Assert.InRange(result.Ticks, 1990, 2010);
        // One hash is due per full HashInterval, so the integer division drops the unfinished
        // interval at the end.
        Assert.Equal((int)(result.Ticks / ReplayFormat.HashInterval), result.HashesChecked);
        Assert.Equal($"replay verified: {result.Ticks} ticks", result.Describe());
    }

    [Fact]
    public void The_same_controls_give_the_same_hashes_and_other_controls_other_ones()
    {
        var a = Path.Combine(_folder, "a.vaskreplay");
        var b = Path.Combine(_folder, "b.vaskreplay");
        var c = Path.Combine(_folder, "c.vaskreplay");
        RecordedSession.Record(a, frames: 900);
        RecordedSession.Record(b, frames: 900);
        RecordedSession.Record(c, frames: 900, variant: 1);

        var hashesA = Hashes(a);
        // Two empty lists would compare equal, so this keeps the next comparison from passing on
        // nothing.
        Assert.NotEmpty(hashesA);
        Assert.Equal(hashesA, Hashes(b));
        Assert.NotEqual(hashesA, Hashes(c));
    }

    [Fact]
    public void A_recording_cut_short_plays_up_to_where_it_ends()
    {
        var path = Path.Combine(_folder, "a.vaskreplay");
        RecordedSession.Record(path, frames: 900);
        var bytes = File.ReadAllBytes(path);
        // The cut goes by bytes and may land inside an entry; playback has to report Truncated and
        // not throw.
        File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length * 2 / 3).ToArray());

        var result = ReplayVerifier.Run(path, RecordedSession.Options());

        Assert.True(result.Verified, result.Describe());
        Assert.True(result.Truncated);
        // The full 900 frames are 30 s, or 1000 ticks. The range is wide because two thirds of the
        // bytes need not hold two thirds of the ticks.
        Assert.InRange(result.Ticks, 300, 1000);
    }

    [Theory]
    [InlineData("format", "recording format 9, this build plays format 1")]
    [InlineData("content", "recorded on other content")]
    [InlineData("magic", "not a Vask recording")]
    [InlineData("header", "header is damaged")]
    [InlineData("body", "damaged at byte")]
    public void A_damaged_recording_or_one_of_other_content_is_refused_with_a_clear_message(string damage, string message)
    {
        var path = Path.Combine(_folder, "a.vaskreplay");
        RecordedSession.Record(path, frames: 60);
        var bytes = File.ReadAllBytes(path);
        // Measured before any damage is done, since the walk needs an intact header.
        var headerEnd = HeaderLength(bytes);
        switch (damage)
        {
            case "format":
                // The format number is a little-endian 16-bit value right after the eight magic
                // bytes, so changing its low byte makes it read as 9.
                bytes[8] = 9;
                break;
            // Offset 10 holds the length and 11 the first digit. Swapping in '0' or '1', whichever
            // is not there, guarantees a different version of the same length.
            case "content":
                // The content version follows the format: one length byte, then its hex digits.
                bytes[11] = bytes[11] == (byte)'0' ? (byte)'1' : (byte)'0';
                break;
            case "magic":
                bytes[0] = (byte)'X';
                break;
            case "header":
                // Fourteen bytes end at the latest three characters into the content version (8 +
                // 2 + 1 + 3), so the rest of the header is gone.
                bytes = bytes.AsSpan(0, 14).ToArray();
                break;
            case "body":
                // The header still parses, so the refusal has to come from reading the entries.
                bytes[headerEnd] = 0x07;
                break;
        }

        File.WriteAllBytes(path, bytes);

        var error = Assert.Throws<ReplayException>(() => ReplayVerifier.Run(path, RecordedSession.Options()));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.StartsWith(path, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_recording_plays_back_verified()
    {
        var root = RepositoryRoot.Require();
        var files = Directory.GetFiles(Path.Combine(root, "tests", "replays"), "*" + ReplayFormat.Extension)
            .Concat(Directory.GetFiles(Path.Combine(root, "content", "Replays"), "*" + ReplayFormat.Extension))
            .ToList();
        // Without this, an empty pair of folders would let the loop pass having verified nothing.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            ReplayVerification result;
            try
            {
                result = ReplayVerifier.Run(file, RecordedSession.Options());
            }
            catch (ReplayException e)
            {
                Assert.Fail($"{e.Message}. After a change to the rules' content, record the shipped sessions again: " +
                    "VASK_RECORD_REPLAYS=1 dotnet test tests/Vask.Rpg.Tests --filter ShippedSessions");
                // Assert.Fail has already thrown; this line lets the compiler see that result is
                // assigned wherever the loop goes on.
                throw;
            }

            Assert.True(result.Verified, $"{file}: {result.Describe()}");
        }
    }

    /// <summary>Writes the shipped sessions under tests/replays when VASK_RECORD_REPLAYS is set; otherwise does nothing.</summary>
    [Fact]
    public void ShippedSessions_are_recorded_on_request()
    {
        // Only the exact value 1 starts recording; with anything else the test passes and writes
        // nothing.
        if (Environment.GetEnvironmentVariable("VASK_RECORD_REPLAYS") != "1")
        {
            return;
        }

        var root = RepositoryRoot.Require();
        // Four minutes of play for the tests; one for the route that --bench-frames walks.
        RecordShipped(Path.Combine(root, "tests", "replays", "valley-bot" + ReplayFormat.Extension), minutes: 4);
        RecordShipped(Path.Combine(root, "content", "Replays", "BenchRoute" + ReplayFormat.Extension), minutes: 1);
    }

    /// <summary>
    /// Records into a sibling .new file, moves its bytes to the final path through AtomicFile, then
    /// verifies the file at that path. Frames are counted at 30 a second, so four minutes make
    /// 7200.
    /// </summary>
    private static void RecordShipped(string path, int minutes)
    {
        var temporary = path + ".new";
        RecordedSession.Record(temporary, frames: minutes * 60 * 30);
        AtomicFile.WriteAllBytes(path, File.ReadAllBytes(temporary));
        File.Delete(temporary);
        Assert.True(ReplayVerifier.Run(path, RecordedSession.Options()).Verified);
    }

    /// <summary>
    /// Collects the hash entries in file order, paired with their ticks, so two lists are equal
    /// only if the same hashes fall on the same ticks.
    /// </summary>
    private static List<(long Tick, ulong Hash)> Hashes(string path)
    {
        using var reader = new ReplayReader(File.OpenRead(path), path);
        var hashes = new List<(long, ulong)>();
        while (reader.TryRead(out var entry))
        {
            if (entry.Kind == ReplayEntryKind.Hash)
            {
                hashes.Add((entry.HashTick, entry.Hash));
            }
        }

        return hashes;
    }

    /// <summary>
    /// Walks the header fields in the order they are stored: 8 magic bytes, a 2-byte format, a
    /// length-prefixed string, a 4-byte integer and another length-prefixed string. BinaryReader
    /// takes no more bytes than it returns, so the stream position is the offset of the first body
    /// byte. Strings of 16 and 5 bytes, for example, would give 8 + 2 + 17 + 4 + 6 = 37. A change
    /// to the header layout must be repeated here.
    /// </summary>
    private static int HeaderLength(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        reader.ReadBytes(8);
        reader.ReadUInt16();
        reader.ReadString();
        reader.ReadInt32();
        reader.ReadString();
        return (int)reader.BaseStream.Position;
    }

}
