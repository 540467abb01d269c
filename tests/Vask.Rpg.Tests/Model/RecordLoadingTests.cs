/*
 * Loads records from JSON through a game host and checks what arrives: references, enumerations,
 * defaults for omitted fields, and errors for content that must be refused. A test first fills the
 * temporary content, then opens a host over it, and only then reads through Assets or through the
 * root record. Those reads depend on the host, which is why it stays open until the assertions are
 * done. The registered root record is static and outlives a test, so cleanup clears it.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Testing.Content;

namespace Vask.Rpg.Tests.Model;

public sealed class RecordLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the files added by one case
    /// are not seen by another.
    /// </summary>
    private readonly TempContent _content = new();

    public void Dispose()
    {
        // Clears the static registration so that a record registered by one test is not served to
        // the next.
        BootConfig.Init(null);
        _content.Dispose();
    }

    [Fact]
    public void A_unit_kind_loads_with_its_references_enumerations_and_untouched_defaults()
    {
        // Enumerations are written both ways on purpose: type 0 is MaxHealth and start state 10 is
        // RatAIIdleRandomWalk, while other entries use the member name. The comma after the last
        // field of the rat is accepted by the reader too.
        _content
            .With("Units/Rat", """
                {
                  "$type": "UnitConfig",
                  "Id": 4,
                  "StartAIState": 10,
                  "MainMovementSpeed": 3.5,
                  "FocusPoint": [0, 0.3, 0],
                  "UnitType": { "$asset": "Kinds/Rat" },
                  "BaseParameters": [ { "Type": 0, "AdditionalValue": 8 }, { "Type": "MeleeAttackPoison", "AdditionalValue": 1 } ],
                  "HitColliders": { "MeleeHitRadius": 0.4, "Colliders": [ { "Position": [0, 0.2, 0.1] } ] },
                  "ActionsConfig": { "$asset": "Actions/Rat" },
                }
                """)
            .With("Kinds/Rat", """{ "$type": "UnitAttitudeConfig", "DefaultUnitAttitude": { "$asset": "Attitudes/Hostile" } }""")
            .With("Attitudes/Hostile", """{ "$type": "UnitAttitude", "ForcedAttack": true }""")
            .With("Actions/Rat", """
                {
                  "$type": "UnitActionsConfig",
                  "Actions": [
                    { "Type": 27, "Data": { "AnimatorTrigger": "Bite", "Duration": 0.8,
                      "Events": [ { "Time": 0.3, "Value": 1 } ],
                      "MoveTargetPoints": [ { "Time": 0.4, "Position": [0, 0, 0.5] } ] } },
                    { "Type": "Hit", "Data": { "Duration": 0.3 } },
                    { "Type": "BigHit", "Data": { "Duration": 0.5 } },
                    { "Type": "FatalHit", "Data": { "Duration": 1 } }
                  ]
                }
                """);
        using var host = _content.GameHost();

        var rat = Assets.Load<UnitConfig>("Units/Rat");

        // Id, state and speed come from the JSON. The jump velocity of 4 and the radius of 0.5 are
        // not in it, so they show that loading leaves omitted fields at their defaults.
        Assert.Equal((4, AIStates.RatAIIdleRandomWalk, 3.5f, 4f, 0.5f), (rat.Id, rat.StartAIState, rat.MainMovementSpeed, rat.JumpVelocity, rat.VisibleRadius));
        Assert.Equal(new Vector3(0f, 0.3f, 0f), rat.FocusPoint);
        Assert.Equal((8f, 1f), (rat.GetParameter(DependedParameters.MaxHealth), rat.GetParameter(DependedParameters.MeleeAttackPoison)));
        // The rat's kind has no attitude rows, so asking it about itself falls through to its
        // default attitude, the hostile one. This proves a chain of two references, from unit to
        // kind to attitude.
        Assert.True(rat.UnitType!.Get(rat.UnitType)!.ForcedAttack);
        var collider = Assert.Single(rat.HitColliders!.Colliders);
        // HalfSize is omitted in the nested collider, so defaults must hold for inline objects as
        // well as for the top record.
        Assert.Equal((0.4f, 0.5f, new Vector3(0f, 0.2f, 0.1f)), (rat.HitColliders.MeleeHitRadius, collider.HalfSize, collider.Position));

        // Type 27 is Punch, so an action stored by number ends up under the right key of the
        // grouped dictionary.
        var bite = Assert.Single(rat.ActionsConfig!.ActionsDictionary[UnitActionTypes.Punch]).Data;
        Assert.Equal(("Bite", 0.8f), (bite.AnimatorTrigger, bite.Duration));
        Assert.Equal(new UnitAnimationEvent(0.3f, 1f), Assert.Single(bite.Events));
        Assert.Equal(new MoveTargetPoint(0.4f, new Vector3(0f, 0f, 0.5f)), Assert.Single(bite.MoveTargetPoints));
        // An omitted reference stays null; no empty record is created for it.
        Assert.Null(rat.PermanentRangeShell);
    }

    [Fact]
    public void Equipment_loads_its_authored_kind_modifiers_and_shells()
    {
        // The kind of equipment is stored under the key _equipType, as a number for the bow and as
        // a name for the arrow. The shirt leaves it out.
        _content
            .With("Items/Bow", """
                {
                  "$type": "WeaponEquipConfig", "_equipType": 6, "Weight": 1.5, "Icon": "Icons/Bow",
                  "Modifiers": [ { "Type": 50, "AdditionalValue": 30 } ],
                  "CompatibleShells": [ { "$asset": "Items/Arrow" } ]
                }
                """)
            .With("Items/Arrow", """{ "$type": "WeaponEquipConfig", "_equipType": "Shells", "RangeVelocity": 25 }""")
            .With("Items/Shirt", """{ "$type": "ClothEquipConfig", "Price": 3 }""");
        using var host = _content.GameHost();

        // The load asks for the more general type while the $type field names the class that is
        // created, so callers need not know which kind of equipment a path holds.
        var bow = Assets.Load<HumanoidEquipConfig>("Items/Bow");
        var arrow = Assert.IsType<WeaponEquipConfig>(Assert.Single(bow.CompatibleShells));

        Assert.Equal((EquipType.Bow, 1.5f, "Icons/Bow"), (bow.EquipType, bow.Weight, bow.Icon));
        Assert.Equal(DependedParameters.RangeAttackDist, Assert.Single(bow.Modifiers).Type);
        Assert.Equal((EquipType.Shells, 25f, 0.1f), (arrow.EquipType, arrow.RangeVelocity, arrow.RangeGravityCoefficient));
        // The reference inside the bow and a direct load give one shared object. A change made to
        // a loaded record at run time is therefore visible to its other holders.
        Assert.Same(arrow, Assets.Load<WeaponEquipConfig>("Items/Arrow"));
        // The shirt's kind comes from its class, not from the content.
        Assert.Equal((EquipType.Cloth, 3), (Assets.Load<ClothEquipConfig>("Items/Shirt").EquipType, Assets.Load<ClothEquipConfig>("Items/Shirt").Price));
    }

    [Fact]
    public void A_spawn_configuration_loads_regions_with_areas_and_inline_spawn_points()
    {
        // Both regions carry Id 1 and differ by Level, which is how several level records describe
        // one region. Spawn points are written inline without a $type, while units and items are
        // referenced by path.
        _content
            .With("Spawns/Valley", """
                {
                  "$type": "SpawnConfig",
                  "RegionUnitRespawns": [ { "$asset": "Regions/Meadow0" }, { "$asset": "Regions/Meadow1" } ]
                }
                """)
            .With("Regions/Meadow0", """
                {
                  "$type": "RegionRespawn", "Id": 1,
                  "RegionArea": { "Center": [10, 0, 10], "Extents": [5, 5, 5] },
                  "SpawnData": {
                    "Units": [ { "Position": [10, 0, 12], "UnitConfig": { "$asset": "Units/Rat" },
                                 "Inventory": [ { "ItemConfig": { "$asset": "Items/Coin" }, "Count": 2 } ] } ],
                    "Items": [ { "Position": [11, 0, 9], "InventoryItemConfig": { "$asset": "Items/Coin" } } ]
                  }
                }
                """)
            .With("Regions/Meadow1", """{ "$type": "RegionRespawn", "Id": 1, "Level": 1, "RecoveryIntervalSeconds": 60 }""")
            .With("Units/Rat", """{ "$type": "UnitConfig", "ActionsConfig": { "$asset": "Actions/Reactions" } }""")
            .With("Actions/Reactions", """{ "$type": "UnitActionsConfig", "Actions": [ { "Type": "Hit" }, { "Type": "BigHit" }, { "Type": "FatalHit" } ] }""")
            .With("Items/Coin", """{ "$type": "InventoryItemConfig", "Weight": 0.01 }""");
        using var host = _content.GameHost();

        var spawns = Assets.Load<SpawnConfig>("Spawns/Valley");

        var (first, second) = (spawns.RegionUnitRespawns[0], spawns.RegionUnitRespawns[1]);
        Assert.Equal((1, 0, 18000f, 0.3f), (first.Id, first.Level, first.RecoveryIntervalSeconds, first.NeedRespawnPercentLimit));
        // The single-argument Vector3 constructor fills all three components, matching the extents
        // [5, 5, 5].
        Assert.Equal(new Bounds(new Vector3(10f, 0f, 10f), new Vector3(5f)), first.RegionArea);
        // A level record may omit its spawn data, which then loads as null, so code that reads it
        // must allow for that.
        Assert.Equal((1, 1, 60f, null), (second.Id, second.Level, second.RecoveryIntervalSeconds, second.SpawnData));

        // The units-first order of AllSpawns makes point 0 the rat and point 1 the coin.
        var points = first.SpawnData!.AllSpawns.ToList();
        var unit = Assert.IsType<UnitSpawnPointData>(points[0]);
        Assert.Equal((new Vector3(10f, 0f, 12f), 2), (unit.Position, Assert.Single(unit.Inventory).Count));
        // An omitted list loads as an empty one and not as null, so it can be enumerated without a
        // check.
        Assert.Empty(unit.Equipments);
        // The coin is named twice in the region, and the spawn point still holds the same object
        // that a direct load returns.
        Assert.Same(Assets.Load<InventoryItemConfig>("Items/Coin"), Assert.IsType<ItemSpawnPointData>(points[1]).InventoryItemConfig);
    }

    [Fact]
    public void The_root_record_loads_from_its_resource_name_until_one_is_registered()
    {
        // One template fills the world, interface and camera slots, since the test only needs each
        // of those references to resolve.
        _content
            .With("BootConfig", """
                {
                  "$type": "BootConfig",
                  "World": { "$asset": "Worlds/First" },
                  "Simulation": { "$asset": "Simulation/Default" },
                  "PrefabsRoster": { "$asset": "Simulation/Prefabs" }
                }
                """)
            .With("Worlds/First", """{ "$type": "WorldConfig", "Id": 1, "WorldGameObject": { "$template": "Templates/World" } }""")
            .With("Templates/World", """{ "$type": "Template", "root": { "name": "World", "components": [ { "$type": "WorldGameObject" } ] } }""")
            .With("Simulation/Default", """{ "$type": "SimulationConfig", "GravityAcceleration": 9.8, "ActionsTurnYMultipliers": { "$asset": "Simulation/Turns" } }""")
            .With("Simulation/Turns", """{ "$type": "ActionsTurnYMultipliers", "Multipliers": [ { "Type": 26, "Value": 0.25 } ] }""")
            .With("Simulation/Prefabs", """
                {
                  "$type": "PrefabsRoster",
                  "UI": { "$template": "Templates/World" },
                  "CameraController": { "$template": "Templates/World" },
                  "EffectsByTagRoster": { "$asset": "Simulation/Effects" }
                }
                """)
            .With("Simulation/Effects", """{ "$type": "EffectsByTagRoster", "Default": { "$template": "Templates/World" }, "Effects": [ { "Tag": "Stone" } ] }""");
        using var host = _content.GameHost();
        // With no record registered, the next read of BootConfig.I has to load the content stored
        // under the resource name BootConfig.
        BootConfig.Init(null);

        var boot = BootConfig.I;

        Assert.Equal("BootConfig", boot.Name);
        // The second read returns the record loaded by the first one.
        Assert.Same(boot, BootConfig.I);
        // The simulation settings are reached through the root record. The gravity of 9.8 is
        // authored, whereas the interval of 1 is a default.
        Assert.Equal((9.8f, 1f), (SimulationConfig.I.GravityAcceleration, SimulationConfig.I.UpdateVisibleListMinInterval));
        Assert.Equal(0.25f, SimulationConfig.I.ActionsTurnYMultipliers!.Get(UnitActionTypes.Kick));
        // A loaded record's name is its content path without an extension.
        Assert.Equal("Worlds/First", boot.World.Name);
        Assert.Same(Assets.Load<Template>("Templates/World"), boot.World.WorldGameObject);
        Assert.Same(PrefabsRoster.I.EffectsByTagRoster, EffectsByTagRoster.I);
        Assert.Equal(("Stone", 1f), (EffectsByTagRoster.I.Effects[0].Tag, EffectsByTagRoster.I.Effects[0].MinYNormal));

        // Registering a record replaces the loaded one at once. SimulationConfig.I must follow it,
        // so it may not keep its own copy of the earlier settings: gravity changes from 9.8 to 1.
        var registered = new BootConfig { Simulation = new SimulationConfig { GravityAcceleration = 1f } };
        BootConfig.Init(registered);
        Assert.Same(registered, BootConfig.I);
        Assert.Equal(1f, SimulationConfig.I.GravityAcceleration);
    }

    [Fact]
    public void Without_a_registered_or_stored_root_record_the_read_fails_clearly_and_retries_later()
    {
        // The content is still empty here, so there is neither a registered nor a stored root
        // record to find.
        using (var host = _content.GameHost())
        {
            BootConfig.Init(null);
            var error = Assert.Throws<InvalidOperationException>(() => BootConfig.I);
            Assert.Contains("BootConfig", error.Message, StringComparison.Ordinal);
        }

        // A root record without its world is refused where it loads, not at the start button.
        _content.With("BootConfig", """{ "$type": "BootConfig" }""");
        // Init is deliberately not called again before this read. If the earlier failure were
        // remembered, the new file would not be looked at and the first error would come back.
        using (var host = _content.GameHost())
        {
            var broken = Assert.Throws<AssetException>(() => BootConfig.I);
            // The error carries the file and the JSON path of the missing field as separate
            // values, so tools can point to the place without parsing the message.
            Assert.Equal(("content/BootConfig.json", "$.World"), (broken.File, broken.JsonPath));
        }
    }

    [Fact]
    public void A_misspelt_field_is_an_error_naming_file_and_path()
    {
        // The key lacks a letter on purpose. If unknown keys were ignored, the unit would load
        // with the default speed of 5 and the mistake would only show in play.
        _content.With("Units/Bad", """{ "$type": "UnitConfig", "MainMovementSped": 3 }""");
        using var host = _content.GameHost();

        var error = Assert.Throws<AssetException>(() => Assets.Load<UnitConfig>("Units/Bad"));

        Assert.Contains("Units/Bad", error.Message, StringComparison.Ordinal);
        Assert.Contains("MainMovementSped", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the first row three values cannot serve indexes 0 to 3. In the second row the single
    /// value is enough for a MaxValue of 0, so the length rule passes and a separate rule has to
    /// refuse it, since an index modulo 0 cannot be computed.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "RandomConfig", "MaxValue": 4, "Values": [3, 1, 0] }""", "$.Values", "at least MaxValue (4) entries, has 3")]
    [InlineData("""{ "$type": "RandomConfig", "MaxValue": 0, "Values": [0] }""", "$.MaxValue", "must be above 0")]
    public void A_random_table_the_walk_cannot_use_is_refused_where_it_loads(string json, string path, string message)
    {
        _content.With("Decor/BadRandom", json);
        using var host = _content.GameHost();

        var error = Assert.Throws<AssetException>(() => Assets.Load<RandomConfig>("Decor/BadRandom"));

        // The message must name the record, the field and the reason together, because the author
        // of the content sees only this text.
        Assert.Contains("Decor/BadRandom", error.Message, StringComparison.Ordinal);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
