using System.Numerics;
using Vask.Engine.Hosting;

namespace Vask.Rpg.Tests.Replay;

/// <summary>
/// Plays the shipped world through the input hub like a restless player, frame by frame: walks to
/// items and picks them up (climbing where they lie high), draws the sword and fights what comes
/// near, now and then takes the bow instead, jumps, and goes for a swim in the lake. Its choices depend only on the world and the frame count, so a
/// recording made with it differs from another made with a different <see cref="Variant"/>.
/// </summary>
internal sealed class ReplayBot(HeadlessHost host, UserInput input)
{
    public const double FrameSeconds = 1.0 / 30.0;

    private static readonly Vector3 LakeCentre = new(30f, 0f, 20f);

    private readonly HashSet<int> _givenUp = [];
    private int _frame;
    private int _framesAtItem;
    private Vector3 _lastPosition;
    private int _detourFrames;
    private int _detours;
    private Vector3 _detourDirection;

    /// <summary>Shifts the bot's timing; two variants give two different sessions.</summary>
    public int Variant { get; init; }

    public void PlayFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
            host.Tick(1, FrameSeconds);
            _frame++;
        }
    }

    private void Step()
    {
        var world = Logic.CurrentWorldState;
        var player = world.PlayerUnitState;
        if (player is null || player.IsDead)
        {
            return;
        }

        // For a minute of every three the bot goes for a swim in the lake, whatever is about.
        if ((_frame / 1800) % 3 == 1 && world.AllUnits.Count > 0)
        {
            Steer(player, LakeCentre, 1f);
            return;
        }

        var rangePhase = (_frame / 900) % 3 == 2;
        if (_frame % 900 == 450)
        {
            EquipFromInventory(player, rangePhase ? "Items/Bow" : "Items/Sword");
        }

        var enemy = world.AllUnits.Where(u => !u.IsDead && !ReferenceEquals(u, player))
            .MinBy(u => Vector3.DistanceSquared(u.Position, player.Position));
        var enemyDistance = enemy is null ? float.MaxValue : Vector3.Distance(enemy.Position, player.Position);
        if (enemy is not null && enemyDistance < 14f)
        {
            Fight(player, enemy, enemyDistance, rangePhase);
        }
        else
        {
            // Items first, then the hunt.
            var item = world.AllStaticVisible.Where(o => !_givenUp.Contains(o.Id))
                .MinBy(o => Vector3.DistanceSquared(o.Position, player.Position));
            var itemDistance = item is null ? float.MaxValue : Vector3.Distance(item.Position, player.Position);
            var itemNear = itemDistance < 25f;
            // Something that will not be taken is left behind after three seconds.
            _framesAtItem = itemDistance < 3f ? _framesAtItem + 1 : 0;
            if (_framesAtItem > 90)
            {
                _givenUp.Add(item!.Id);
                _framesAtItem = 0;
            }

            var target = itemNear || enemy is null ? item?.Position : enemy.Position;
            Steer(player, target ?? player.Position + new Vector3(MathF.Sin(_frame * 0.01f), 0f, MathF.Cos(_frame * 0.01f)) * 10f, 1f);
            if (itemDistance < 2f && _frame % 20 == 0)
            {
                input.SetButtonPressed(ButtonTypes.Accept);
            }
        }

        if ((_frame + Variant * 37) % 210 == 0)
        {
            input.SetButtonPressed(ButtonTypes.Jump);
        }
    }

    // As the inventory screen does it, between two ticks.
    private static void EquipFromInventory(UnitState player, string itemName)
    {
        var stack = player.GetInventory().FirstOrDefault(s => s.ItemConfig.Name == itemName);
        if (stack?.ItemConfig is HumanoidEquipConfig equip && !player.IsEquipped(equip))
        {
            ReplaySession.TryChangeEquipment(player, equip, true);
        }
    }

    private void Fight(UnitState player, UnitState enemy, float distance, bool rangePhase)
    {
        var stance = player.FightingState;
        if (stance == UnitFightingStates.Idle)
        {
            input.SetButtonPressed(rangePhase ? ButtonTypes.PowerAttack : ButtonTypes.SimpleAttack);
        }
        else if (rangePhase != (stance == UnitFightingStates.Range) && _frame % 30 == 0)
        {
            input.SetButtonPressed(ButtonTypes.SwitchToIdle);
        }

        Steer(player, enemy.Position, rangePhase || distance < 1.6f ? 0f : 1f);
        if (stance != UnitFightingStates.Idle && (distance < 2.6f || rangePhase) && (_frame + Variant) % 12 == 0)
        {
            input.SetButtonPressed((_frame / 12) % 5 == 4 ? ButtonTypes.KickAttack : ButtonTypes.SimpleAttack);
        }
    }

    private void Steer(UnitState player, Vector3 target, float forward)
    {
        // Held up by a wall: walk off to the side for a while.
        if (_frame % 60 == 0)
        {
            if (forward > 0f && Vector3.Distance(_lastPosition, player.Position) < 0.5f)
            {
                // Along the wall it ran into, one way or the other.
                _detourFrames = 200;
                _detours++;
                var facing = Logic.WorldController.GetController(player)!.Input.LookAxis;
                _detourDirection = Vector3.Cross(Vector3.UnitY, facing) * (_detours % 2 == 0 ? 1f : -1f);
                input.SetButtonPressed(ButtonTypes.Jump);
            }

            _lastPosition = player.Position;
        }

        if (_detourFrames > 0)
        {
            _detourFrames--;
            target = player.Position + _detourDirection * 10f;
        }

        var look = Logic.WorldController.GetController(player)!.Input.LookAxis;
        var to = target - player.Position;
        var yaw = (MathF.Atan2(to.X, to.Z) - MathF.Atan2(look.X, look.Z)) * 180f / MathF.PI;
        yaw = yaw > 180f ? yaw - 360f : yaw < -180f ? yaw + 360f : yaw;
        input.AddTurn(new Vector2(Math.Clamp(yaw, -8f, 8f), 0f));
        input.SetMoveAxis(new Vector2(0f, Math.Abs(yaw) < 60f ? forward : 0f));
    }
}
