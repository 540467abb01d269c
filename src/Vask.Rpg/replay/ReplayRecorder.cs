using System.Numerics;

namespace Vask.Rpg;

/// <summary>
/// Stands between the input hub and the player-driven state while a world is recorded: passes
/// every read through and notes what the simulation was given, then writes it when the tick
/// ends, with the world-state hash every hundred ticks.
/// </summary>
public sealed class ReplayRecorder : IPlayerControls, IWorldTickHook, IDisposable
{
    private readonly Func<IPlayerControls?> _live;
    private readonly ReplayWriter _writer;
    private readonly WorldController _controller;
    private TickControls _tick;

    public ReplayRecorder(Func<IPlayerControls?> live, ReplayWriter writer, WorldController controller)
    {
        _live = live;
        _writer = writer;
        _controller = controller;
    }

    public long Ticks => _writer.Ticks;

    public bool GameControllerEnable
    {
        get
        {
            var value = _live()?.GameControllerEnable ?? false;
            _tick.ControllerEnabled = value;
            return value;
        }
    }

    public float MoveForwardAxis
    {
        get
        {
            var value = _live()?.MoveForwardAxis ?? 0f;
            _tick.Forward = value;
            return value;
        }
    }

    public float MoveRightAxis
    {
        get
        {
            var value = _live()?.MoveRightAxis ?? 0f;
            _tick.Right = value;
            return value;
        }
    }

    public Vector2 TakeTurnDelta()
    {
        var value = _live()?.TakeTurnDelta() ?? Vector2.Zero;
        _tick.Turn += value;
        return value;
    }

    public bool TakePressedButton(ButtonTypes buttonType)
    {
        var taken = _live()?.TakePressedButton(buttonType) ?? false;
        if (taken)
        {
            _tick.Buttons |= TickControls.Bit(buttonType);
        }

        return taken;
    }

    /// <summary>An equip or unequip the player made in the inventory, before the next tick.</summary>
    public void NoteEquipment(bool equip, HumanoidEquipConfig item) => _writer.WriteEquipment(equip, item.Name);

    public bool BeginTick(ref float deltaTime)
    {
        // What is not read this tick keeps its last value, as a playback will answer it.
        _tick.DeltaTime = deltaTime;
        _tick.Turn = Vector2.Zero;
        _tick.Buttons = 0;
        return true;
    }

    public void EndTick(WorldState world)
    {
        _writer.WriteTick(_tick);
        if (_controller.TickCount % ReplayFormat.HashInterval == 0)
        {
            _writer.WriteHash(_controller.TickCount, WorldStateHash.Compute(world, _controller));
        }
    }

    public void Dispose() => _writer.Dispose();
}
