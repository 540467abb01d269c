using System.Text;

namespace Vask.Rpg;

/// <summary>
/// Writes a recording as it goes (see <see cref="ReplayFormat"/>). What has been written is on
/// disk at each hash, so a game that dies leaves a file that plays up to its last hash or so.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly BinaryWriter _writer;
    private TickControls _last;
    private bool _closed;

    public ReplayWriter(Stream stream, ReplayHeader header)
    {
        _stream = stream;
        _writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        _writer.Write(ReplayFormat.Magic);
        _writer.Write((ushort)ReplayFormat.Version);
        _writer.Write(header.ContentVersion);
        _writer.Write(header.Seed);
        _writer.Write(header.World);
        _writer.Flush();
    }

    /// <summary>Ticks written so far.</summary>
    public long Ticks { get; private set; }

    public void WriteTick(in TickControls tick)
    {
        byte tag = ReplayFormat.TickTag;
        if (Ticks == 0 || tick.DeltaTime != _last.DeltaTime)
        {
            tag |= ReplayFormat.ChangedDeltaTime;
        }

        if (Ticks == 0 || tick.ControllerEnabled != _last.ControllerEnabled)
        {
            tag |= ReplayFormat.ChangedEnabled;
        }

        if (tick.Forward != _last.Forward)
        {
            tag |= ReplayFormat.ChangedForward;
        }

        if (tick.Right != _last.Right)
        {
            tag |= ReplayFormat.ChangedRight;
        }

        if (tick.Turn.X != 0f || tick.Turn.Y != 0f)
        {
            tag |= ReplayFormat.HasTurn;
        }

        if (tick.Buttons != 0)
        {
            tag |= ReplayFormat.HasButtons;
        }

        _writer.Write(tag);
        if ((tag & ReplayFormat.ChangedDeltaTime) != 0)
        {
            _writer.Write(tick.DeltaTime);
        }

        if ((tag & ReplayFormat.ChangedEnabled) != 0)
        {
            _writer.Write(tick.ControllerEnabled);
        }

        if ((tag & ReplayFormat.ChangedForward) != 0)
        {
            _writer.Write(tick.Forward);
        }

        if ((tag & ReplayFormat.ChangedRight) != 0)
        {
            _writer.Write(tick.Right);
        }

        if ((tag & ReplayFormat.HasTurn) != 0)
        {
            _writer.Write(tick.Turn.X);
            _writer.Write(tick.Turn.Y);
        }

        if ((tag & ReplayFormat.HasButtons) != 0)
        {
            _writer.Write(tick.Buttons);
        }

        _last = tick;
        Ticks++;
    }

    /// <summary>An equip or unequip made by the player between ticks, by the item's asset name.</summary>
    public void WriteEquipment(bool equip, string itemName)
    {
        _writer.Write(equip ? ReplayFormat.EquipTag : ReplayFormat.UnequipTag);
        _writer.Write(itemName);
    }

    /// <summary>The world-state hash after <paramref name="tick"/> ticks; the file is flushed to disk here.</summary>
    public void WriteHash(long tick, ulong hash)
    {
        _writer.Write(ReplayFormat.HashTag);
        _writer.Write(tick);
        _writer.Write(hash);
        Flush();
    }

    public void Flush()
    {
        _writer.Flush();
        _stream.Flush();
    }

    /// <summary>Marks the recording complete and closes it.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        _writer.Write(ReplayFormat.EndTag);
        _writer.Dispose();
        _stream.Dispose();
    }
}
