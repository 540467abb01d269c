using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>
/// Plays a recording into a world: each tick takes its recorded length and controls, equipment
/// changes are made where they were made, and every recorded hash is compared with the world's.
/// When the recording runs out the world stops ticking.
/// </summary>
public sealed class ReplayPlayer : IPlayerControls, IWorldTickHook, IDisposable
{
    private readonly ReplayReader _reader;
    private readonly WorldController _controller;
    private TickControls _tick;
    private uint _buttons;
    private bool _turnTaken;

    public ReplayPlayer(ReplayReader reader, WorldController controller)
    {
        _reader = reader;
        _controller = controller;
    }

    public ReplayHeader Header => _reader.Header;

    /// <summary>Ticks played so far.</summary>
    public long Ticks { get; private set; }

    /// <summary>The recording has no more ticks.</summary>
    public bool Finished { get; private set; }

    /// <summary>The recording stopped without its end mark.</summary>
    public bool Truncated => _reader.Truncated;

    public int HashesChecked { get; private set; }

    /// <summary>The first tick after which the world differed from the recording, if any.</summary>
    public long? FirstMismatchTick { get; private set; }

    public bool GameControllerEnable => _tick.ControllerEnabled;

    public float MoveForwardAxis => _tick.Forward;

    public float MoveRightAxis => _tick.Right;

    public Vector2 TakeTurnDelta()
    {
        if (_turnTaken)
        {
            return Vector2.Zero;
        }

        _turnTaken = true;
        return _tick.Turn;
    }

    public bool TakePressedButton(ButtonTypes buttonType)
    {
        var bit = TickControls.Bit(buttonType);
        var taken = (_buttons & bit) != 0;
        _buttons &= ~bit;
        return taken;
    }

    public bool BeginTick(ref float deltaTime)
    {
        while (!Finished)
        {
            if (!_reader.TryRead(out var entry))
            {
                Finished = true;
                break;
            }

            switch (entry.Kind)
            {
                case ReplayEntryKind.Tick:
                    _tick = entry.Tick;
                    _buttons = _tick.Buttons;
                    _turnTaken = false;
                    deltaTime = _tick.DeltaTime;
                    return true;
                case ReplayEntryKind.Equip:
                case ReplayEntryKind.Unequip:
                    ApplyEquipment(entry.Kind == ReplayEntryKind.Equip, entry.Item!);
                    break;
            }
        }

        return false;
    }

    public void EndTick(WorldState world)
    {
        Ticks++;
        while (_reader.TryPeek(out var entry) && entry.Kind == ReplayEntryKind.Hash)
        {
            _reader.TryRead(out _);
            if (entry.HashTick != _controller.TickCount)
            {
                continue;
            }

            HashesChecked++;
            if (FirstMismatchTick is null && entry.Hash != WorldStateHash.Compute(world, _controller))
            {
                FirstMismatchTick = entry.HashTick;
            }
        }
    }

    public void Dispose() => _reader.Dispose();

    private void ApplyEquipment(bool equip, string itemName)
    {
        var player = Logic.CurrentWorldState?.PlayerUnitState;
        if (player is null)
        {
            return;
        }

        HumanoidEquipConfig item;
        try
        {
            item = Assets.Load<HumanoidEquipConfig>(itemName);
        }
        catch (AssetException e)
        {
            throw new ReplayException($"{_reader.Source}: names equipment '{itemName}' that the content does not have ({e.Message})");
        }

        if (equip)
        {
            player.TryEquip(item, true);
        }
        else
        {
            player.TryUnEquip(item);
        }
    }
}
