/*
 * Reads the humanoid's model and walking clips and writes generated clips, an animation controller
 * and the finished body template. Build drives it in a fixed order: base clips and action lengths
 * are loaded into fields first, then Actions makes the one-shot clips, BuildController adds the
 * stance and looping states, and BuildBody attaches the controller to the body. The pose methods
 * work in key lists of time, x, y, z, with time running from 0 to 1 of a clip's length. Node paths
 * tie the parts together: the same strings name curves in clips, keys in _nodes and targets of
 * mounts, so a renamed model node must be changed here too.
 */
using Vask.ContentTools.Json;
using Vask.Engine.Animation;
using Vask.Engine.Rendering;
using Vask.Rpg;
using static Vask.ContentTools.ContentNames;

namespace Vask.ContentTools.Views;

/// <summary>
/// The humanoid: the body of content/Models/Humanoid.json with bones, mount points and cloth
/// variants added; its walking clips reused with the arms held per stance; its actions.
/// </summary>
public sealed class HumanoidView(ViewFiles files, SharedMaterials materials, IReadOnlyList<object?> hitEffects) : ViewSection(files)
{
    /// <summary>
    /// Paths run from the body's root without naming it. They must spell the node names of the
    /// model, because _nodes is filled from those names and a lookup of an unknown path throws.
    /// </summary>
    private const string Hips = "Hips";
    private const string Spine = "Hips/Spine";
    private const string Chest = "Hips/Spine/Chest";
    private const string Head = "Hips/Spine/Chest/Neck/Head";
    private const string UaL = Chest + "/UpperArm_L", UaR = Chest + "/UpperArm_R";
    private const string LaL = UaL + "/LowerArm_L", LaR = UaR + "/LowerArm_R";
    private const string UlL = "Hips/UpperLeg_L", UlR = "Hips/UpperLeg_R";
    private const string LlL = UlL + "/LowerLeg_L", LlR = UlR + "/LowerLeg_R";
    private const string Hc = "Humanoid";
    /// <summary>
    /// Height of the hips when standing. Position keys set the hips outright, not relative to the
    /// model, so poses that lower the body subtract from this value and return to it in their last
    /// key.
    /// </summary>
    private static readonly Num Stand = 0.95;
    /// <summary>
    /// The order matters: the clips made from this list are handed to ForwardBlend by index, from
    /// walking backwards through standing still to running.
    /// </summary>
    private static readonly string[] Bases = ["WalkBack", "Idle", "Walk", "Run"];

    // Arms held still per stance (upper and lower arm, left and right); negative x raises an arm forward.
    private static readonly Dictionary<string, (string Path, Num[] Angles)[]> Stances = new()
    {
        ["OneHand"] = [(UaR, [-30, 0, 12]), (LaR, [-60, 0, 0]), (UaL, [-12, 0, -10]), (LaL, [-35, 0, 0])],
        ["TwoHand"] = [(UaR, [-42, 0, -12]), (LaR, [-48, 0, 0]), (UaL, [-50, 0, 18]), (LaL, [-45, 0, 0])],
        ["Bow"] = [(UaL, [-78, 0, 4]), (LaL, [-4, 0, 0]), (UaR, [-20, 0, 8]), (LaR, [-40, 0, 0])],
        ["Crossbow"] = [(UaR, [-48, 0, -8]), (LaR, [-55, 0, 0]), (UaL, [-62, 0, 16]), (LaL, [-30, 0, 0])],
        ["Fists"] = [(UaR, [-28, 0, 14]), (LaR, [-118, 0, 0]), (UaL, [-28, 0, -14]), (LaL, [-118, 0, 0])],
    };

    /// <summary>
    /// Filled by Build before StanceClip reads it. The curve objects in it are shared by the stance
    /// clips made from them, so changing one in place would alter the stances built afterwards.
    /// </summary>
    private readonly Dictionary<string, JsonObj> _baseClips = [];
    /// <summary>
    /// Nodes of the cloned body by path, with the root under the empty path. The values are the
    /// live nodes, so a change made through this map ends up in the written template.
    /// </summary>
    private readonly Dictionary<string, JsonObj> _nodes = [];
    /// <summary>
    /// Length of each action by its trigger. HClip throws for a trigger that is not in here, so it
    /// has to be loaded before Actions runs.
    /// </summary>
    private Dictionary<string, Num> _h = [];

    /// <summary>
    /// Runs the whole build once. The steps depend on each other through the fields, so they cannot
    /// be reordered: Actions needs the lengths, the controller needs the actions and the base
    /// clips, and the body needs the controller.
    /// </summary>
    public void Build()
    {
        var model = Files.Read("Models/Humanoid");
        foreach (var b in Bases)
        {
            _baseClips[b] = Files.Read($"Animation/Humanoid/{b}");
        }

        _h = Durations("Actions/Humanoid");
        var actions = Actions();
        var controller = BuildController(actions);
        BuildBody(model, controller);
    }

    private JsonObj StanceClip(string stance, string baseName)
    {
        // A walking clip of the body with the arms held as the stance holds them.
        var src = _baseClips[baseName];
        var arms = Stances[stance];
        // Curves of the four arm segments are dropped before the held ones are added, otherwise a
        // path would have two curves in the same clip. Legs, hips and the other curves pass
        // through unchanged.
        var curves = src.List(nameof(AnimationClip.Curves)).Cast<JsonObj>()
            .Where(c => !arms.Any(a => a.Path == c.Str(nameof(NodeCurve.Path))))
            .Select(c => (object?)c).ToList();
        var length = src.Number(nameof(AnimationClip.Length));
        foreach (var (path, v) in arms)
        {
            // Two equal keys, at the start and at the end, keep the segment still over the whole
            // loop. The times here are in the clip's own units, not the 0 to 1 used by the poses.
            curves.Add(Curve(path, [[0, v[0], v[1], v[2]], [length, v[0], v[1], v[2]]]));
        }

        // The stance and the base clip make the name, so Bow and Walk give BowWalk.
        var name = stance + baseName;
        Write($"Animation/Humanoid/{name}", new JsonObj
        {
            { TypeKey, Of<AnimationClip>() },
            { nameof(AnimationClip.Length), length },
            { nameof(AnimationClip.Loop), true },
            { nameof(AnimationClip.Curves), curves },
        });
        // Write takes a path inside the output folder, while a reference to the result needs that
        // folder in front. The base clips in BuildController are referenced without it because
        // they are existing content.
        return Asset($"{ViewFiles.Folder}/Animation/Humanoid/{name}");
    }

    /// <summary>
    /// Writes four clips as a side effect, one for each entry of Bases, and blends them in that
    /// order.
    /// </summary>
    private JsonObj StanceBlend(string stance)
    {
        var clips = Bases.Select(b => StanceClip(stance, b)).ToArray();
        return ForwardBlend(clips[0], clips[1], clips[2], clips[3]);
    }

    /// <summary>
    /// The stance as held poses, for an action that moves only some of the arm segments and leaves
    /// the others where the stance has them.
    /// </summary>
    private static Poses ArmsOf(string stance)
    {
        var poses = new Poses();
        foreach (var (path, v) in Stances[stance])
        {
            poses[path] = Hold(v[0], v[1], v[2]);
        }

        return poses;
    }

    private static Num[] Angles(string stance, string path, Num[] otherwise)
        => Stances[stance].Where(a => a.Path == path).Select(a => a.Angles).DefaultIfEmpty(otherwise).First();

    /// <summary>
    /// Takes the length from the action's definition, so the motion is stretched to fit it and the
    /// poses can stay in fractions.
    /// </summary>
    private JsonObj HClip(string trigger, Poses poses, bool loop = false) => Clip(Hc, trigger, _h[trigger], loop, poses);

    /// <summary>
    /// Builds a weapon swing from keys for the right arm, its forearm and the chest, and derives
    /// the left arm. Callers start and end the right arm at the angles of the matching stance, such
    /// as -30, 0, 12 for OneHand, so that the swing leaves and rejoins the held pose without a
    /// jump.
    /// </summary>
    private JsonObj Swing(string trigger, Num[][] armFrames, Num[][] lowerFrames, Num[][] chestFrames, Poses? extra = null, bool twoHanded = false)
    {
        var poses = new Poses { { UaR, Rot(armFrames) }, { LaR, Rot(lowerFrames) }, { Chest, Rot(chestFrames) } };
        if (twoHanded)
        {
            // The left hand follows the right one on the haft.
            poses[UaL] = Rot(armFrames.Select(f => new[] { f[0], f[1], -f[2], -f[3] + 20 }).ToArray());
            // The forearm bends exactly as the right one does. For the upper arm above, y and z
            // are mirrored and 20 degrees added to z, so a right arm key of -42, 0, -12 becomes
            // -42, 0, 32 on the left.
            poses[LaL] = Rot(lowerFrames);
        }
        else
        {
            // These are the left arm angles of the OneHand stance, repeated here, so a change to
            // that stance has to be made in both places.
            poses[UaL] = Hold(-12, 0, -10);
            poses[LaL] = Hold(-35);
        }

        // Extra poses go in last. Lunge brings the hips and legs, which a swing does not touch
        // itself.
        poses.Update(extra ?? []);
        return HClip(trigger, poses);
    }

    /// <summary>
    /// A step into the blow: at 45% the hips are 0.08 lower and 0.08 further forward. The left
    /// thigh lifts by 30 degrees and its knee bends back by the same 30, which keeps the shin
    /// upright while the right leg trails.
    /// </summary>
    private static Poses Lunge() => new()
    {
        { Hips, Pos([0, 0, Stand, 0], [0.45, 0, Stand - 0.08, 0.08], [1, 0, Stand, 0]) },
        { UlL, Rot([0, 0, 0, 0], [0.45, -30, 0, 0], [1, 0, 0, 0]) },
        { LlL, Rot([0, 0, 0, 0], [0.45, 30, 0, 0], [1, 0, 0, 0]) },
        { UlR, Rot([0, 0, 0, 0], [0.45, 15, 0, 0], [1, 0, 0, 0]) },
    };

    /// <summary>
    /// The striking arm goes from the Fists guard to nearly straight at 35% and back, while the
    /// other arm keeps its guard. The caller gives the chest's turn with a sign that fits the hand:
    /// -25 for the right, 25 for the left.
    /// </summary>
    private JsonObj Punch(string trigger, string upper, string lower, string otherUpper, string otherLower, Num chestYaw)
    {
        // The outward tilt has opposite signs on the two arms. The 14, -28 and -118 used here
        // repeat the Fists stance, so the punch starts and ends in that guard.
        Num side = upper == UaR ? 14 : -14;
        return HClip(trigger, new Poses
        {
            { upper, Rot([0, -28, 0, side], [0.35, -88, 0, 0], [0.55, -85, 0, 0], [1, -28, 0, side]) },
            { lower, Rot([0, -118, 0, 0], [0.35, -5, 0, 0], [0.55, -10, 0, 0], [1, -118, 0, 0]) },
            { otherUpper, Hold(-28, 0, upper == UaR ? -14 : 14) },
            { otherLower, Hold(-118) },
            { Chest, Rot([0, 0, 0, 0], [0.35, 0, chestYaw, 0], [1, 0, 0, 0]) },
        });
    }

    /// <summary>
    /// The knee folds to 80 degrees at 25% while the thigh rises, then snaps almost straight at
    /// 45%, when the thigh is at its highest. The spine leans back at the same moment as a
    /// counterweight, and the standing leg gives a little.
    /// </summary>
    private JsonObj Kick(string trigger, string upper, string lower, string other) => HClip(trigger, new Poses
    {
        { upper, Rot([0, 0, 0, 0], [0.25, -40, 0, 0], [0.45, -85, 0, 0], [0.7, -30, 0, 0], [1, 0, 0, 0]) },
        { lower, Rot([0, 0, 0, 0], [0.25, 80, 0, 0], [0.45, 5, 0, 0], [0.7, 40, 0, 0], [1, 0, 0, 0]) },
        { other, Rot([0, 0, 0, 0], [0.45, 10, 0, 0], [1, 0, 0, 0]) },
        { Spine, Rot([0, 0, 0, 0], [0.45, -15, 0, 0], [1, 0, 0, 0]) },
        { UaR, Hold(-28, 0, 25) },
        { LaR, Hold(-100) },
        { UaL, Hold(-28, 0, -25) },
        { LaL, Hold(-100) },
    });

    /// <summary>
    /// Lean is in degrees about x and z, shift is a distance along x and z, and both peak at 40%.
    /// DodgeRight passes (0, -25) and (0.25, 0), so the hips then tilt -25 about z and stand at
    /// 0.25, 0.70, 0. Rotation and position of the hips are joined by Both because a pose set has
    /// one entry for a path.
    /// </summary>
    private JsonObj Dodge(string trigger, (Num X, Num Z) lean, (Num X, Num Z) shift) => HClip(trigger, new Poses
    {
        {
            Hips, Both(Rot([0, 0, 0, 0], [0.4, lean.X, 0, lean.Z], [1, 0, 0, 0]),
                Pos([0, 0, Stand, 0], [0.4, shift.X, Stand - 0.25, shift.Z], [1, 0, Stand, 0]))
        },
        { UlL, Rot([0, 0, 0, 0], [0.4, -55, 0, 0], [1, 0, 0, 0]) },
        { LlL, Rot([0, 0, 0, 0], [0.4, 80, 0, 0], [1, 0, 0, 0]) },
        { UlR, Rot([0, 0, 0, 0], [0.4, -40, 0, 0], [1, 0, 0, 0]) },
        { LlR, Rot([0, 0, 0, 0], [0.4, 70, 0, 0], [1, 0, 0, 0]) },
        { UaR, Hold(-40, 0, 30) },
        { UaL, Hold(-40, 0, -30) },
    });

    /// <summary>
    /// Starts already bent, sinks to the full depth at the time given and then straightens. The leg
    /// angles are written for a depth of 0.3 and scale with it: Landing, with 0.15, starts with the
    /// hips at 0.86 and thighs at -25, and reaches 0.80 and -35 at 20%. The time must lie between 0
    /// and 1 to keep the keys in order.
    /// </summary>
    private JsonObj Crouch(string trigger, Num depth, Num at) => HClip(trigger, new Poses
    {
        { Hips, Pos([0, 0, Stand - (depth * 0.6), 0], [at, 0, Stand - depth, 0], [1, 0, Stand, 0]) },
        { UlL, Rot([0, -50 * depth / 0.3, 0, 0], [at, -70 * depth / 0.3, 0, 0], [1, 0, 0, 0]) },
        { UlR, Rot([0, -50 * depth / 0.3, 0, 0], [at, -70 * depth / 0.3, 0, 0], [1, 0, 0, 0]) },
        { LlL, Rot([0, 80 * depth / 0.3, 0, 0], [at, 110 * depth / 0.3, 0, 0], [1, 0, 0, 0]) },
        { LlR, Rot([0, 80 * depth / 0.3, 0, 0], [at, 110 * depth / 0.3, 0, 0], [1, 0, 0, 0]) },
        { Spine, Rot([0, 20, 0, 0], [at, 30, 0, 0], [1, 0, 0, 0]) },
        { UaR, Rot([0, -30, 0, 20], [1, 0, 0, 5]) },
        { UaL, Rot([0, -30, 0, -20], [1, 0, 0, -5]) },
    });

    /// <summary>
    /// The left arm and the right leg run slightly behind their opposites, so the body pulls itself
    /// up hand over hand. Climb and ClimbBig share these keys and differ only in the length looked
    /// up by trigger.
    /// </summary>
    private JsonObj Climb(string trigger) => HClip(trigger, new Poses
    {
        { UaR, Rot([0, 0, 0, 5], [0.2, -170, 0, 5], [0.5, -120, 0, 10], [0.8, -40, 0, 10], [1, 0, 0, 5]) },
        { UaL, Rot([0, 0, 0, -5], [0.3, -170, 0, -5], [0.6, -110, 0, -10], [0.85, -40, 0, -10], [1, 0, 0, -5]) },
        { LaR, Rot([0, 0, 0, 0], [0.5, -60, 0, 0], [1, 0, 0, 0]) },
        { LaL, Rot([0, 0, 0, 0], [0.6, -60, 0, 0], [1, 0, 0, 0]) },
        { UlL, Rot([0, 0, 0, 0], [0.45, -80, 0, 0], [0.8, -20, 0, 0], [1, 0, 0, 0]) },
        { LlL, Rot([0, 0, 0, 0], [0.45, 100, 0, 0], [0.8, 20, 0, 0], [1, 0, 0, 0]) },
        { UlR, Rot([0, 0, 0, 0], [0.6, -50, 0, 0], [1, 0, 0, 0]) },
        { LlR, Rot([0, 0, 0, 0], [0.6, 80, 0, 0], [1, 0, 0, 0]) },
        { Spine, Rot([0, 0, 0, 0], [0.5, 25, 0, 0], [1, 0, 0, 0]) },
    });

    /// <summary>
    /// The strength scales the bend of the trunk and head, the spread of the arms and the movement
    /// of the hips. At 2, as in BigHit, the spine bends by -36 instead of -18 and the hips go 0.1
    /// down and 0.2 back.
    /// </summary>
    private JsonObj Recoil(string trigger, Num strength) => HClip(trigger, new Poses
    {
        { Spine, Rot([0, 0, 0, 0], [0.25, -18 * strength, 0, 0], [1, 0, 0, 0]) },
        { Chest, Rot([0, 0, 0, 0], [0.25, -10 * strength, 12 * strength, 0], [1, 0, 0, 0]) },
        { Head, Rot([0, 0, 0, 0], [0.2, -20 * strength, 0, 0], [1, 0, 0, 0]) },
        { UaR, Rot([0, 0, 0, 5], [0.25, -20, 0, 25 * strength], [1, 0, 0, 5]) },
        { UaL, Rot([0, 0, 0, -5], [0.25, -20, 0, -25 * strength], [1, 0, 0, -5]) },
        { Hips, Pos([0, 0, Stand, 0], [0.3, 0, Stand - (0.05 * strength), -0.1 * strength], [1, 0, Stand, 0]) },
    });

    /// <summary>
    /// Moves the arms through a reaching pose, such as a hand to the back or hip, to the arms of a
    /// stance, or to loosely hanging arms when the stance is null. For IdleToMeleeOneHand the right
    /// upper arm passes 10, 0, -25 at 45% and ends at -30, 0, 12.
    /// </summary>
    private JsonObj StanceChange(string trigger, (string Path, Num[] Angles)[] reach, string? stance)
    {
        (string Path, Num[] Angles)[] idle = [(UaR, [0, 0, 5]), (LaR, [-10, 0, 0]), (UaL, [0, 0, -5]), (LaL, [-10, 0, 0])];
        var end = stance is null ? idle : Stances[stance];
        var poses = new Poses();
        foreach (var path in new[] { UaR, LaR, UaL, LaL })
        {
            var e = end.Where(a => a.Path == path).Select(a => a.Angles).DefaultIfEmpty([0, 0, 0]).First();
            // A segment without a reach uses its end angles here too, so it arrives at 45% and
            // then waits for the rest. An empty reach therefore gives a plain move into the
            // stance.
            var mid = reach.Where(a => a.Path == path).Select(a => a.Angles).DefaultIfEmpty(e).First();
            poses[path] = Rot([0, 0, 0, 0], [0.45, mid[0], mid[1], mid[2]], [1, e[0], e[1], e[2]]);
        }

        return HClip(trigger, poses);
    }

    /// <summary>
    /// Makes the clip for each trigger and pairs it with that trigger for the controller. The name
    /// is given twice in an entry, once for the action and once to find the length and name the
    /// clip, and the two must agree.
    /// </summary>
    private List<ActionClip> Actions()
    {
        // The A swings are raised overhead and come down, the B swings sweep across through z. The
        // wind-up peaks at 35 to 45% and the blow lands at 60 to 65%, with the chest turning ahead
        // of it and then through. The power versions reach further and add the lunge.
        var actions = new List<ActionClip>
        {
            new("Attack1H_A", Swing("Attack1H_A", [[0, -30, 0, 12], [0.35, -155, 0, 25], [0.6, -45, 0, -25], [1, -30, 0, 12]],
                [[0, -60, 0, 0], [0.35, -40, 0, 0], [0.6, -10, 0, 0], [1, -60, 0, 0]],
                [[0, 0, 0, 0], [0.35, -5, -25, 0], [0.6, 10, 30, 0], [1, 0, 0, 0]]), true),
            new("Attack1H_B", Swing("Attack1H_B", [[0, -30, 0, 12], [0.35, -80, 0, 75], [0.6, -85, 0, -35], [1, -30, 0, 12]],
                [[0, -60, 0, 0], [0.35, -30, 0, 0], [0.6, -5, 0, 0], [1, -60, 0, 0]],
                [[0, 0, 0, 0], [0.35, 0, 35, 0], [0.6, 0, -35, 0], [1, 0, 0, 0]]), true),
            new("Power1H_A", Swing("Power1H_A", [[0, -30, 0, 12], [0.4, -175, 0, 10], [0.62, -30, 0, -10], [1, -30, 0, 12]],
                [[0, -60, 0, 0], [0.4, -50, 0, 0], [0.62, 0, 0, 0], [1, -60, 0, 0]],
                [[0, 0, 0, 0], [0.4, -12, -15, 0], [0.62, 25, 10, 0], [1, 0, 0, 0]], Lunge()), true),
            new("Power1H_B", Swing("Power1H_B", [[0, -30, 0, 12], [0.4, -90, 0, 95], [0.62, -90, 0, -50], [1, -30, 0, 12]],
                [[0, -60, 0, 0], [0.4, -20, 0, 0], [0.62, 0, 0, 0], [1, -60, 0, 0]],
                [[0, 0, 0, 0], [0.4, 0, 50, 0], [0.62, 5, -50, 0], [1, 0, 0, 0]], Lunge()), true),
            new("Attack2H_A", Swing("Attack2H_A", [[0, -42, 0, -12], [0.4, -160, 0, 10], [0.65, -40, 0, -30], [1, -42, 0, -12]],
                [[0, -48, 0, 0], [0.4, -40, 0, 0], [0.65, -10, 0, 0], [1, -48, 0, 0]],
                [[0, 0, 0, 0], [0.4, -8, -20, 0], [0.65, 18, 25, 0], [1, 0, 0, 0]], null, true), true),
            new("Attack2H_B", Swing("Attack2H_B", [[0, -42, 0, -12], [0.4, -85, 0, 60], [0.65, -85, 0, -45], [1, -42, 0, -12]],
                [[0, -48, 0, 0], [0.4, -25, 0, 0], [0.65, -5, 0, 0], [1, -48, 0, 0]],
                [[0, 0, 0, 0], [0.4, 0, 45, 0], [0.65, 0, -40, 0], [1, 0, 0, 0]], null, true), true),
            new("Power2H_A", Swing("Power2H_A", [[0, -42, 0, -12], [0.45, -178, 0, 0], [0.65, -25, 0, -15], [1, -42, 0, -12]],
                [[0, -48, 0, 0], [0.45, -55, 0, 0], [0.65, 0, 0, 0], [1, -48, 0, 0]],
                [[0, 0, 0, 0], [0.45, -15, -10, 0], [0.65, 30, 10, 0], [1, 0, 0, 0]], Lunge(), true), true),
            new("Power2H_B", Swing("Power2H_B", [[0, -42, 0, -12], [0.45, -90, 0, 90], [0.65, -90, 0, -60], [1, -42, 0, -12]],
                [[0, -48, 0, 0], [0.45, -20, 0, 0], [0.65, 0, 0, 0], [1, -48, 0, 0]],
                [[0, 0, 0, 0], [0.45, 0, 60, 0], [0.65, 5, -60, 0], [1, 0, 0, 0]], Lunge(), true), true),
        };

        (string, Num[])[] backReach = [(UaR, [-165, 0, -15]), (LaR, [-70, 0, 0])];
        (string, Num[])[] hipReach = [(UaR, [10, 0, -25]), (LaR, [-40, 0, 0])];
        (string, Num[])[] leftBackReach = [(UaL, [-165, 0, 15]), (LaL, [-70, 0, 0]), (UaR, [-20, 0, 5])];

        // Falls backwards and stays down: unlike the other actions, the last keys leave the body
        // lying, with the hips turned to -90 and only 0.16 above the ground. It is also the one
        // action entered with false below.
        var death = HClip("FatalHit", new Poses
        {
            {
                Hips, Both(Rot([0, 0, 0, 0], [0.35, -25, 0, 5], [0.7, -88, 0, 10], [1, -90, 0, 10]),
                    Pos([0, 0, Stand, 0], [0.35, 0, 0.75, -0.15], [0.7, 0, 0.2, -0.45], [1, 0, 0.16, -0.5]))
            },
            { UlL, Rot([0, 0, 0, 0], [0.35, -30, 0, 0], [1, -10, 0, -15]) },
            { LlL, Rot([0, 0, 0, 0], [0.35, 40, 0, 0], [1, 10, 0, 0]) },
            { UlR, Rot([0, 0, 0, 0], [0.35, -50, 0, 0], [1, -25, 0, 10]) },
            { LlR, Rot([0, 0, 0, 0], [0.35, 60, 0, 0], [1, 30, 0, 0]) },
            { UaR, Rot([0, 0, 0, 5], [0.5, -60, 0, 40], [1, -10, 0, 75]) },
            { UaL, Rot([0, 0, 0, -5], [0.5, -60, 0, -40], [1, -10, 0, -80]) },
            { Head, Rot([0, 0, 0, 0], [0.7, -15, 0, 0], [1, 5, 25, 0]) },
        });

        // The left arm keeps the Bow stance while the right arm and the chest get keys in place of
        // their holds. The right forearm folds to -150 at 60% to draw, and opens again from there.
        var shootBow = ArmsOf("Bow").Update(new Poses
        {
            { UaR, Rot([0, -20, 0, 8], [0.2, -85, 0, -10], [0.6, -88, 0, 30], [0.7, -80, 0, 40], [1, -20, 0, 8]) },
            { LaR, Rot([0, -40, 0, 0], [0.2, -40, 0, 0], [0.6, -150, 0, 0], [0.7, -120, 0, 0], [1, -40, 0, 0]) },
            { Chest, Rot([0, 0, 0, 0], [0.5, 0, -30, 0], [1, 0, 0, 0]) },
        });
        var shootCrossbow = new Poses();
        foreach (var (p, v) in Stances["Crossbow"])
        {
            // The stance is held until halfway, then each arm segment jerks by -18 degrees about x
            // within 8% of the clip and settles back. The right upper arm goes from -48 to -66 and
            // returns to -48.
            shootCrossbow[p] = Rot([0, v[0], v[1], v[2]], [0.5, v[0], v[1], v[2]], [0.58, v[0] - 18, v[1], v[2]], [1, v[0], v[1], v[2]]);
        }

        shootCrossbow[Chest] = Rot([0, 0, 0, 0], [0.55, 0, 0, 0], [0.6, -8, 0, 0], [1, 0, 0, 0]);

        // The A and B forms of punches and kicks swap the sides. The A shots have to be made here
        // before the loop below, which reads their written clips back.
        actions.AddRange(
        [
            new("Punch_A", Punch("Punch_A", UaR, LaR, UaL, LaL, -25), true),
            new("Punch_B", Punch("Punch_B", UaL, LaL, UaR, LaR, 25), true),
            new("Kick_A", Kick("Kick_A", UlR, LlR, UlL), true),
            new("Kick_B", Kick("Kick_B", UlL, LlL, UlR), true),
            new("ShootBow_A", HClip("ShootBow_A", shootBow), true),
            new("ShootCrossbow_A", HClip("ShootCrossbow_A", shootCrossbow), true),
            new("DodgeRight", Dodge("DodgeRight", (0, -25), (0.25, 0)), true),
            new("DodgeLeft", Dodge("DodgeLeft", (0, 25), (-0.25, 0)), true),
            new("DodgeForward", Dodge("DodgeForward", (35, 0), (0, 0.2)), true),
            new("DodgeBack", Dodge("DodgeBack", (-20, 0), (0, -0.2)), true),
            new("Jump", Crouch("Jump", 0.25, 0.35), true),
            new("Landing", Crouch("Landing", 0.15, 0.2), true),
            new("LandingHard", Crouch("LandingHard", 0.35, 0.3), true),
            new("Climb", Climb("Climb"), true),
            new("ClimbBig", Climb("ClimbBig"), true),
            new("Hit", Recoil("Hit", 1.0), true),
            new("BigHit", Recoil("BigHit", 2.0), true),
            new("FatalHit", death, false),
            new("BlockBySword", HClip("BlockBySword", new Poses
            {
                { UaR, Rot([0, -30, 0, 12], [0.3, -95, 0, -30], [0.75, -95, 0, -30], [1, -30, 0, 12]) },
                { LaR, Rot([0, -60, 0, 0], [0.3, -30, 0, 0], [0.75, -30, 0, 0], [1, -60, 0, 0]) },
                { UaL, Hold(-12, 0, -10) },
                { LaL, Hold(-35) },
            }), true),
            new("BlockByShield", HClip("BlockByShield", new Poses
            {
                { UaL, Rot([0, -12, 0, -10], [0.3, -70, 0, 15], [0.75, -70, 0, 15], [1, -12, 0, -10]) },
                { LaL, Rot([0, -35, 0, 0], [0.3, -70, 0, 0], [0.75, -70, 0, 0], [1, -35, 0, 0]) },
                { UaR, Hold(-30, 0, 12) },
                { LaR, Hold(-60) },
            }), true),
            new("PickUp", HClip("PickUp", new Poses
            {
                { Spine, Rot([0, 0, 0, 0], [0.45, 55, 0, 0], [1, 0, 0, 0]) },
                { Hips, Pos([0, 0, Stand, 0], [0.45, 0, Stand - 0.2, -0.08], [1, 0, Stand, 0]) },
                { UlL, Rot([0, 0, 0, 0], [0.45, -45, 0, 0], [1, 0, 0, 0]) },
                { LlL, Rot([0, 0, 0, 0], [0.45, 70, 0, 0], [1, 0, 0, 0]) },
                { UlR, Rot([0, 0, 0, 0], [0.45, -45, 0, 0], [1, 0, 0, 0]) },
                { LlR, Rot([0, 0, 0, 0], [0.45, 70, 0, 0], [1, 0, 0, 0]) },
                { UaR, Rot([0, 0, 0, 5], [0.45, -70, 0, 0], [1, 0, 0, 5]) },
            }), true),
            new("Drop", HClip("Drop", new Poses
            {
                { UaR, Rot([0, 0, 0, 5], [0.4, -60, 0, 10], [1, 0, 0, 5]) },
                { LaR, Rot([0, 0, 0, 0], [0.4, -30, 0, 0], [1, 0, 0, 0]) },
                { Spine, Rot([0, 0, 0, 0], [0.4, 20, 0, 0], [1, 0, 0, 0]) },
            }), true),
            new("IdleToMeleeFighting", StanceChange("IdleToMeleeFighting", [], "Fists"), true),
            new("IdleToMeleeOneHand", StanceChange("IdleToMeleeOneHand", hipReach, "OneHand"), true),
            new("IdleToMeleeTwoHand", StanceChange("IdleToMeleeTwoHand", backReach, "TwoHand"), true),
            new("IdleToRangeBow", StanceChange("IdleToRangeBow", leftBackReach, "Bow"), true),
            new("IdleToRangeCrossbow", StanceChange("IdleToRangeCrossbow", backReach, "Crossbow"), true),
            new("MeleeFightingToIdle", StanceChange("MeleeFightingToIdle", [], null), true),
            new("MeleeOneHandToIdle", StanceChange("MeleeOneHandToIdle", hipReach, null), true),
            new("MeleeTwoHandToIdle", StanceChange("MeleeTwoHandToIdle", backReach, null), true),
            new("RangeBowToIdle", StanceChange("RangeBowToIdle", leftBackReach, null), true),
            new("RangeCrossbowToIdle", StanceChange("RangeCrossbowToIdle", backReach, null), true),
        ]);

        // The second variants of the shots play the first ones' motion at their own length.
        foreach (var (second, first) in new[] { ("ShootBow_B", "ShootBow_A"), ("ShootCrossbow_B", "ShootCrossbow_A") })
        {
            // Read back from the output folder, where building the first variant has already put
            // it. The object is then changed and written under the second name.
            var c = Files.Read($"{ViewFiles.Folder}/Animation/Humanoid/{first}");
            // Written key times are in the clip's units, so they must grow with its length. If the
            // first shot lasted 1.2 and the second 1.5, the scale would be 1.25 and a key at 0.72
            // would move to 0.9. This has to be worked out before the length is overwritten below.
            var scale = _h[second] / c.Number(nameof(AnimationClip.Length));
            foreach (var cv in c.List(nameof(AnimationClip.Curves)).Cast<JsonObj>())
            {
                var keys = cv.ContainsKey(nameof(NodeCurve.Rotations)) ? cv.List(nameof(NodeCurve.Rotations)) : [];
                // Only the time, the first number of a key, is scaled; the angles are copied. Only
                // rotation keys are handled, which covers the shots because they have no position
                // poses. A position pose added to them would keep its old times.
                cv[nameof(NodeCurve.Rotations)] = keys.Cast<List<object?>>()
                    .Select(k => (object?)new List<object?> { Num.Round((Num)k[0]! * scale, 4) }.Concat(k.Skip(1)).ToList())
                    .ToList();
            }

            c[nameof(AnimationClip.Length)] = _h[second];
            Write("Animation/Humanoid/" + second, c);
            actions.Add(new(second, Asset($"{ViewFiles.Folder}/Animation/Humanoid/{second}"), true));
        }

        // Catches an action that has a length but no clip, for instance one newly added to the
        // definitions. The opposite case, a clip without a length, has already failed in HClip.
        var missing = _h.Keys.Except(actions.Select(a => a.Trigger)).ToList();
        if (missing.Count > 0)
        {
            throw new InvalidOperationException("actions of the humanoid without a clip: " + string.Join(", ", missing));
        }

        return actions;
    }

    private JsonObj BuildController(List<ActionClip> actions)
    {
        // A looping state and not an action, so its length is fixed here instead of being looked
        // up. The first and last keys are equal so that the loop has no seam.
        var air = Clip(Hc, "Air", 0.8, true, new Poses
        {
            { UlL, Rot([0, -35, 0, 0], [0.5, -30, 0, 0], [1, -35, 0, 0]) },
            { LlL, Rot([0, 55, 0, 0], [0.5, 50, 0, 0], [1, 55, 0, 0]) },
            { UlR, Rot([0, -10, 0, 0], [0.5, -15, 0, 0], [1, -10, 0, 0]) },
            { LlR, Rot([0, 30, 0, 0], [0.5, 35, 0, 0], [1, 30, 0, 0]) },
            { UaR, Rot([0, -30, 0, 45], [0.5, -35, 0, 50], [1, -30, 0, 45]) },
            { UaL, Rot([0, -30, 0, -45], [0.5, -35, 0, -50], [1, -30, 0, -45]) },
            { LaR, Hold(-20) },
            { LaL, Hold(-20) },
        });
        // The arms make the same mirrored stroke half a cycle apart: the right is stretched
        // forward at 0, the left at 50%. The legs kick in opposite phase. The hips tilt the body
        // forward by 35 degrees and the head bends back by 45 to keep looking ahead.
        var swim = Clip(Hc, "Swim", 1.4, true, new Poses
        {
            { Hips, Both(Hold(35), Pos([0, 0, Stand + 0.1, 0], [0.5, 0, Stand + 0.13, 0], [1, 0, Stand + 0.1, 0])) },
            { Head, Hold(-45) },
            { UaR, Rot([0, -170, 0, 10], [0.25, -90, 0, 60], [0.5, -10, 0, 30], [0.75, -100, 0, 10], [1, -170, 0, 10]) },
            { UaL, Rot([0, -10, 0, -30], [0.25, -100, 0, -10], [0.5, -170, 0, -10], [0.75, -90, 0, -60], [1, -10, 0, -30]) },
            { UlL, Rot([0, -15, 0, 0], [0.25, 15, 0, 0], [0.5, -15, 0, 0], [0.75, 15, 0, 0], [1, -15, 0, 0]) },
            { UlR, Rot([0, 15, 0, 0], [0.25, -15, 0, 0], [0.5, 15, 0, 0], [0.75, -15, 0, 0], [1, 15, 0, 0]) },
        });

        var clips = Bases.Select(b => Asset("Animation/Humanoid/" + b)).ToArray();
        var baseBlend = ForwardBlend(clips[0], clips[1], clips[2], clips[3]);
        // The five weapon stances write their clips while this list is built, four each, so 20 in
        // all. Locomotion uses the base clips as they are, with the arms swinging.
        return Controller(Hc,
        [
            new("Locomotion", [0], baseBlend),
            new("OneHand", [1], StanceBlend("OneHand")),
            new("Air", [2], ClipMotion(air)),
            new("TwoHand", [3], StanceBlend("TwoHand")),
            new("Bow", [4], StanceBlend("Bow")),
            new("Crossbow", [5], StanceBlend("Crossbow")),
            new("Swim", [6], ClipMotion(swim)),
            new("Fists", [7], StanceBlend("Fists")),
        ], actions);
    }

    // ---------------------------------------------------------------- the body: the model's nodes with bones, mount points and cloth variants added

    private void Index(JsonObj n, string path)
    {
        // Records the node and then goes down through its children. Siblings with the same name
        // would share a path, and the later one would replace the earlier in the map.
        _nodes[path] = n;
        if (n.ContainsKey(Children))
        {
            foreach (var c in n.List(Children).Cast<JsonObj>())
            {
                // The slash is left out below the root, so its child Hips is found as Hips and not
                // with a leading slash.
                Index(c, (path.Length > 0 ? path + "/" : "") + c.Str(Name));
            }
        }
    }

    private string AddChild(string path, JsonObj child)
    {
        // The new node is not entered in _nodes, so nothing can be added below it by path. The
        // path returned is for references only.
        _nodes[path].ListOrNew(Children).Add(child);
        return (path.Length > 0 ? path + "/" : "") + child.Str(Name);
    }

    /// <summary>
    /// Looks the colour up in the material file that the reference points to.
    /// </summary>
    private string MaterialColour(JsonObj reference) => Files.Read(reference.Str(AssetKey)).Str(nameof(Engine.Rendering.Material.BaseColor));

    /// <summary>The node's renderer as vertex-coloured parts, moved by offset; the renderer is taken off the node.</summary>
    private List<object?> ColouredParts(JsonObj n, Num[]? offset = null)
    {
        offset ??= [0, 0, 0];
        var comps = n.ContainsKey(Components) ? n.List(Components).Cast<JsonObj>().ToList() : [];
        var r = comps.Where(c => c.Str(TypeKey) == Of<MeshRenderer>()).ToList();
        // A node without a renderer gives no parts and is left as it was, so callers may name
        // nodes that draw nothing.
        if (r.Count == 0)
        {
            return [];
        }

        // Taking the renderer off prevents the mesh from being drawn twice once its parts are used
        // elsewhere. It also means that a second call for the same node returns nothing. Nodes are
        // expected to have one renderer, since the parts come from the first.
        n[Components] = comps.Where(c => c.Str(TypeKey) != Of<MeshRenderer>()).Select(c => (object?)c).ToList();
        var colour = MaterialColour(r[0].Obj(nameof(MeshRenderer.Material)));
        var shape = r[0].Obj(nameof(MeshRenderer.Shape));
        // A single shape is treated as a list of one, so both kinds go through the same loop.
        var parts = shape.Str(TypeKey) == Of<CompositeShape>() ? shape.List(nameof(CompositeShape.Parts)) : [shape];
        var result = new List<object?>();
        foreach (var part in parts.Cast<JsonObj>())
        {
            var q = part.Clone();
            var c = q.ContainsKey(nameof(MeshShape.Center)) ? q.List(nameof(MeshShape.Center)).Cast<Num>().ToArray() : [0, 0, 0];
            // A missing centre counts as the origin. Only the centre moves: a rotation or scale on
            // the source node is not carried over, so the method suits nodes that merely sit at an
            // offset.
            q[nameof(MeshShape.Center)] = L(Enumerable.Range(0, 3).Select(i => Num.Round(c[i] + offset[i], 4)));
            // Parts drawn in their own colour (eyes, soles) keep it; the rest take the material's.
            if (!q.ContainsKey(nameof(MeshShape.Color)))
            {
                q[nameof(MeshShape.Color)] = colour;
            }
            result.Add(q);
        }

        return result;
    }

    /// <summary>One renderer on target for its own mesh and those of the still nodes below it (hands, feet, hair).</summary>
    private void MergeInto(string target, params (string Path, Num[] Offset)[] sources)
    {
        // Each offset must be the source node's position as seen from the target, because its
        // parts lose their own node's place. The target's parts need none.
        var parts = ColouredParts(_nodes[target]);
        foreach (var (path, offset) in sources)
        {
            parts.AddRange(ColouredParts(_nodes[path], offset));
        }

        // Put in front of the other components. BuildBody relies on this when it takes the first
        // component of an upper arm as its renderer.
        _nodes[target].ListOrNew(Components).Insert(0, Renderer(parts, materials.Painted));
    }

    private JsonObj TorsoVariant(JsonObj torso, string name, string colour, params List<object?> extra)
    {
        // The body's own shape in the cloth's colour, from the hips to the neck, with round shoulders.
        var body = torso.Clone();
        // Coloured on a copy, because the same torso serves for each variant and as the measure
        // for the layers over it.
        body[nameof(MeshShape.Color)] = colour;
        var parts = new List<object?>
        {
            body,
            Sleeve(-1, colour),
            Sleeve(1, colour),
        };
        parts.AddRange(extra);
        return NodeOf(name, components: [Renderer(parts, materials.Painted)]);
    }

    /// <summary>A short sleeve capping the shoulder, tipped out along the arm.</summary>
    private static JsonObj Sleeve(Num side, string colour)
        => Lathe([(0.059, -0.09), (0.064, -0.04), (0.063, 0.01), (0.045, 0.05), (0, 0.064)], 0.92, colour, [side * 0.205, 0.245, 0], Euler(0, 0, side * -12), 8);

    /// <summary>
    /// A layer over the torso between two heights, standing <paramref name="off"/> proud of it: the body's
    /// profile followed ring by ring, so what is worn keeps the shape of the chest and the waist.
    /// </summary>
    private static JsonObj Over(JsonObj torso, Num from, Num to, Num off, string colour, int rings = 4)
    {
        // Profile points are pairs of radius and height. The search below expects them to rise in
        // height.
        var profile = torso.List(nameof(LatheShape.Profile)).Cast<List<object?>>().Select(p => ((Num)p[0]!, (Num)p[1]!)).ToArray();
        Num RadiusAt(Num y)
        {
            for (var i = 0; i + 1 < profile.Length; i++)
            {
                var (r0, y0) = profile[i];
                var (r1, y1) = profile[i + 1];
                // The last segment also takes heights above the profile, and the limits on t then
                // hold the radius at the end value. Heights below the first point get the first
                // radius in the same way.
                if (y <= y1 || i + 2 == profile.Length)
                {
                    // Share of the way up the segment. Between radius 0.10 at height 0 and 0.14 at
                    // 0.2, height 0.05 gives 0.25 and so a radius of 0.11. Two points at equal
                    // height give 0, which avoids dividing by zero.
                    var t = y1 > y0 ? Num.Max(0, Num.Round((y - y0) / (y1 - y0), 4)) : 0;
                    return r0 + ((r1 - r0) * (t > 1 ? 1 : t));
                }
            }

            // Reached only when the profile has a single point, since with two or more the last
            // segment returns.
            return profile[^1].Item1;
        }

        // One more ring than the number given, because both ends are included: 1 gives just the
        // lower and upper edge, while 5 from -0.12 to 0.26 puts a ring every 0.076. The number
        // must be at least 1, as it is the divisor.
        var layer = Enumerable.Range(0, rings + 1).Select(i => from + ((to - from) * i / rings)).Select(y => (RadiusAt(y) + off, y)).ToArray();
        var centre = torso.ContainsKey(nameof(MeshShape.Center)) ? torso.List(nameof(MeshShape.Center)).Cast<Num>().ToArray() : [0, 0, 0];
        var depth = torso.Number(nameof(LatheShape.Depth));
        // Rings further out are relatively deeper, as a garment thickens the same all round.
        var r = layer.Max(l => l.Item1);
        // Depth is a ratio of the width, so adding the offset to the radius alone would make the
        // layer too thin front and back. With a depth of 0.7, a widest radius of 0.2 and an offset
        // of 0.014, the body's 0.186 is 0.1302 deep; adding 0.014 and dividing by 0.2 gives 0.721.
        return Lathe(layer, Num.Round(((r - off) * depth + off) / r, 4), colour, centre, null, torso.ContainsKey(nameof(LatheShape.Segments)) ? (int)torso.Number(nameof(LatheShape.Segments)).Value : 12);
    }

    /// <summary>
    /// Changes a copy of the model in place and writes it at the end. Merging comes first, because
    /// the recolouring of the arms and the taking of the torso depend on which renderers are left
    /// on which nodes.
    /// </summary>
    private void BuildBody(JsonObj model, JsonObj controller)
    {
        var body = model.Obj(Root).Clone();
        Index(body, "");

        // Nodes the clips do not bend much share their parent's draw.
        foreach (var side in new[] { "L", "R" })
        {
            string upperArm = Chest + "/UpperArm_" + side, lowerArm = $"{Chest}/UpperArm_{side}/LowerArm_{side}";
            // The hand's mesh moves to the forearm but its node stays, because the weapon mounts
            // are hung on it below.
            MergeInto(lowerArm, (lowerArm + "/Hand_" + side, [0, -0.26, 0]));
            MergeInto(upperArm);
            var lowerLeg = $"Hips/UpperLeg_{side}/LowerLeg_{side}";
            MergeInto(lowerLeg, (lowerLeg + "/Foot_" + side, [0, -0.42, 0]));
            MergeInto("Hips/UpperLeg_" + side);
        }

        // The neck is the parent of the head, so its offset points down. The belt below hangs from
        // the spine, and its offset is measured from the hips.
        MergeInto(Head, (Chest + "/Neck", [0, -0.05, 0]), (Head + "/Hair", [0, 0.13, -0.01]));
        MergeInto(Hips, (Spine + "/Belt", [0, 0.09, 0]));

        (string Path, Num Radius)[] bones = [(Hips, 0.12), (Chest, 0.15), (Head, 0.08), (UaL, 0.06), (UaR, 0.06), (UlL, 0.08), (UlR, 0.08), (LlL, 0.06), (LlR, 0.06)];
        foreach (var (path, radius) in bones)
        {
            // The same list serves three times: for these components, for the bones of the object
            // view and for the spawn points of hit effects. The references made later need the
            // component to exist on the node.
            _nodes[path].ListOrNew(Components).Add(Typed<BoneView>().Update(new() { { nameof(BoneView.RandomRadius), radius } }));
        }

        const string handR = LaR + "/Hand_R", handL = LaL + "/Hand_L", back = Chest + "/Back";
        Num[] forward = [90, 0, 0];
        // Pairs a field of the equipment view with the node that carries the item. AddChild
        // creates the mount and returns its path at once; the helmet uses a path under the head
        // directly. The parent nodes must be in the index, or the lookup throws.
        var mounts = new (string Field, string Path)[]
        {
            (nameof(UnitEquipmentsView.OneHand), AddChild(handR, NodeOf("OneHandMount", [0, -0.07, 0.02], forward))),
            (nameof(UnitEquipmentsView.TwoHand), AddChild(handR, NodeOf("TwoHandMount", [0, -0.07, 0.02], [90, 0, 0]))),
            (nameof(UnitEquipmentsView.Crossbow), AddChild(handR, NodeOf("CrossbowMount", [0, -0.07, 0.03], [90, 0, 0]))),
            (nameof(UnitEquipmentsView.Bow), AddChild(handL, NodeOf("BowMount", [0, -0.07, 0.02], [90, 0, 0]))),
            (nameof(UnitEquipmentsView.Shield), AddChild(LaL, NodeOf("ShieldMount", [-0.06, -0.14, 0], [0, -90, 0]))),
            (nameof(UnitEquipmentsView.OneHandSheath), AddChild(Hips, NodeOf("OneHandSheath", [-0.19, 0.02, 0.02], [160, 0, 8]))),
            (nameof(UnitEquipmentsView.TwoHandSheath), AddChild(back, NodeOf("TwoHandSheath", [0.16, -0.3, -0.02], [0, 0, 32]))),
            (nameof(UnitEquipmentsView.BowSheath), AddChild(back, NodeOf("BowSheath", [0, -0.05, -0.03], [0, 0, -35]))),
            (nameof(UnitEquipmentsView.CrossbowSheath), AddChild(back, NodeOf("CrossbowSheath", [-0.12, -0.3, -0.05], [0, 0, -30]))),
            (nameof(UnitEquipmentsView.ShieldSheath), AddChild(back, NodeOf("ShieldSheath", [0, -0.08, 0.0], [0, 180, 0]))),
            (nameof(UnitEquipmentsView.Helmet), Head + "/Helmet"),
            // Worn on the ring finger of the bow hand, the wrist of the sword arm, the neck.
            (nameof(UnitEquipmentsView.Ring), AddChild(handL, NodeOf("RingMount", [-0.016, -0.085, 0.012]))),
            (nameof(UnitEquipmentsView.Bracelet), AddChild(LaR, NodeOf("BraceletMount", [0, -0.2, 0]))),
            (nameof(UnitEquipmentsView.Amulet), AddChild(Chest, NodeOf("AmuletMount", [0, 0.29, 0]))),
        };

        // Cloth variants over the chest: bare arms below, what is worn shows on the torso and shoulders.
        var skinColour = MaterialColour(materials.Skin);
        // Relies on the merged renderer being the first component. Its parts already carry a
        // colour, which is overwritten here so the arms look bare whatever their material was. The
        // renderer may hold one shape or several, so both forms are handled.
        foreach (var path in new[] { UaL, UaR })
        {
            var shape = _nodes[path].List(Components).Cast<JsonObj>().First().Obj(nameof(MeshRenderer.Shape));
            var parts = shape.ContainsKey(nameof(CompositeShape.Parts)) ? shape.List(nameof(CompositeShape.Parts)) : [shape];
            foreach (var part in parts.Cast<JsonObj>())
            {
                part[nameof(MeshShape.Color)] = skinColour;
            }
        }

        // The spine's own mesh is dropped because the torso variants cover that stretch. Left in
        // place, it would show together with them.
        _nodes[Spine][Components] = _nodes[Spine].List(Components).Cast<JsonObj>().Where(c => c.Str(TypeKey) != Of<MeshRenderer>()).Select(c => (object?)c).ToList();
        // Also takes the renderer off the chest, so the torso is drawn only through the variants.
        // A chest without a mesh would fail here.
        var torso = (JsonObj)ColouredParts(_nodes[Chest])[0]!;

        // Pauldrons: shallow domes over the shoulders, tipped outwards.
        JsonObj Pauldron(Num side) => Lathe([(0.094, -0.035), (0.092, 0.0), (0.08, 0.035), (0.05, 0.065), (0, 0.078)], 1, "#4a3018", [side * 0.215, 0.24, 0], Euler(0, 0, side * -22), 10);
        // The entry without a cloth is the tunic worn when nothing is equipped. The other keys are
        // item assets, and their layers are stacked by offset: on the leather armour the belt
        // stands 0.022 out, over the cuirass at 0.014.
        var clothes = new (string? Cloth, JsonObj Variant)[]
        {
            (null, TorsoVariant(torso, "Tunic", "#6f6a58", [Over(torso, 0.27, 0.305, 0.006, "#5a5646", 1)])),
            ("Items/LinenShirt", TorsoVariant(torso, "LinenShirt", "#d8cfb8",
            [
                Over(torso, 0.27, 0.305, 0.006, "#c4baa2", 1),
                Over(torso, -0.17, -0.13, 0.006, "#c4baa2", 1),
                Box([0.05, 0.12, 0.01], "#b8ae98", [0, 0.2, 0.108]),
            ])),
            ("Items/LeatherArmor", TorsoVariant(torso, "LeatherArmor", "#6b4526",
            [
                // A cuirass over the shirt, laced at the sides, with a belt and a rolled collar.
                Over(torso, -0.12, 0.26, 0.014, "#7a5030", 5),
                Over(torso, -0.02, 0.03, 0.022, "#3a2614", 1),
                Over(torso, 0.255, 0.29, 0.02, "#3a2614", 1),
                Box([0.012, 0.26, 0.03], "#3a2614", [-0.197, 0.1, 0.0]),
                Box([0.012, 0.26, 0.03], "#3a2614", [0.197, 0.1, 0.0]),
                Sphere(0.012, "#c8a060", [-0.06, 0.16, 0.12], 5, 3), Sphere(0.012, "#c8a060", [0.06, 0.16, 0.12], 5, 3),
                Pauldron(-1), Pauldron(1),
            ])),
        };
        var links = new List<object?>();
        foreach (var (cloth, variant) in clothes)
        {
            // The variants all hang under the chest together, so they move with it, and the link
            // records which node belongs to which cloth.
            var path = AddChild(Chest, variant);
            var link = new JsonObj { { nameof(ClothObjectLink.GameObject), NodeRef(path) } };
            if (cloth is not null)
            {
                // For the tunic the field is left out altogether instead of being written as null.
                link[nameof(ClothObjectLink.ClothEquipConfig)] = Asset(cloth);
            }

            links.Add(link);
        }

        // The model's own animator is kept with its other settings and only gets the new
        // controller. A model without one on its root makes First throw.
        var animator = body.List(Components).Cast<JsonObj>().First(c => c.Str(TypeKey) == Of<Animator>());
        animator[nameof(Animator.Controller)] = controller;
        body[Name] = "Humanoid";
        var equipments = Typed<UnitEquipmentsView>();
        foreach (var (field, path) in mounts)
        {
            equipments[field] = NodeRef(path);
        }

        // Replaces the root's whole component list, so of the model's own root components only the
        // animator survives. The empty path in the animator's reference means the root itself.
        body[Components] = L(
            Typed<ObjectView>().Update(new() { { nameof(ObjectView.Bones), L(bones.Select(b => (object?)ComponentRef<BoneView>(b.Path))) } }),
            animator,
            Typed<UnitAnimation>().Update(new() { { nameof(UnitAnimation.Animator), ComponentRef<Animator>("") } }),
            Typed<UnitClothView>().Update(new() { { nameof(UnitClothView.ClothObjectLinks), links } }),
            equipments,
            Typed<SkinnedModel>(),
            Typed<UnitHitEffects>().Update(new()
            {
                { nameof(UnitHitEffects.HitEffectData), hitEffects.ToList() },
                { nameof(UnitHitEffects.SpawnPoints), L(bones.Select(b => (object?)SpawnPoint(b.Path, b.Radius))) },
            }));
        // Written last, since the steps above reach into this same tree through _nodes.
        Write("Humanoid", Tmpl(body));
    }

    /// <summary>
    /// The size is the bone's radius from the list in BuildBody, so effects spread as widely as the
    /// random radius set on that bone.
    /// </summary>
    private static JsonObj SpawnPoint(string path, Num size)
        => new() { { nameof(SpawnPointObject.Transform), NodeRef(path) }, { nameof(SpawnPointObject.Size), size } };
}
