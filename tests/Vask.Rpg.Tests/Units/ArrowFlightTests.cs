using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Physics;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.Units;

/// <summary>The aim mark's point is where the arrow then flies: at a wall, on the ground after an arc, in a unit, and nowhere when out of range.</summary>
public sealed class ArrowFlightTests : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, float, float, bool> Shots => new()
    {
        // name, yaw (degrees, 90 is +x toward the low ledge), pitch (degrees up), a unit in the way
        { "level at the ledge's face", 90f, 0f, false },
        { "up, arcing down onto the ground", -90f, 8f, false },
        { "down into the ground close by", 0f, -20f, false },
        { "level at a unit in front of the ledge", 90f, 0f, true },
        { "steeply up, out of range", 180f, 45f, false },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void The_predicted_point_is_where_the_arrow_lands(string name, float yaw, float pitch, bool unit)
    {
        var shooter = _world.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, 0f), yaw);
        var bow = Assets.Load<HumanoidEquipConfig>("Items/Bow");
        var arrows = Assets.Load<WeaponEquipConfig>("Items/Arrows");
        shooter.AddInventory(bow, 1);
        shooter.AddInventory(arrows, 10);
        Assert.True(shooter.TryEquip(bow, true));
        shooter.FightingState = UnitFightingStates.Range;
        shooter.LookXRotation = -pitch;

        // Asked to keep looking the way it does, it neither turns nor tilts while it draws.
        SandboxWorld.ControllerOf(shooter).Input.LookAxis = shooter.LookVector;
        UnitState? target = null;
        if (unit)
        {
            // Where a tick's step of the arrow lands: the rules test units only at those points.
            target = _world.AddStandingUnit("Units/Humanoid", new Vector3(arrows.RangeVelocity * SandboxWorld.TickSeconds * 6f, 0f, 0f));
            shooter.UnitAIData.AttackList.Add(target);
        }

        var struck = ArrowFlight.PredictImpact(shooter, arrows, SandboxWorld.TickSeconds, out var predicted, out var predictedUnit);
        Assert.Same(target, predictedUnit);

        Vector3? landed = null;
        UnitState? hitUnit = null;
        var expired = false;
        void OnObject(ArrowData a, RaycastHit hit) => landed = hit.Point;
        void OnUnit(ArrowData a, UnitState u) => (landed, hitUnit) = (a.Position, u);
        void OnExpired(ArrowData a) => (landed, expired) = (a.Position, true);
        UnitController.GlobalOnArrowImpactObject += OnObject;
        UnitController.GlobalOnArrowImpactUnit += OnUnit;
        UnitController.GlobalOnShootExpired += OnExpired;
        try
        {
            shooter.InitRandomAction(UnitActionTypes.SimpleAttackBow, false);
            Assert.True(_world.TickUntil(() => landed is not null, 5f), $"{name}: the arrow never landed");
        }
        finally
        {
            UnitController.GlobalOnArrowImpactObject -= OnObject;
            UnitController.GlobalOnArrowImpactUnit -= OnUnit;
            UnitController.GlobalOnShootExpired -= OnExpired;
        }

        Assert.Equal(!struck, expired);
        Assert.Same(target, hitUnit);
        Assert.True(Vector3.Distance(predicted, landed!.Value) < 1e-3f, $"{name}: predicted {predicted}, landed at {landed}");
    }
}
