/*
 * Writes the content files for item looks: a model template for each piece of gear or shot, and a
 * template for each item lying loose. Build holds it all as tables of parts, made with the shape
 * helpers of ViewSection, and then loops over the tables to write the files. A loose item either
 * refers to a model template by resource name, with an offset and a turn that lay it down, or
 * carries a small shape of its own. The shared materials must exist first, and the SharedMaterials
 * passed in has written them in its constructor.
 */
using Vask.ContentTools.Json;
using Vask.Rpg;
using static Vask.ContentTools.ContentNames;

namespace Vask.ContentTools.Views;

/// <summary>Weapons and items: the models held in the hand, and how each item lies on the ground.</summary>
public sealed class ItemViews(ViewFiles files, SharedMaterials materials) : ViewSection(files)
{
    /// <summary>
    /// Part colours used by several models, so a change here recolours each part that names them.
    /// Colours used for one model only stay as literals in the tables.
    /// </summary>
    public const string Steel = "#c9ced6", Dark = "#4a4d52", Wood = "#7a5230", Leather = "#5b3a22", Gold = "#d8b040";

    /// <summary>
    /// A quaternion in x, y, z, w order: a quarter turn about x, since sin 45° = cos 45° = 0.7071.
    /// It carries +y onto +z, so a part modelled upright lies flat.
    /// </summary>
    public static readonly Num[] Lying = [0.7071, 0, 0, 0.7071];

    /// <summary>
    /// Builds the tables first and writes afterwards. The SpiderSpit row calls Material, so its
    /// Spit material file is written while the table is being built, before the first item file.
    /// Each Write also adds a name to the shared list that ViewGenerator returns.
    /// </summary>
    public void Build()
    {
        // These are references to the material files, not the material data. Both materials are
        // white and differ in gloss, 0.25 for Painted and 0.7 for Metal.
        var painted = materials.Painted;
        var metal = materials.Metal;
        // Lathe rows read: profile of (radius, height), depth, colour, centre, rotation as a
        // quaternion, segments. A turn of [0, 0, -0.7071, 0.7071] carries +y onto +x and the
        // opposite sign carries it onto -x. So the axe bit, centred at x = 0.025 with a profile up
        // to 0.25, reaches x = 0.275, while the spike starts at -0.025 and ends at -0.125. Depth
        // flattens a part: the sword blade is 0.026 in radius across but only about 0.006 deep.
        var weaponModels = new (string Name, List<object?> Parts, JsonObj Material)[]
        {
            // Grip at the origin, the business end along +y.
            ("Sword", [
                Lathe([(0, -0.05), (0.024, -0.04), (0.026, -0.015), (0.012, 0.0)], 1, Dark, null, null, 8),
                Lathe([(0.018, 0.0), (0.016, 0.06), (0.018, 0.12)], 1, Leather, null, null, 8),
                Lathe([(0.012, -0.1), (0.02, -0.085), (0.014, -0.03), (0.016, 0), (0.014, 0.03), (0.02, 0.085), (0.012, 0.1)], 1.3, Dark, [0, 0.135, 0], [0, 0, 0.7071, 0.7071], 6),
                // A four-sided lathe: a blade with a ridge down its middle, tapering to the point.
                Lathe([(0.026, 0.14), (0.025, 0.5), (0.02, 0.72), (0.008, 0.8), (0, 0.83)], 0.22, Steel, null, null, 4),
            ], metal),
            ("TwoHandedAxe", [
                Lathe([(0.02, -0.12), (0.024, -0.1), (0.02, 0.2), (0.022, 0.8), (0.02, 0.92)], 1, Wood, null, null, 7),
                Lathe([(0.026, 0.78), (0.03, 0.8), (0.03, 0.86), (0.026, 0.88)], 1, Dark, null, null, 8),
                // The bit flares from the socket to a broad edge; the back is a short spike.
                Lathe([(0.035, 0.0), (0.05, 0.08), (0.1, 0.19), (0.145, 0.25)], 0.13, Steel, [0.025, 0.83, 0], [0, 0, -0.7071, 0.7071], 4),
                Lathe([(0.03, 0.0), (0.012, 0.08), (0, 0.1)], 0.5, Dark, [-0.025, 0.83, 0], [0, 0, 0.7071, 0.7071], 4),
            ], metal),
            ("Spear", [
                Lathe([(0.017, -0.35), (0.019, -0.3), (0.018, 0.8), (0.016, 1.5)], 1, Wood, null, null, 7),
                Lathe([(0.02, 1.48), (0.024, 1.5), (0.022, 1.58)], 1, Dark, null, null, 8),
                Lathe([(0.012, 1.58), (0.04, 1.64), (0.036, 1.72), (0, 1.84)], 0.28, Steel, null, null, 4),
            ], metal),
            ("Daggers", [
                Lathe([(0.014, 0.0), (0.012, 0.04), (0.014, 0.08)], 1, Leather, null, null, 6),
                Box([0.08, 0.015, 0.025], Dark, [0, 0.08, 0]),
                Lathe([(0.016, 0.085), (0.015, 0.22), (0, 0.32)], 0.3, Steel, null, null, 4),
                Lathe([(0.014, 0.0), (0.012, 0.04), (0.014, 0.08)], 1, Leather, [0.08, 0, 0.05], null, 6),
                Box([0.08, 0.015, 0.025], Dark, [0.08, 0.08, 0.05]),
                Lathe([(0.016, 0.085), (0.015, 0.22), (0, 0.32)], 0.3, Steel, [0.08, 0, 0.05], null, 4),
            ], metal),
            // A round shield facing +z.
            ("Shield", [
                // Dished towards +z, a rim round it and a boss at its middle.
                Lathe([(0.3, 0.0), (0.3, 0.02), (0.25, 0.04), (0.12, 0.055), (0, 0.06)], 1, "#8b2a20", null, [0.7071, 0, 0, 0.7071], 16),
                Lathe([(0.31, -0.005), (0.312, 0.015), (0.296, 0.028)], 1, Dark, null, [0.7071, 0, 0, 0.7071], 16),
                Lathe([(0.075, 0.05), (0.07, 0.07), (0.045, 0.1), (0, 0.11)], 1, Steel, null, [0.7071, 0, 0, 0.7071], 10),
                Lathe([(0.29, -0.008), (0.29, -0.002)], 1, Wood, null, [0.7071, 0, 0, 0.7071], 16),
                Box([0.05, 0.5, 0.012], Gold, [0, 0, 0.052]),
            ], metal),
            // The bow stands along y, held at its middle; its limbs curve back from the grip and recurve at the tips.
            ("Bow", [
                Lathe([(0.02, -0.09), (0.024, -0.06), (0.024, 0.06), (0.02, 0.09)], 0.9, Leather, null, null, 6),
                Limb([0, 0.08, 0], [0, 0.36, -0.05], 0.017, 0.013, Wood, 5, 0.75),
                Limb([0, 0.36, -0.05], [0, 0.6, -0.14], 0.013, 0.009, Wood, 5, 0.75),
                Limb([0, 0.6, -0.14], [0, 0.66, -0.12], 0.009, 0.006, Wood, 4, 0.75),
                Limb([0, -0.08, 0], [0, -0.36, -0.05], 0.017, 0.013, Wood, 5, 0.75),
                Limb([0, -0.36, -0.05], [0, -0.6, -0.14], 0.013, 0.009, Wood, 5, 0.75),
                Limb([0, -0.6, -0.14], [0, -0.66, -0.12], 0.009, 0.006, Wood, 4, 0.75),
                Box([0.005, 1.3, 0.005], "#e8e0c8", [0, 0, -0.128]),
            ], painted),
            ("Crossbow", [
                // The stock thickens to the butt; the prod sweeps back to its tips, strung behind them.
                Lathe([(0.03, -0.06), (0.036, 0.0), (0.03, 0.2), (0.026, 0.46), (0.022, 0.5)], 1.2, Wood, null, null, 6),
                Limb([0, 0.47, 0], [0.17, 0.455, 0], 0.02, 0.016, Dark, 5),
                Limb([0.17, 0.455, 0], [0.33, 0.41, 0], 0.016, 0.01, Dark, 5),
                Limb([0, 0.47, 0], [-0.17, 0.455, 0], 0.02, 0.016, Dark, 5),
                Limb([-0.17, 0.455, 0], [-0.33, 0.41, 0], 0.016, 0.01, Dark, 5),
                Box([0.64, 0.005, 0.005], "#e8e0c8", [0, 0.405, 0]),
                Box([0.03, 0.08, 0.04], Dark, [0, -0.02, 0.04]),
            ], metal),
            ("Helmet", [
                // A dome raised to a low point, a rim round the brow, a ridge from front to back and a nasal.
                Lathe([(0.126, -0.025), (0.128, 0.03), (0.12, 0.085), (0.095, 0.135), (0.055, 0.168), (0, 0.18)], 1.08, Steel, [0, 0.0, -0.005], null, 12),
                Lathe([(0.13, -0.03), (0.132, -0.005), (0.129, 0.01)], 1.08, Dark, [0, 0.0, -0.005], null, 12),
                Box([0.016, 0.03, 0.26], Dark, [0, 0.155, -0.005], Euler(-4, 0, 0)),
                Lathe([(0.012, -0.08), (0.016, -0.03), (0.014, 0.0)], 0.5, Dark, [0, -0.01, 0.132], null, 4),
            ], metal),
            // Worn around the finger, the forearm and the neck: the bone of the limb runs along y.
            ("SilverRing", [
                Cyl(0.023, 0.014, "#e0e4ea", null, null, 10),
                Sphere(0.012, "#4a8ae0", [0, 0, -0.024], 6, 4),
            ], metal),
            ("CopperBracelet", [
                Cyl(0.055, 0.034, "#c0703a", null, null, 12),
                Cyl(0.058, 0.006, "#8a4a22", [0, 0.014, 0], null, 12),
                Cyl(0.058, 0.006, "#8a4a22", [0, -0.014, 0], null, 12),
            ], metal),
            ("BoneAmulet", [
                Cyl(0.066, 0.008, "#3a2c22", [0, 0.004, 0], null, 12),
                Box([0.008, 0.08, 0.005], "#3a2c22", [0, -0.04, 0.12]),
                Sphere(0.012, "#3a2c22", [0, -0.085, 0.124], 6, 4),
                Box([0.038, 0.073, 0.008], "#3a2c22", [0, -0.12, 0.12]),
                Box([0.03, 0.065, 0.016], "#ece4cc", [0, -0.12, 0.126]),
            ], painted),
            // Shells fly along +z.
            ("Arrows", [
                Cyl(0.006, 0.7, Wood, [0, 0, -0.1], [0.7071, 0, 0, 0.7071], 6),
                Cone(0.016, 0.06, Steel, [0, 0, 0.25], [0.7071, 0, 0, 0.7071], 6),
                Box([0.002, 0.03, 0.1], "#e8e8e8", [0, 0, -0.4]),
            ], painted),
            ("Bolts", [
                Cyl(0.008, 0.38, Wood, [0, 0, 0], [0.7071, 0, 0, 0.7071], 6),
                Cone(0.018, 0.05, Steel, [0, 0, 0.21], [0.7071, 0, 0, 0.7071], 6),
            ], painted),
            ("SpiderSpit", [
                Sphere(0.06, "#9bd43a", null, 8, 6),
                Sphere(0.035, "#c8f060", [0, 0, -0.07], 6, 4),
            ], Material("Spit", "#ffffff", 0.6, new() { { nameof(Engine.Rendering.Material.Emission), "#2a4a08" } })),
        };

        // The Model suffix keeps these files apart from the loose items written below: Sword gives
        // Items/SwordModel here and Items/Sword there. Without it the later write would replace
        // the earlier one.
        foreach (var (name, parts, material) in weaponModels)
        {
            // The view component and the renderer sit together on the root node. Each row has at
            // least two parts, so Renderer wraps them in a composite shape.
            Write("Items/" + name + "Model", Tmpl(NodeOf(name + "Model", components: [Typed<WeaponView>(), Renderer(parts, material)])));
        }

        // Loose items: how each lies on the ground (a weapon model laid down, or a small model of its own).
        var loose = new (string Item, string Model, Num[] Position, Num[]? Rotation)[]
        {
            ("Sword", "Sword", [0, 0.03, -0.35], [90, 0, 0]),
            ("TwoHandedAxe", "TwoHandedAxe", [0, 0.04, -0.45], [90, 20, 0]),
            ("Spear", "Spear", [0, 0.03, -0.8], [90, 0, 0]),
            ("Daggers", "Daggers", [0, 0.02, -0.1], [90, 30, 0]),
            ("Shield", "Shield", [0, 0.05, 0], [-80, 0, 0]),
            ("Bow", "Bow", [0, 0.05, 0], [0, 0, 90]),
            ("Crossbow", "Crossbow", [0, 0.06, -0.2], [90, 0, 0]),
            ("Helmet", "Helmet", [0, 0.09, 0], null),
            ("Arrows", "Arrows", [0, 0.03, 0], [0, 30, 0]),
            ("Bolts", "Bolts", [0, 0.03, 0], [0, -20, 0]),
            ("SpiderSpit", "SpiderSpit", [0, 0.06, 0], null),
        };
        // Items with a ground shape of their own, measured up from the ground at y = 0. The apple
        // has radius 0.055 and its centre at 0.055, so it just touches. A coin is 0.012 thick and
        // centred at 0.006, and the one stacked on it is centred at 0.018. The amulet, bracelet
        // and ring also have a worn model above, but it is placed around a limb or neck, so they
        // get a separate shape here.
        var own = new (string Item, List<object?> Parts)[]
        {
            ("Apple", [Sphere(0.055, "#c8281e", [0, 0.055, 0]), Cyl(0.006, 0.04, Wood, [0, 0.12, 0], null, 5),
                       Box([0.03, 0.005, 0.015], "#3f8f2a", [0.018, 0.12, 0])]),
            ("Coins", [Cyl(0.03, 0.012, Gold, [0, 0.006, 0], null, 10), Cyl(0.03, 0.012, Gold, [0.015, 0.018, 0.01], null, 10),
                       Cyl(0.03, 0.012, Gold, [-0.04, 0.006, 0.03], null, 10)]),
            ("RatTail", [Capsule(0.012, 0.22, "#d89a9a", [0, 0.012, 0], [0.7071, 0, 0, 0.7071]),
                         Capsule(0.009, 0.16, "#d89a9a", [0.06, 0.01, 0.16], [0.5, 0.5, 0.5, 0.5])]),
            ("Torch", [Cyl(0.022, 0.5, Wood, [0, 0.022, 0], [0, 0, 0.7071, 0.7071]),
                       Cyl(0.04, 0.12, "#2a2420", [0.28, 0.04, 0], [0, 0, 0.7071, 0.7071])]),
            ("BoneAmulet", [Box([0.02, 0.06, 0.012], "#ece4cc", [0, 0.006, 0], Lying),
                            Cyl(0.06, 0.004, "#3a2c22", [0, 0.002, -0.05], null, 12)]),
            ("CopperBracelet", [Cyl(0.045, 0.025, "#c0703a", [0, 0.012, 0], null, 12)]),
            ("SilverRing", [Cyl(0.018, 0.008, "#e0e4ea", [0, 0.004, 0], null, 10), Sphere(0.008, "#4a8ae0", [0, 0.01, 0.018], 6, 4)]),
            ("LinenShirt", [Box([0.34, 0.05, 0.26], "#d8cfb8", [0, 0.025, 0]), Box([0.12, 0.03, 0.1], "#c8bfa8", [0.12, 0.06, 0.05])]),
            ("LeatherArmor", [Box([0.38, 0.07, 0.3], "#6b4526", [0, 0.035, 0]), Box([0.4, 0.02, 0.04], "#3a2614", [0, 0.075, 0.06]),
                              Box([0.4, 0.02, 0.04], "#3a2614", [0, 0.075, -0.06])]),
        };

        // Reuses the models by reference, so a change to a model shows on the ground too. The
        // offset brings a long weapon back over the item's origin: the sword spans -0.05 to 0.83
        // along y, the 90° turn about x puts that on z, and the shift of -0.35 leaves it from -0.4
        // to 0.48.
        foreach (var (item, model, pos, rot) in loose)
        {
            // The reference needs the full resource name with the Views folder in front, whereas
            // Write adds that folder itself. The path comes from the model column, not the item
            // column, so an item can borrow a model with another name.
            var child = new JsonObj { { TemplateKey, $"{ViewFiles.Folder}/Items/{model}Model" }, { Name, "Model" }, { Position, L(pos) } };
            // Helmet and SpiderSpit have no turn, and then the key is left out of the file.
            if (rot is { Length: > 0 })
            {
                // Three Euler angles in degrees, because this is a node; the rotations of shapes
                // in the tables above are quaternions with four values.
                child[Rotation] = L(rot);
            }

            // Only the name of the model goes into this file. Nothing is read back, so a misspelt
            // model name in the table would not stop the run here.
            Write("Items/" + item, LooseView(item, [child]));
        }

        // These all use the painted material, even the bracelet and the ring, whose worn models
        // are metal.
        foreach (var (item, parts) in own)
        {
            // The shape goes on a child named Model instead of on the root, which gives these
            // items the same layout as those that refer to a model template.
            Write("Items/" + item, LooseView(item, [NodeOf("Model", components: [Renderer(parts, painted)])]));
        }
    }

    /// <summary>
    /// Wraps the children in a root node that carries the ObjectView. The root has no position or
    /// rotation of its own: the offset that lays a model down stays on the child, so placing the
    /// root does not undo it.
    /// </summary>
    private static JsonObj LooseView(string name, List<object?> children)
        => Tmpl(NodeOf(name, components: [Typed<ObjectView>()], children: children));
}
