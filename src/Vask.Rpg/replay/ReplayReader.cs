/*
 * Decodes the binary stream that ReplayWriter produces, turning tagged bytes back into whole
 * entries. The constructor consumes the magic, version and header, which leaves the stream at the
 * first entry. TryRead takes entries through TryPeek, which decodes one ahead and holds it until
 * it is taken. Each tick is rebuilt on top of the tick before it, so entries can only be decoded
 * in file order. After the end mark or a cut, further reads return false.
 */
using System.Numerics;
using System.Text;

namespace Vask.Rpg;

/// <summary>
/// Reads a recording entry by entry. A header that is not ours, of another format version or
/// cut short is refused with a <see cref="ReplayException"/>; a body cut short simply ends.
/// </summary>
public sealed class ReplayReader : IDisposable
{
    private readonly BinaryReader _reader;
    /// <summary>
    /// Base for the next tick. It starts as all zeros, like the writer's, so a first tick with
    /// Forward 0 carries no bytes for it.
    /// </summary>
    private TickControls _last;
    private ReplayEntry? _peeked;

    public ReplayReader(Stream stream, string source)
    {
        Source = source;
        _reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: false);
        try
        {
            Span<byte> magic = stackalloc byte[ReplayFormat.Magic.Length];
            // A file shorter than the magic yields a smaller count and is refused here as well.
            if (_reader.Read(magic) != magic.Length || !magic.SequenceEqual(ReplayFormat.Magic))
            {
                throw new ReplayException($"{source}: not a Vask recording");
            }

            var version = _reader.ReadUInt16();
            if (version != ReplayFormat.Version)
            {
                throw new ReplayException($"{source}: recording format {version}, this build plays format {ReplayFormat.Version}");
            }

            // Arguments are evaluated left to right, which must match the written order: content
            // version, seed, world.
            Header = new ReplayHeader(_reader.ReadString(), _reader.ReadInt32(), _reader.ReadString());
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            _reader.Dispose();
            throw new ReplayException($"{source}: the recording's header is damaged ({e.Message})");
        }
    }

    public string Source { get; }

    public ReplayHeader Header { get; }

    /// <summary>The file ended with its end mark: the recording was closed properly.</summary>
    public bool Complete { get; private set; }

    /// <summary>The file stopped in the middle of an entry or before its end mark.</summary>
    public bool Truncated { get; private set; }

    /// <summary>The next entry without taking it.</summary>
    public bool TryPeek(out ReplayEntry entry)
    {
        // Decodes only when nothing is held, so repeated peeks give the same entry and leave the
        // stream where it is.
        if (_peeked is null && TryReadEntry(out var next))
        {
            _peeked = next;
        }

        entry = _peeked.GetValueOrDefault();
        return _peeked is not null;
    }

    public bool TryRead(out ReplayEntry entry)
    {
        if (TryPeek(out entry))
        {
            _peeked = null;
            return true;
        }

        return false;
    }

    public void Dispose() => _reader.Dispose();

    private bool TryReadEntry(out ReplayEntry entry)
    {
        entry = default;
        if (Complete || Truncated)
        {
            return false;
        }

        try
        {
            // Reading the base stream gives -1 at the end of the file instead of throwing; an end
            // between entries without the end mark still counts as truncated.
            var tag = _reader.BaseStream.ReadByte();
            if (tag < 0)
            {
                Truncated = true;
                return false;
            }

            switch (tag)
            {
                case ReplayFormat.EndTag:
                    Complete = true;
                    return false;
                case ReplayFormat.HashTag:
                    entry = new ReplayEntry(ReplayEntryKind.Hash, default, null, _reader.ReadInt64(), _reader.ReadUInt64());
                    return true;
                case ReplayFormat.EquipTag:
                case ReplayFormat.UnequipTag:
                    var kind = tag == ReplayFormat.EquipTag ? ReplayEntryKind.Equip : ReplayEntryKind.Unequip;
                    entry = new ReplayEntry(kind, default, _reader.ReadString(), 0, 0);
                    return true;
            }

            // The other tags were matched whole above; what remains must carry the tick bit, and
            // its other bits tell which fields follow.
            if ((tag & ReplayFormat.TickTag) == 0)
            {
                throw new ReplayException($"{Source}: damaged at byte {_reader.BaseStream.Position - 1} (entry tag {tag})");
            }

            // Unflagged fields keep the previous value: if Forward was 1 and only Right changed,
            // Forward stays 1. Turn and buttons belong to one tick, so without their flag they are
            // zero.
            var tick = _last;
            tick.Turn = Vector2.Zero;
            tick.Buttons = 0;
            // The fields follow in the order WriteTick writes them; reading them in another order
            // would misread the rest.
            if ((tag & ReplayFormat.ChangedDeltaTime) != 0)
            {
                tick.DeltaTime = _reader.ReadSingle();
            }

            if ((tag & ReplayFormat.ChangedEnabled) != 0)
            {
                tick.ControllerEnabled = _reader.ReadBoolean();
            }

            if ((tag & ReplayFormat.ChangedForward) != 0)
            {
                tick.Forward = _reader.ReadSingle();
            }

            if ((tag & ReplayFormat.ChangedRight) != 0)
            {
                tick.Right = _reader.ReadSingle();
            }

            if ((tag & ReplayFormat.HasTurn) != 0)
            {
                tick.Turn = new Vector2(_reader.ReadSingle(), _reader.ReadSingle());
            }

            if ((tag & ReplayFormat.HasButtons) != 0)
            {
                tick.Buttons = _reader.ReadUInt32();
            }

            // NaN passes a plain "less than zero" test, hence the finite checks. A delta time of
            // zero is accepted.
            if (!float.IsFinite(tick.DeltaTime) || tick.DeltaTime < 0f || !float.IsFinite(tick.Forward) || !float.IsFinite(tick.Right)
                || !float.IsFinite(tick.Turn.X) || !float.IsFinite(tick.Turn.Y))
            {
                throw new ReplayException($"{Source}: damaged at byte {_reader.BaseStream.Position} (a value is not a finite number)");
            }

            // Stored only once the whole tick is read and checked, so a partial one never becomes
            // the base.
            _last = tick;
            entry = new ReplayEntry(ReplayEntryKind.Tick, tick, null, 0, 0);
            return true;
        }
        catch (EndOfStreamException)
        {
            // The cut entry is dropped; those returned before it stand.
            Truncated = true;
            return false;
        }
    }
}
