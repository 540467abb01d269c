using System.Numerics;
using Vask.Engine.Input;
using Vask.Engine.Physics;
using Vask.Engine.Timing;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;

namespace Vask.PlayTests;

/// <summary>A walk round the shipped valley: each place a player should find, seen through the game's camera.</summary>
[Collection(WindowCollection.Name)]
public sealed class ValleyPlayTests(WindowFixture window)
{
    [Fact]
    public void The_valley_shows_its_start_ledges_house_hollow_crag_and_lake()
    {
        var input = new ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);
        var player = Logic.CurrentWorldState.PlayerUnitState!;

        // The grass comes out at the spawners' first check, a second after the start.
        Frames(host, 100);
        var grass = Logic.CurrentWorldGameObject.SceneObject.FindChild("Decor/Grass")!.GetComponent<GrassField>()!;
        Assert.Contains(grass.Spawners, s => s.IsSpawned && s.Grass.Count > 0);
        window.Shot(host, "valley-start");

        // A spear from the camp: carried on the back, then in both hands.
        var spear = Vask.Engine.Content.Assets.Load<WeaponEquipConfig>("Items/Spear");
        player.AddInventory(spear, 1);
        Assert.True(player.TryEquip(spear, true));
        Visit(host, player, new Vector3(-55f, 3f, -66f), new Vector3(-40f, 3f, -80f));
        window.Shot(host, "valley-spear-carried");
        player.FightingState = UnitFightingStates.Melee;
        Frames(host, 30);
        window.Shot(host, "valley-spear-drawn");
        player.FightingState = UnitFightingStates.Idle;

        Visit(host, player, new Vector3(-52f, 3f, -64f), new Vector3(-46f, 3f, -58f));
        window.Shot(host, "valley-low-ledge");

        Visit(host, player, new Vector3(-38f, 3f, -50f), new Vector3(-30f, 3f, -42f));
        window.Shot(host, "valley-high-ledge");

        Visit(host, player, new Vector3(-78f, 3f, -61f), new Vector3(-78f, 3f, -70f));
        window.Shot(host, "valley-house-inside");

        Visit(host, player, new Vector3(-100f, 3f, 49.5f), new Vector3(-100f, 3f, 40f));
        window.Shot(host, "valley-hollow");

        Visit(host, player, new Vector3(-20f, 1f, 6f), new Vector3(20f, 0f, 20f));
        window.Shot(host, "valley-lake-shore");

        // From the shallows the player walks out until it swims.
        Visit(host, player, new Vector3(2f, 0f, 8f), new Vector3(30f, 0f, 20f));
        input.HoldKey(Key.W);
        for (var i = 0; i < 900 && player.PhysicSurfaceType != PhysicSurfaceTypes.OnWater; i++)
        {
            Frames(host, 1);
        }

        Frames(host, 60);
        input.ReleaseKey(Key.W);
        Frames(host, 30);
        Assert.Equal(PhysicSurfaceTypes.OnWater, player.PhysicSurfaceType);
        var model = WorldViewer.I.TryGetView(player)!.SceneObject.GetComponentInChildren<Vask.Engine.Rendering.SkinnedModel>()!;
        Assert.False(model.CastsDiscShadow, "a swimmer's disc would hang in the water");
        window.Shot(host, "valley-swimmer");

        // The crag's spiders wander onto its wall; the player waits out of their sight, the clock
        // runs fast, and then the player steps closer for the picture.
        Visit(host, player, new Vector3(-55f, 3f, 6f), new Vector3(-55f, 3f, 38f));
        var spiders = Logic.CurrentWorldState.AllUnits.Where(u => u.UnitConfig.CanStickingToWalls && Vector3.Distance(u.Position, new Vector3(-55f, 3f, 34f)) < 12f).ToList();
        Assert.NotEmpty(spiders);
        Time.TimeScale = 8f;
        try
        {
            for (var i = 0; i < 2500 && !spiders.Any(OnTheWall); i++)
            {
                player.Position = new Vector3(-55f, 3f, 6f);
                // Spiders that wander near still bite; the picture is of the wall, not of the death screen.
                player.SetParameter(SpecificParameters.CurrentHealth, player.GetParameter(DependedParameters.MaxHealth));
                Frames(host, 1);
            }
        }
        finally
        {
            Time.TimeScale = 1f;
        }

        var climber = spiders.First(OnTheWall);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, climber.UpAxis)) * 3f;
        var front = climber.Position + (climber.UpAxis * 7f) + side;
        // Facing the wall square on, beside the spider, so the player's back does not hide it.
        Visit(host, player, new Vector3(front.X, 3f, front.Z), new Vector3(front.X, 3f, front.Z) - (climber.UpAxis * 5f), frames: 8);
        window.Shot(host, "valley-spider-on-wall");
    }

    // Standing on the crag's long south face: its up points out of the wall, to the south.
    private static bool OnTheWall(UnitState spider) => spider.UpAxis.Z < -0.8f;

    private static void Visit(Vask.Engine.Desktop.Hosting.DesktopHost host, UnitState player, Vector3 at, Vector3 lookAt, int frames = 90)
    {
        // From a little above, so a place under a roof finds its floor rather than the roof.
        if (Physics.Raycast(at + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 8f, 1))
        {
            at = hit.Point + new Vector3(0f, 0.1f, 0f);
        }

        var look = lookAt - at;
        look.Y = 0f;
        look = Vector3.Normalize(look);
        for (var i = 0; i < frames; i++)
        {
            player.Position = at;

            player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(look.X, look.Z));
            Logic.WorldController.GetController(player)!.Input.LookAxis = look;
            Frames(host, 1);
        }
    }
}
