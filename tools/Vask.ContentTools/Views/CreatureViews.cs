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

    private JsonObj CreatureView(string name, List<object?> components, List<object?> children, string[] bones, Num hitOffset, Num? scale = null)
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
        return Tmpl(NodeOf(name, components: comps, children: kids, extra: scale is { } k ? new JsonObj { { Scale, k } } : null));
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
        Num ratY = 0.16;
        var rat = RatBody(ratY, new("#6e6258", "#a39482", "#d8a0a0", "#4e443c"));
        var bigRat = RatBody(ratY, new("#3e3530", "#6a5c50", "#a87878", "#2a2320"));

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
        Write("Rat", CreatureView("Rat", Creature(controller), [rat], [Body], 0.2 - 1));
        Write("BigRat", CreatureView("BigRat", Creature(controller), [bigRat], [Body], 0.2 - 1, 1.55));
    }

    /// <summary>The colours of one kind of rat: its fur, its belly, its bare skin (ears, feet, tail) and the shade of its back.</summary>
    private sealed record RatColours(string Fur, string Belly, string Skin, string Back);

    /// <summary>
    /// The rat's body node: a pear-shaped trunk and a pointed head turned on the lathe, round ears,
    /// bead eyes, whiskers and a tapering tail that curls down; two leg groups of thin jointed legs.
    /// Head and tail ride in the body's mesh: a bite shows as the whole body lunging.
    /// </summary>
    private JsonObj RatBody(Num ratY, RatColours c)
    {
        const string eye = "#0c0a0a";
        var lying = ItemViews.Lying;
        Num[] headTilt = [0.766, 0, 0, 0.6428];
        List<object?> parts =
        [
            // Rump to shoulders along +z; rings a little taller than wide.
            Lathe([(0, -0.215), (0.06, -0.2), (0.096, -0.15), (0.108, -0.07), (0.102, 0.02), (0.084, 0.09), (0.062, 0.14)], 0.92, c.Fur, null, lying, 10),
            Lathe([(0, -0.17), (0.07, -0.13), (0.085, -0.04), (0.075, 0.06), (0.05, 0.12)], 0.8, c.Belly, [0, -0.028, 0], lying, 8),
            Lathe([(0, -0.15), (0.05, -0.12), (0.07, -0.02), (0.05, 0.08)], 0.6, c.Back, [0, 0.062, 0], lying, 8),

            // The head: from the neck to a pointed snout, looking a little down.
            Lathe([(0.056, 0.11), (0.066, 0.16), (0.06, 0.21), (0.042, 0.26), (0.022, 0.305), (0, 0.33)], 0.9, c.Fur, [0, 0.035, 0], headTilt, 9),
            Sphere(0.014, c.Skin, [0, -0.018, 0.322], 6, 4),
            Sphere(0.016, eye, [-0.036, 0.04, 0.218], 6, 4), Sphere(0.016, eye, [0.036, 0.04, 0.218], 6, 4),
            Box([0.16, 0.003, 0.003], "#d8d0c4", [0, -0.012, 0.29], [0, 0.087, 0, 0.9962]),
            Box([0.16, 0.003, 0.003], "#d8d0c4", [0, -0.018, 0.29], [0, -0.087, 0, 0.9962]),
        ];

        // Round ears standing off the back of the head, pink inside a furred rim.
        foreach (var side in new Num[] { -1, 1 })
        {
            var earTurn = Euler(65, side * 45, 0);
            parts.Add(Cyl(0.047, 0.012, c.Fur, [side * 0.05, 0.1, 0.15], earTurn, 8));
            parts.Add(Cyl(0.037, 0.012, c.Skin, [side * 0.052, 0.1, 0.157], earTurn, 8));
            // Haunches over the hind legs.
            parts.Add(Lathe([(0, -0.05), (0.05, -0.03), (0.055, 0.01), (0.035, 0.045), (0, 0.055)], 0.8, c.Fur, [side * 0.062, -0.01, -0.1], lying, 7));
        }

        // The tail: thick at the root, thinning and curling down to the ground and out.
        Num[][] tail = [[0, 0.0, -0.2], [0, -0.045, -0.32], [0.02, -0.09, -0.44], [0.06, -0.12, -0.56], [0.11, -0.13, -0.66], [0.17, -0.125, -0.73]];
        Num[] tailRadius = [0.024, 0.018, 0.013, 0.009, 0.006, 0.003];
        for (var i = 0; i + 1 < tail.Length; i++)
        {
            parts.Add(Limb(tail[i], tail[i + 1], tailRadius[i], tailRadius[i + 1], c.Skin, 5));
        }

        return NodeOf(Body, [0, ratY, 0], components: [Renderer(parts, materials.Painted), Bone(0.1)], children:
        [
            NodeOf("LegsA", components: [Renderer(RatLegs([(-1, 1), (1, -1)], c), materials.Painted, shadows: false)]),
            NodeOf("LegsB", components: [Renderer(RatLegs([(1, 1), (-1, -1)], c), materials.Painted, shadows: false)]),
        ]);
    }

    /// <summary>The legs of one group, by (side, front or hind): a furred upper leg and a bare lower one bent at the knee, a long foot.</summary>
    private static List<object?> RatLegs((int Side, int Front)[] legs, RatColours c)
    {
        var parts = new List<object?>();
        foreach (var (side, front) in legs)
        {
            Num x = side * 0.064;
            if (front > 0)
            {
                parts.Add(Limb([x, -0.03, 0.1], [x * 1.05, -0.1, 0.115], 0.03, 0.018, c.Fur, 6));
                parts.Add(Limb([x * 1.05, -0.1, 0.115], [x * 1.05, -0.15, 0.105], 0.013, 0.01, c.Skin, 5));
                parts.Add(Box([0.03, 0.012, 0.045], c.Skin, [x * 1.05, -0.154, 0.122]));
            }
            else
            {
                parts.Add(Limb([x, -0.03, -0.1], [x * 1.1, -0.095, -0.06], 0.038, 0.022, c.Fur, 6));
                parts.Add(Limb([x * 1.1, -0.095, -0.06], [x * 1.1, -0.15, -0.11], 0.014, 0.011, c.Skin, 5));
                parts.Add(Box([0.032, 0.012, 0.075], c.Skin, [x * 1.1, -0.154, -0.085]));
            }
        }

        return parts;
    }

    // ---------------------------------------------------------------- the spider: a round body and abdomen on eight jointed legs splayed about the body

    private void BuildSpider()
    {
        Num spiderY = 0.3;
        const string sp = "Spider";
        var s = Durations("Actions/Spider");
        var spider = SpiderBody(spiderY, new("#2b2326", "#453a3c", "#b0582a", "#d02a20"));
        var bigSpider = SpiderBody(spiderY, new("#141012", "#262022", "#7a2418", "#e0a020"));

        // A leg in the air bends at the knee, reaching out and up; planted, it stands straight again.
        Poses Knees(Num bend, Num liftedA, Num liftedB)
        {
            var poses = new Poses();
            foreach (var leg in SpiderLegs)
            {
                var at = leg.GroupA ? liftedA : liftedB;
                var keys = new List<Num[]> { new Num[] { 0, 0, leg.Yaw, 0 } };
                if (at - 0.25 > 0)
                {
                    keys.Add([at - 0.25, 0, leg.Yaw, 0]);
                }

                keys.Add([at, 0, leg.Yaw, bend]);
                if (at + 0.25 < 1)
                {
                    keys.Add([at + 0.25, 0, leg.Yaw, 0]);
                }

                keys.Add([1, 0, leg.Yaw, 0]);
                poses[leg.Path] = Rot([.. keys]);
            }

            return poses;
        }

        // Dead, the shins curl in under the body.
        Poses Curled()
        {
            var poses = new Poses();
            foreach (var leg in SpiderLegs)
            {
                poses[leg.Path] = Rot([0, 0, leg.Yaw, 0], [0.6, 0, leg.Yaw, -70], [1, 0, leg.Yaw, -95]);
            }

            return poses;
        }

        Poses Gait(Num lift, Num stride, Num twist, Num bob, Num knee) => new Poses
        {
            { LegsA, StepCycle(lift, stride, 1) },
            { LegsB, StepCycle(lift, stride, -1) },
            {
                Body, Both(Rot([0, 0, twist, 0], [0.5, 0, -twist, 0], [1, 0, twist, 0]),
                    Pos([0, 0, spiderY, 0], [0.25, 0, spiderY + bob, 0], [0.5, 0, spiderY, 0], [0.75, 0, spiderY + bob, 0], [1, 0, spiderY, 0]))
            },
        }.Update(Knees(knee, 0.25, 0.75));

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
        var walk = Clip(sp, "Walk", 0.5, true, Gait(0.025, 0.04, 4, 0.01, 16));
        var run = Clip(sp, "Run", 0.3, true, Gait(0.035, 0.07, 6, 0.02, 22));
        var air = Clip(sp, "Air", 0.6, true, new Poses
        {
            { LegsA, Pos([0, 0, -0.04, 0], [1, 0, -0.04, 0]) },
            { LegsB, Pos([0, 0, -0.04, 0], [1, 0, -0.04, 0]) },
        });
        var swim = Clip(sp, "Swim", 0.4, true, Gait(0.02, 0.06, 0, 0.0, 12).Update(new Poses { { Body, Pos([0, 0, spiderY - 0.1, 0], [1, 0, spiderY - 0.1, 0]) } }));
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
            }.Update(Curled())), false),
            new("Jump", Action("Jump", Pos([0, 0, spiderY, 0], [0.4, 0, spiderY - 0.08, 0], [1, 0, spiderY, 0]), Legs(0.06, 0.06, 0.4)), true),
            new("Landing", Action("Landing", Pos([0, 0, spiderY - 0.08, 0], [1, 0, spiderY, 0]), Legs(0.06, 0.06, 0.1)), true),
        };
        CheckActions("spider", s, actions);
        var controller = CreatureController(sp, idle, walk, run, air, swim, actions);
        Write("Spider", CreatureView("Spider", Creature(controller), [spider], [Body], 0.35 - 1));
        Write("BigSpider", CreatureView("BigSpider", Creature(controller), [bigSpider], [Body], 0.35 - 1, 1.65));
    }

    /// <summary>The colours of one kind of spider: its shell, the lighter rings of its legs, the marks on its back, its eyes.</summary>
    private sealed record SpiderColours(string Chitin, string Band, string Mark, string Eye);

    /// <summary>One of the eight legs: its knee node below its group, the yaw that turns the knee's +x outwards along the leg.</summary>
    private sealed record SpiderLeg(string Name, bool GroupA, Num Side, Num Yaw, Num Z, Num Reach)
    {
        public string Path => (GroupA ? LegsA : LegsB) + "/Knee" + Name;
    }

    // Front legs reach furthest, the middle ones least; the groups alternate like a walker's tetrapods.
    private static readonly SpiderLeg[] SpiderLegs =
    [
        new("L1", true, -1, 45 + 180, 0.08, 1.2), new("L2", false, -1, 15 + 180, 0.03, 1.0), new("L3", true, -1, -15 + 180, -0.02, 0.95), new("L4", false, -1, -45 + 180, -0.07, 1.1),
        new("R1", false, 1, -45, 0.08, 1.2), new("R2", true, 1, -15, 0.03, 1.0), new("R3", false, 1, 15, -0.02, 0.95), new("R4", true, 1, 45, -0.07, 1.1),
    ];

    /// <summary>
    /// The spider's body node: a low head-and-thorax and a big egg-shaped abdomen with marks, eyes,
    /// fangs and palps; eight legs jointed at the knee, the thigh in its group's mesh and the
    /// shin on a knee node of its own that the gait bends.
    /// </summary>
    private JsonObj SpiderBody(Num spiderY, SpiderColours c)
    {
        var lying = ItemViews.Lying;
        List<object?> body =
        [
            Lathe([(0, -0.1), (0.07, -0.085), (0.108, -0.03), (0.112, 0.03), (0.092, 0.09), (0.055, 0.135), (0, 0.155)], 0.62, c.Chitin, [0, 0.01, 0.02], lying, 10),
            Lathe([(0, -0.22), (0.07, -0.2), (0.135, -0.13), (0.165, -0.03), (0.155, 0.06), (0.11, 0.13), (0.045, 0.17), (0, 0.18)], 0.82, c.Chitin, [0, 0.07, -0.3], Euler(80, 0, 0), 12),
            Lathe([(0, -0.012), (0.042, 0), (0, 0.012)], 1, c.Mark, [0, 0.205, -0.24], null, 8),
            Lathe([(0, -0.01), (0.03, 0), (0, 0.01)], 1.6, c.Mark, [0, 0.19, -0.36], Euler(-25, 0, 0), 8),
            Box([0.1, 0.012, 0.024], c.Mark, [-0.045, 0.195, -0.17], Euler(-10, 30, 0)),
            Box([0.1, 0.012, 0.024], c.Mark, [0.045, 0.195, -0.17], Euler(-10, -30, 0)),
            Sphere(0.022, c.Eye, [-0.028, 0.055, 0.125], 6, 3), Sphere(0.022, c.Eye, [0.028, 0.055, 0.125], 6, 3),
            Sphere(0.013, c.Eye, [-0.062, 0.06, 0.1], 5, 2), Sphere(0.013, c.Eye, [0.062, 0.06, 0.1], 5, 2),
            Sphere(0.01, c.Eye, [-0.03, 0.075, 0.095], 5, 2), Sphere(0.01, c.Eye, [0.03, 0.075, 0.095], 5, 2),
        ];

        foreach (var side in new Num[] { -1, 1 })
        {
            // Fangs hang below the eyes, palps reach forward beside them.
            body.Add(Limb([side * 0.028, -0.01, 0.13], [side * 0.022, -0.06, 0.165], 0.024, 0.016, c.Chitin, 6));
            body.Add(Limb([side * 0.022, -0.06, 0.165], [side * 0.012, -0.1, 0.15], 0.012, 0.002, "#0c0a0a", 5));
            body.Add(Limb([side * 0.06, -0.03, 0.12], [side * 0.09, 0.02, 0.2], 0.014, 0.011, c.Chitin, 4));
            body.Add(Limb([side * 0.09, 0.02, 0.2], [side * 0.085, -0.09, 0.25], 0.011, 0.008, c.Band, 4));
        }

        List<object?> Group(bool groupA)
        {
            var thighs = new List<object?>();
            var knees = new List<object?>();
            foreach (var leg in SpiderLegs.Where(l => l.GroupA == groupA))
            {
                Num[] hip = [leg.Side * 0.085, 0, leg.Z];
                var knee = Yawed([0.2 * leg.Reach, 0.16, 0], leg.Yaw, hip);
                thighs.Add(Limb(hip, knee, 0.024, 0.018, c.Chitin, 6));

                // The shin in the knee's frame: +x outwards along the leg, down to the foot on the ground.
                Num[] ankle = [0.15 * leg.Reach, -0.3, 0], foot = [0.24 * leg.Reach, -spiderY - 0.16 + 0.02, 0];
                knees.Add(NodeOf("Knee" + leg.Name, knee, [0, leg.Yaw, 0], components:
                [
                    Renderer([Limb([0, 0, 0], ankle, 0.017, 0.012, c.Chitin, 5), Limb(ankle, foot, 0.011, 0.004, c.Band, 5)], materials.Painted, shadows: false),
                ]));
            }

            return [Renderer(thighs, materials.Painted, shadows: false), knees];
        }

        var a = Group(true);
        var b = Group(false);
        return NodeOf(Body, [0, spiderY, 0], components: [Renderer(body, materials.Painted), Bone(0.15)], children:
        [
            NodeOf("LegsA", components: [(JsonObj)a[0]!], children: (List<object?>)a[1]!),
            NodeOf("LegsB", components: [(JsonObj)b[0]!], children: (List<object?>)b[1]!),
        ]);
    }
}
