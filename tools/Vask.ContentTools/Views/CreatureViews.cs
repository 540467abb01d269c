using Vask.ContentTools.Json;
using Vask.Engine.Animation;
using Vask.Engine.Content;
using Vask.Engine.Rendering;
using Vask.Rpg;
using static Vask.ContentTools.ContentNames;

namespace Vask.ContentTools.Views;

/// <summary>
/// The rat and the spider: a body mesh with its bone, two leg groups and their clips. Creature
/// legs move in two groups (the diagonal pairs of the rat, the alternating tetrapods of the
/// spider), one mesh each: they step by lifting and shifting, and the parts are drawn merged per
/// material by a skinned model.
/// </summary>
public sealed class CreatureViews(ViewFiles files, SharedMaterials materials, IReadOnlyList<object?> hitEffects) : ViewSection(files)
{
    private const string Body = "Body", LegsA = "Body/LegsA", LegsB = "Body/LegsB";

    public void Build()
    {
        BuildRat();
        BuildSpider();
    }

    /// <summary>A thin five-sided rod from point a to point b (legs are many; their triangles add up).</summary>
    private static JsonObj Seg(Num[] a, Num[] b, Num radius, string colour)
    {
        var d = Enumerable.Range(0, 3).Select(i => b[i] - a[i]).ToArray();
        var length = Math.Sqrt(d.Aggregate((Num)0, (s, v) => s + (v * v)).Value);
        var n = d.Select(v => v / length).ToArray();

        // Shortest rotation carrying +y onto the segment's direction.
        Num[] cross = [n[2], 0.0, -n[0]];
        var w = 1.0 + n[1];
        Num[] q;
        if (w < 1e-6)
        {
            q = [1, 0, 0, 0];
        }
        else
        {
            q = [cross[0], cross[1], cross[2], w];
            var m = Math.Sqrt(q.Aggregate((Num)0, (s, v) => s + (v * v)).Value);
            q = q.Select(v => Num.Round(v / m, 5)).ToArray();
        }

        var centre = Enumerable.Range(0, 3).Select(i => Num.Round((a[i] + b[i]) / 2, 4)).ToArray();
        return Cyl(radius, Num.Round(length + radius, 4), colour, centre, q, 5);
    }

    private JsonObj CreatureView(string name, List<object?> components, List<object?> children, string[] bones, Num hitOffset)
    {
        var comps = L(Typed<ObjectView>().Update(new() { { nameof(ObjectView.Bones), L(bones.Select(p => (object?)ComponentRef<BoneView>(p))) } }));
        comps.AddRange(components);

        // The body and both leg groups in one draw per material, posed by their nodes.
        comps.Add(Typed<SkinnedModel>());
        var kids = children.ToList();
        kids.Add(NodeOf("HitEffects", [0, hitOffset, 0], components:
        [
            Typed<UnitHitEffects>().Update(new()
            {
                { nameof(UnitHitEffects.ObjectView), ComponentRef<ObjectView>("") },
                { nameof(UnitHitEffects.HitEffectData), hitEffects.ToList() },
                { nameof(UnitHitEffects.SpawnPoints), L(bones.Select(p => (object?)new JsonObj { { nameof(SpawnPointObject.Transform), NodeRef(p) }, { nameof(SpawnPointObject.Size), (Num)0.08 } })) },
            }),
        ]));
        return Tmpl(NodeOf(name, components: comps, children: kids));
    }

    private JsonObj CreatureController(string folder, JsonObj idle, JsonObj walk, JsonObj run, JsonObj air, JsonObj swim, List<ActionClip> actions)
        => Controller(folder,
        [
            new("Locomotion", [0, 1, 3, 4, 5, 7], ForwardBlend(null, idle, walk, run, 0.4)),
            new("Air", [2], ClipMotion(air)),
            new("Swim", [6], ClipMotion(swim)),
        ], actions, 0.9);

    private static Num[] Yawed(Num[] point, Num degrees, Num[] origin)
    {
        var a = degrees.Value * (Math.PI / 180.0);
        Num x = point[0], y = point[1], z = point[2];
        return
        [
            Num.Round(origin[0] + (x * Math.Cos(a)) + (z * Math.Sin(a)), 4),
            Num.Round(origin[1] + y, 4),
            Num.Round(origin[2] - (x * Math.Sin(a)) + (z * Math.Cos(a)), 4),
        ];
    }

    /// <summary>Position keys of a leg group: lifted and carried forward in one half, planted and pushed back in the other.</summary>
    private static Pose StepCycle(Num lift, Num stride, int phase)
    {
        Num bx = 0, by = 0, bz = 0;
        var (up, back) = phase > 0 ? ((Num)0.25, (Num)0.75) : (0.75, 0.25);
        Num[][] frames =
        [
            [0, bx, by, bz + (stride * phase)], [up, bx, by + lift, bz], [0.5, bx, by, bz - (stride * phase)],
            [back, bx, by, bz], [1, bx, by, bz + (stride * phase)],
        ];
        return Pos(frames.OrderBy(f => f[0].Value).ToArray());
    }

    private static List<object?> Creature(JsonObj controller) =>
    [
        Typed<Animator>().Update(new() { { nameof(Animator.Controller), controller } }),
        Typed<UnitAnimation>().Update(new() { { nameof(UnitAnimation.Animator), ComponentRef<Animator>("") } }),
    ];

    private static JsonObj Bone(Num radius) => Typed<BoneView>().Update(new() { { nameof(BoneView.RandomRadius), radius } });

    private static void CheckActions(string who, Dictionary<string, Num> durations, List<ActionClip> actions)
    {
        var triggers = actions.Select(a => a.Trigger).ToHashSet();
        if (!triggers.SetEquals(durations.Keys))
        {
            throw new InvalidOperationException($"the {who}'s actions and clips differ: {string.Join(", ", triggers.Except(durations.Keys).Concat(durations.Keys.Except(triggers)))}");
        }
    }

    // ---------------------------------------------------------------- the rat: a low body on four short legs, a pointed head and a long tail

    private void BuildRat()
    {
        const string fur = "#6e6258", belly = "#9a8c7c", pink = "#d8a0a0", eye = "#111111";
        Num ratY = 0.16;
        var ratLegs = new Dictionary<string, (Num X, Num Z)[]>
        {
            ["A"] = [(-0.06, 0.1), (0.065, -0.1)],
            ["B"] = [(0.06, 0.1), (-0.065, -0.1)],
        };

        List<object?> RatLegParts(string group)
        {
            var parts = new List<object?>();
            foreach (var (x, z) in ratLegs[group])
            {
                parts.Add(Cyl(0.022, 0.12, fur, [x, -0.09, z], null, 6));
                parts.Add(Box([0.035, 0.015, 0.05], pink, [x, -0.15, z + 0.01]));
            }

            return parts;
        }

        var lying = ItemViews.Lying;

        // Head and tail ride in the body's mesh: a bite shows as the whole body lunging.
        var ratBody = NodeOf(Body, [0, ratY, 0], components:
        [
            Renderer([
                Capsule(0.1, 0.38, fur, null, lying), Capsule(0.085, 0.3, belly, [0, -0.025, 0.01], lying),
                Sphere(0.075, fur, [0, 0.03, 0.19]), Cone(0.05, 0.12, fur, [0, 0.02, 0.27], lying),
                Box([0.03, 0.025, 0.025], pink, [0, 0.025, 0.33]),
                Cyl(0.032, 0.012, pink, [-0.045, 0.095, 0.17], [0.2588, 0, 0, 0.9659], 7), Cyl(0.032, 0.012, pink, [0.045, 0.095, 0.17], [0.2588, 0, 0, 0.9659], 7),
                Box([0.02, 0.022, 0.02], eye, [-0.036, 0.055, 0.245]), Box([0.02, 0.022, 0.02], eye, [0.036, 0.055, 0.245]),
                Capsule(0.02, 0.22, pink, [0, -0.01, -0.28], lying), Capsule(0.013, 0.22, pink, [0, -0.04, -0.47], [0.6751, 0, 0, 0.7377]),
            ], materials.Painted),
            Bone(0.1),
        ], children:
        [
            NodeOf("LegsA", components: [Renderer(RatLegParts("A"), materials.Painted, shadows: false)]),
            NodeOf("LegsB", components: [Renderer(RatLegParts("B"), materials.Painted, shadows: false)]),
        ]);

        var r = Durations("Actions/Rat");
        const string rf = "Rat";
        var idle = Clip(rf, "Idle", 2.0, true, new Poses
        {
            { Body, Both(Rot([0, 0, 0, 0], [0.25, -2, 5, 0], [0.5, 1, 0, 0], [0.75, -2, -5, 0], [1, 0, 0, 0]), Pos([0, 0, ratY, 0], [0.5, 0, ratY + 0.006, 0], [1, 0, ratY, 0])) },
        });
        var walk = Clip(rf, "Walk", 0.4, true, new Poses
        {
            { LegsA, StepCycle(0.03, 0.035, 1) },
            { LegsB, StepCycle(0.03, 0.035, -1) },
            {
                Body, Both(Rot([0, 0, 3, 0], [0.5, 0, -3, 0], [1, 0, 3, 0]),
                    Pos([0, 0, ratY, 0], [0.25, 0, ratY + 0.01, 0], [0.5, 0, ratY, 0], [0.75, 0, ratY + 0.01, 0], [1, 0, ratY, 0]))
            },
        });
        var run = Clip(rf, "Run", 0.26, true, new Poses
        {
            { LegsA, StepCycle(0.045, 0.06, 1) },
            { LegsB, StepCycle(0.045, 0.06, -1) },
            { Body, Both(Rot([0, -6, 0, 0], [0.5, 6, 0, 0], [1, -6, 0, 0]), Pos([0, 0, ratY + 0.025, 0], [0.5, 0, ratY, 0], [1, 0, ratY + 0.025, 0])) },
        });
        var air = Clip(rf, "Air", 0.6, true, new Poses
        {
            { LegsA, Pos([0, 0, 0.03, 0], [1, 0, 0.03, 0]) },
            { LegsB, Pos([0, 0, 0.03, 0], [1, 0, 0.03, 0]) },
            { Body, Hold(-10) },
        });
        var swim = Clip(rf, "Swim", 0.3, true, new Poses
        {
            { LegsA, StepCycle(0.02, 0.05, 1) },
            { LegsB, StepCycle(0.02, 0.05, -1) },
            { Body, Both(Hold(-8), Pos([0, 0, ratY - 0.04, 0], [1, 0, ratY - 0.04, 0])) },
        });

        JsonObj Bite(string trigger, Num side) => Clip(rf, trigger, r[trigger], false, new Poses
        {
            {
                Body, Both(Rot([0, 0, 0, 0], [0.35, -14, side, 0], [0.5, 12, side, 0], [1, 0, 0, 0]),
                    Pos([0, 0, ratY, 0], [0.35, 0, ratY + 0.03, -0.04], [0.5, 0, ratY - 0.02, 0.1], [1, 0, ratY, 0]))
            },
        });

        JsonObj Recoil(string trigger, Num k) => Clip(rf, trigger, r[trigger], false, new Poses
        {
            {
                Body, Both(Rot([0, 0, 0, 0], [0.3, -12 * k, 0, 10 * (k - 1)], [1, 0, 0, 0]),
                    Pos([0, 0, ratY, 0], [0.3, 0, ratY + (0.02 * k), -0.06 * k], [1, 0, ratY, 0]))
            },
        });

        var actions = new List<ActionClip>
        {
            new("Bite_A", Bite("Bite_A", 8), true),
            new("Bite_B", Bite("Bite_B", -8), true),
            new("Hit", Recoil("Hit", 1), true),
            new("BigHit", Recoil("BigHit", 2), true),
            new("FatalHit", Clip(rf, "FatalHit", r["FatalHit"], false, new Poses
            {
                { Body, Both(Rot([0, 0, 0, 0], [0.4, -10, 0, 60], [0.7, 0, 0, 100], [1, 0, 0, 95]), Pos([0, 0, ratY, 0], [0.7, 0, 0.09, 0], [1, 0, 0.09, 0])) },
                { LegsA, Both(Rot([0, 0, 0, 0], [1, 0, 0, -12]), Pos([0, 0, 0, 0], [1, 0.01, 0.02, 0])) },
                { LegsB, Both(Rot([0, 0, 0, 0], [1, 0, 0, 12]), Pos([0, 0, 0, 0], [1, -0.01, 0.02, 0])) },
            }), false),
            new("Jump", Clip(rf, "Jump", r["Jump"], false, new Poses
            {
                { Body, Both(Rot([0, 0, 0, 0], [0.4, 15, 0, 0], [1, -20, 0, 0]), Pos([0, 0, ratY, 0], [0.4, 0, ratY - 0.04, 0], [1, 0, ratY, 0])) },
            }), true),
            new("Landing", Clip(rf, "Landing", r["Landing"], false, new Poses { { Body, Pos([0, 0, ratY - 0.04, 0], [1, 0, ratY, 0]) } }), true),
        };
        CheckActions("rat", r, actions);
        var controller = CreatureController(rf, idle, walk, run, air, swim, actions);
        Write("Rat", CreatureView("Rat", Creature(controller), [ratBody], [Body], 0.2 - 1));
        Write("BigRat", Tmpl(new JsonObj { { TemplateKey, ViewFiles.Folder + "/Rat" }, { Name, "BigRat" }, { Scale, (Num)1.4 } }));
    }

    // ---------------------------------------------------------------- the spider: a round body and abdomen on eight jointed legs splayed about the body

    private void BuildSpider()
    {
        const string chitin = "#2b2326", spot = "#a0522a", red = "#d02a20";
        Num spiderY = 0.3;
        const string sp = "Spider";
        var s = Durations("Actions/Spider");
        (string Leg, Num Yaw)[] legYaw = [("L1", 45), ("L2", 15), ("L3", -15), ("L4", -45), ("R1", -45), ("R2", -15), ("R3", 15), ("R4", 45)];
        var legZ = new Dictionary<char, Num> { ['1'] = 0.08, ['2'] = 0.03, ['3'] = -0.02, ['4'] = -0.07 };
        string[] groupA = ["L1", "R2", "L3", "R4"];

        List<object?> SpiderLegParts(string group)
        {
            var parts = new List<object?>();
            foreach (var (leg, yaw) in legYaw)
            {
                if (groupA.Contains(leg) != (group == "A"))
                {
                    continue;
                }

                var side = leg[0] == 'L' ? -1 : 1;
                Num[] hip = [side * 0.08, 0, legZ[leg[1]]];
                var knee = Yawed([side * 0.2, 0.14, 0], yaw, hip);
                var foot = Yawed([side * 0.36, -spiderY + 0.02, 0], yaw, hip);
                parts.Add(Seg(hip, knee, 0.018, chitin));
                parts.Add(Seg(knee, foot, 0.014, chitin));
            }

            return parts;
        }

        var spiderBody = NodeOf(Body, [0, spiderY, 0], components:
        [
            Renderer([
                Sphere(0.11, chitin, [0, 0, 0.04], 10, 7),
                Box([0.03, 0.03, 0.02], red, [-0.03, 0.05, 0.14]), Box([0.03, 0.03, 0.02], red, [0.03, 0.05, 0.14]),
                Box([0.02, 0.02, 0.02], red, [-0.06, 0.06, 0.12]), Box([0.02, 0.02, 0.02], red, [0.06, 0.06, 0.12]),
                Cone(0.018, 0.07, "#1a1416", [-0.025, -0.05, 0.13], [1, 0, 0, 0], 5), Cone(0.018, 0.07, "#1a1416", [0.025, -0.05, 0.13], [1, 0, 0, 0], 5),
                Sphere(0.17, chitin, [0, 0.07, -0.22], 12, 7), Sphere(0.07, spot, [0, 0.2, -0.21], 7, 4),
                Box([0.05, 0.04, 0.05], spot, [0, 0.15, -0.35]),
            ], materials.Painted),
            Bone(0.15),
        ], children:
        [
            NodeOf("LegsA", components: [Renderer(SpiderLegParts("A"), materials.Painted, shadows: false)]),
            NodeOf("LegsB", components: [Renderer(SpiderLegParts("B"), materials.Painted, shadows: false)]),
        ]);

        Poses Gait(Num lift, Num stride, Num twist, Num bob) => new()
        {
            { LegsA, StepCycle(lift, stride, 1) },
            { LegsB, StepCycle(lift, stride, -1) },
            {
                Body, Both(Rot([0, 0, twist, 0], [0.5, 0, -twist, 0], [1, 0, twist, 0]),
                    Pos([0, 0, spiderY, 0], [0.25, 0, spiderY + bob, 0], [0.5, 0, spiderY, 0], [0.75, 0, spiderY + bob, 0], [1, 0, spiderY, 0]))
            },
        };

        Poses Legs(Num liftA, Num liftB, Num peak) => new()
        {
            { LegsA, Pos([0, 0, 0, 0], [peak, 0, liftA, liftA > 0 ? (Num)0.02 : (Num)0], [1, 0, 0, 0]) },
            { LegsB, Pos([0, 0, 0, 0], [peak, 0, liftB, liftB > 0 ? (Num)0.02 : (Num)0], [1, 0, 0, 0]) },
        };

        JsonObj Action(string trigger, Pose bodyFrames, Poses legs) => Clip(sp, trigger, s[trigger], false, new Poses { { Body, bodyFrames } }.Update(legs));

        var idle = Clip(sp, "Idle", 2.4, true, new Poses
        {
            { Body, Both(Rot([0, 0, 0, 0], [0.5, 2, 0, 0], [1, 0, 0, 0]), Pos([0, 0, spiderY, 0], [0.5, 0, spiderY - 0.008, 0], [1, 0, spiderY, 0])) },
        });
        var walk = Clip(sp, "Walk", 0.5, true, Gait(0.05, 0.04, 4, 0.01));
        var run = Clip(sp, "Run", 0.3, true, Gait(0.07, 0.07, 6, 0.02));
        var air = Clip(sp, "Air", 0.6, true, new Poses
        {
            { LegsA, Pos([0, 0, -0.04, 0], [1, 0, -0.04, 0]) },
            { LegsB, Pos([0, 0, -0.04, 0], [1, 0, -0.04, 0]) },
        });
        var swim = Clip(sp, "Swim", 0.4, true, Gait(0.03, 0.06, 0, 0.0).Update(new Poses { { Body, Pos([0, 0, spiderY - 0.1, 0], [1, 0, spiderY - 0.1, 0]) } }));
        var actions = new List<ActionClip>
        {
            new("Bite", Action("Bite", Both(Rot([0, 0, 0, 0], [0.3, -15, 0, 0], [0.5, 12, 0, 0], [1, 0, 0, 0]),
                Pos([0, 0, spiderY, 0], [0.3, 0, spiderY + 0.04, -0.04], [0.5, 0, spiderY - 0.04, 0.12], [1, 0, spiderY, 0])),
                Legs(0.06, 0.0, 0.35)), true),
            new("Spit", Action("Spit", Both(Rot([0, 0, 0, 0], [0.4, -25, 0, 0], [0.55, -10, 0, 0], [1, 0, 0, 0]),
                Pos([0, 0, spiderY, 0], [0.4, 0, spiderY + 0.05, 0], [1, 0, spiderY, 0])),
                Legs(-0.03, -0.03, 0.4)), true),
            new("Hit", Action("Hit", Both(Rot([0, 0, 0, 0], [0.3, -12, 0, 0], [1, 0, 0, 0]), Pos([0, 0, spiderY, 0], [0.3, 0, spiderY + 0.03, -0.06], [1, 0, spiderY, 0])),
                Legs(-0.02, -0.02, 0.3)), true),
            new("BigHit", Action("BigHit", Both(Rot([0, 0, 0, 0], [0.3, -20, 0, 15], [1, 0, 0, 0]), Pos([0, 0, spiderY, 0], [0.3, 0, spiderY + 0.06, -0.12], [1, 0, spiderY, 0])),
                Legs(0.04, -0.04, 0.3)), true),

            // Dead: the body drops and the legs fold up over it.
            new("FatalHit", Clip(sp, "FatalHit", s["FatalHit"], false, new Poses
            {
                { Body, Both(Rot([0, 0, 0, 0], [0.5, 10, 0, 8], [1, 12, 0, 10]), Pos([0, 0, spiderY, 0], [0.5, 0, 0.16, 0], [1, 0, 0.13, 0])) },
                { LegsA, Both(Rot([0, 0, 0, 0], [1, 0, 25, 0]), Pos([0, 0, 0, 0], [0.6, 0, 0.12, 0], [1, 0, 0.14, 0])) },
                { LegsB, Both(Rot([0, 0, 0, 0], [1, 0, -25, 0]), Pos([0, 0, 0, 0], [0.6, 0, 0.12, 0], [1, 0, 0.14, 0])) },
            }), false),
            new("Jump", Action("Jump", Pos([0, 0, spiderY, 0], [0.4, 0, spiderY - 0.08, 0], [1, 0, spiderY, 0]), Legs(0.06, 0.06, 0.4)), true),
            new("Landing", Action("Landing", Pos([0, 0, spiderY - 0.08, 0], [1, 0, spiderY, 0]), Legs(0.06, 0.06, 0.1)), true),
        };
        CheckActions("spider", s, actions);
        var controller = CreatureController(sp, idle, walk, run, air, swim, actions);
        Write("Spider", CreatureView("Spider", Creature(controller), [spiderBody], [Body], 0.35 - 1));
        Write("BigSpider", Tmpl(new JsonObj { { TemplateKey, ViewFiles.Folder + "/Spider" }, { Name, "BigSpider" }, { Scale, (Num)1.5 } }));
    }
}
