/*
 * Checks what a unit's view shows of its equipment, its cloth and the hits it takes. Items are
 * equipped on the player, the view is built, and the tests then look at the scene nodes: which
 * mount a model hangs from, which cloth variant is active, which effect appears under the world
 * root. Equipping and changing stance after the view is shown must update it, so the order of
 * these calls is part of what is tested.
 */
using System.Numerics;
using F = Vask.Rpg.UnitFightingStates;

namespace Vask.Rpg.Tests.View;

/// <summary>Weapons drawn or sheathed by stance, jewellery always worn, the worn cloth's variant, and hit effects by strength.</summary>
public sealed class UnitEquipmentViewTests : IDisposable
{
    private readonly ViewWorld _world = new(withViewer: false);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Bow and crossbow are drawn only for range, blades and shield only for melee, and otherwise
    /// they hang at their sheath. The helmet and the jewellery have one mount for every stance. The
    /// spear shares the two-handed mounts and the daggers the one-handed ones.
    /// </summary>
    [Theory]
    [InlineData("Items/Bow", F.Idle, "BowSheath")]
    [InlineData("Items/Bow", F.Melee, "BowSheath")]
    [InlineData("Items/Bow", F.Range, "BowMount")]
    [InlineData("Items/Shield", F.Melee, "ShieldMount")]
    [InlineData("Items/Shield", F.Range, "ShieldSheath")]
    [InlineData("Items/Sword", F.Melee, "OneHandMount")]
    [InlineData("Items/Sword", F.Range, "OneHandSheath")]
    [InlineData("Items/TwoHandedAxe", F.Melee, "TwoHandMount")]
    [InlineData("Items/Crossbow", F.Range, "CrossbowMount")]
    [InlineData("Items/Helmet", F.Melee, "Helmet")]
    [InlineData("Items/Helmet", F.Idle, "Helmet")]
    [InlineData("Items/Spear", F.Idle, "TwoHandSheath")]
    [InlineData("Items/Spear", F.Melee, "TwoHandMount")]
    [InlineData("Items/Daggers", F.Idle, "OneHandSheath")]
    [InlineData("Items/Daggers", F.Melee, "OneHandMount")]
    [InlineData("Items/SilverRing", F.Idle, "RingMount")]
    [InlineData("Items/SilverRing", F.Range, "RingMount")]
    [InlineData("Items/CopperBracelet", F.Idle, "BraceletMount")]
    [InlineData("Items/CopperBracelet", F.Melee, "BraceletMount")]
    [InlineData("Items/BoneAmulet", F.Idle, "AmuletMount")]
    [InlineData("Items/BoneAmulet", F.Range, "AmuletMount")]
    public void Each_model_hangs_at_the_mount_of_the_stance(string item, F stance, string mount)
    {
        ViewWorld.Equip<WeaponEquipConfig>(_world.Player, item);
        var equipment = Show(_world.Player);
        // Set after the view is built, so rows with another stance than the starting one also test
        // that the model moves to its new mount.
        _world.Player.FightingState = stance;

        var model = Assert.Single(equipment.SpawnedViews);
        Assert.Equal(mount, model.Node.Parent!.SceneObject.Name);
        // Equal positions mean the model sits on the mount itself, with no offset of its own.
        Assert.Equal(model.Node.Parent.Position, model.Node.Position);
    }

    [Fact]
    public void A_change_of_stance_rebuilds_every_model_and_a_spear_takes_the_place_of_sword_and_shield()
    {
        ViewWorld.Equip<WeaponEquipConfig>(_world.Player, "Items/Sword");
        ViewWorld.Equip<WeaponEquipConfig>(_world.Player, "Items/Shield");
        var equipment = Show(_world.Player);
        // Copied to a list, so that the old models can still be checked after the view has
        // replaced its own.
        var before = equipment.SpawnedViews.ToList();
        Assert.Equal(2, before.Count);

        _world.Player.FightingState = F.Melee;
        _world.Tick(1);
        Assert.All(before, v => Assert.True(v.SceneObject.IsDestroyed));
        Assert.Equal(2, equipment.SpawnedViews.Count);
        // The count alone would also pass with the old models kept; this shows that both are new
        // objects.
        Assert.DoesNotContain(equipment.SpawnedViews, before.Contains);

        _world.Player.FightingState = F.Idle;
        ViewWorld.Equip<WeaponEquipConfig>(_world.Player, "Items/Spear");
        // Sword and shield were never taken off by the test, so a single model proves that
        // equipping the spear displaced both.
        var spear = Assert.Single(equipment.SpawnedViews);
        Assert.Equal("SpearModel", spear.SceneObject.Name);
    }

    [Fact]
    public void Jewellery_is_worn_on_the_hand_forearm_and_chest_beside_a_drawn_weapon()
    {
        foreach (var item in new[] { "Items/SilverRing", "Items/CopperBracelet", "Items/BoneAmulet", "Items/Sword" })
        {
            ViewWorld.Equip<WeaponEquipConfig>(_world.Player, item);
        }

        var equipment = Show(_world.Player);
        _world.Player.FightingState = F.Melee;

        // The model's parent is the mount and the mount's parent is the bone. Single fails if the
        // model is missing or was spawned twice.
        string BoneOf(string model) => equipment.SpawnedViews.Single(v => v.SceneObject.Name == model).Node.Parent!.Parent!.SceneObject.Name;
        Assert.Equal(4, equipment.SpawnedViews.Count);
        Assert.Equal("Hand_L", BoneOf("SilverRingModel"));
        Assert.Equal("LowerArm_R", BoneOf("CopperBraceletModel"));
        Assert.Equal("Chest", BoneOf("BoneAmuletModel"));
        Assert.Equal("Hand_R", BoneOf("SwordModel"));
    }

    [Fact]
    public void The_worn_cloth_shows_its_variant_and_none_worn_shows_the_plain_one()
    {
        var view = ViewWorld.Show(_world.Player).SceneObject;
        var links = view.GetComponent<UnitClothView>()!.ClothObjectLinks;
        // Single demands that exactly one variant is active, so two cloths shown at once fail as
        // well as none.
        string Shown() => links.Single(l => l.GameObject!.ActiveSelf).GameObject!.Name;
        Assert.Equal("Tunic", Shown());

        ViewWorld.Equip<ClothEquipConfig>(_world.Player, "Items/LeatherArmor");
        Assert.Equal("LeatherArmor", Shown());
        // The shirt replaces the armour, and taking it off leads back to the plain tunic and not
        // to the armour worn before.
        var shirt = ViewWorld.Equip<ClothEquipConfig>(_world.Player, "Items/LinenShirt");
        Assert.Equal("LinenShirt", Shown());

        Assert.True(_world.Player.TryUnEquip(shirt));
        Assert.Equal("Tunic", Shown());
    }

    /// <summary>
    /// The entries are tried in order and the first one reached wins: 0.5 and 0.3 both give blood,
    /// 0.1 falls through to the big hit and 0.05 to the small one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "HitBlood")]
    [InlineData(0.3f, "HitBlood")]
    [InlineData(0.1f, "HitBig")]
    [InlineData(0.05f, "HitSmall")]
    public void A_hit_spawns_the_first_effect_its_strength_reaches_above_the_unit(float percent, string effect)
    {
        var effects = ViewWorld.Show(_world.Player).GetComponent<UnitHitEffects>()!;
        effects.OnHit(new Hit { CompletedDamagePercent = percent });

        // The effect is looked for under the world root and not under the unit's view, one unit
        // above the unit's position.
        var spawned = Assert.Single(_world.WorldRoot.Children, n => n.SceneObject.Name.StartsWith("Hit", StringComparison.Ordinal));
        Assert.Equal(effect, spawned.SceneObject.Name);
        Assert.Equal(_world.Player.Position + Vector3.UnitY, spawned.Position);

        // Put away after its life time, while the view stays; the next hit shows it again.
        _world.RunFor(1.0);
        Assert.False(spawned.SceneObject.ActiveSelf);
        effects.OnHit(new Hit { CompletedDamagePercent = percent });
        Assert.True(spawned.SceneObject.ActiveSelf);
        // Still only one effect node after the second hit: the hidden one was used again and no
        // second copy was made.
        Assert.Single(_world.WorldRoot.Children, n => n.SceneObject.Name.StartsWith("Hit", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hit_below_every_entry_spawns_nothing()
    {
        var effects = ViewWorld.Show(_world.Player).GetComponent<UnitHitEffects>()!;
        // Leaves one entry with a working prefab and a minimum of 0.5, so that 0.49 fails on its
        // strength alone.
        effects.HitEffectData = [new HitEffectData { Prefab = effects.HitEffectData[0].Prefab, MinDamagePercent = 0.5f }];
        var before = _world.WorldRoot.ChildCount;
        effects.OnHit(new Hit { CompletedDamagePercent = 0.49f });
        Assert.Equal(before, _world.WorldRoot.ChildCount);
    }

    [Fact]
    public void Random_points_stay_in_their_cube_and_a_zero_cube_is_the_point()
    {
        var p = new Vector3(1f, 2f, 3f);
        // The second argument is the reach to each side, so 0.2 allows offsets from -0.2 to 0.2 on
        // each axis and 0 gives back the point exactly.
        Assert.Equal(p, Vector3Extensions.GetRandom(p, 0f));
        // The points are random, so 50 are drawn to make a stray one likely to show.
        for (var i = 0; i < 50; i++)
        {
            var d = Vector3Extensions.GetRandom(p, 0.2f) - p;
            Assert.True(MathF.Abs(d.X) <= 0.2f && MathF.Abs(d.Y) <= 0.2f && MathF.Abs(d.Z) <= 0.2f);
        }
    }

    private static UnitEquipmentsView Show(UnitState unit) => ViewWorld.Show(unit).GetComponent<UnitEquipmentsView>()!;
}
