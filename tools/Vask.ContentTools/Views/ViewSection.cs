/*
 * Builds the JSON trees of view content from short calls and writes those that are files of their
 * own. Shapes go into Renderer, renderers into NodeOf as components, and nodes into Tmpl, whose
 * result a subclass passes to Write. For animation, poses go through Clip, which turns them into
 * curves, and the clips go into Controller, directly or through a blend. Material, Clip and
 * Controller write their file at once and return a reference to embed, while the static helpers
 * only build objects in memory. The one piece of state is the ViewFiles object, so using a file
 * name twice replaces the earlier file.
 */
using Vask.ContentTools.Json;
using Vask.Engine.Animation;
using Vask.Engine.Content;
using Vask.Engine.Rendering;
using Vask.Rpg;
using static Vask.ContentTools.ContentNames;

namespace Vask.ContentTools.Views;

/// <summary>
/// What every part of the view tables builds with: materials, shapes and renderers, template
/// nodes, clips and controllers. Field names come from the game's own types, so a renamed
/// field stops the build here instead of writing a file the game rejects.
/// </summary>
public abstract class ViewSection(ViewFiles files)
{
    /// <summary>
    /// ViewGenerator hands the same object to each section, so the names written by all of them
    /// gather in one list.
    /// </summary>
    protected ViewFiles Files { get; } = files;

    /// <summary>
    /// The name is relative to the Views folder and has no extension; ViewFiles adds both.
    /// </summary>
    protected void Write(string name, JsonObj data) => Files.Write(name, data);

    /// <summary>
    /// Takes the full resource name, folder included, and does not check that the file exists. That
    /// lets it point at authored content as well as at files written here.
    /// </summary>
    protected static JsonObj Asset(string name) => new() { { ContentNames.AssetKey, name } };

    protected static JsonObj TemplateRef(string name) => new() { { ContentNames.TemplateKey, name } };

    protected static JsonObj NodeRef(string path) => new() { { NodeKey, path } };

    /// <summary>
    /// Adds the component's type to the node path, to pick one component on that node.
    /// </summary>
    protected static JsonObj ComponentRef<T>(string path) => new() { { NodeKey, path }, { ComponentKey, Of<T>() } };

    /// <summary>
    /// Gives a new object on each call, with the type key first, so callers may go on adding fields
    /// to it.
    /// </summary>
    protected static JsonObj Typed<T>() => new() { { TypeKey, Of<T>() } };

    /// <summary>
    /// Casts the numbers one by one, because the JSON tree holds lists of object.
    /// </summary>
    protected static List<object?> L(IEnumerable<Num> values) => values.Select(v => (object?)v).ToList();

    /// <summary>
    /// Makes a list of whole objects, such as the single condition of a transition in Controller.
    /// </summary>
    protected static List<object?> L(params IEnumerable<object?> values) => values.ToList();

    /// <summary>
    /// Writes the material file and returns a reference to it, so calling this has an effect even
    /// if the result is dropped.
    /// </summary>
    protected JsonObj Material(string name, string color, Num gloss, JsonObj? extra = null)
    {
        // The field names spell out Engine.Rendering.Material because the plain name would mean
        // this method here. As a type argument the short name still finds the type.
        var data = new JsonObj
        {
            { TypeKey, Of<Material>() },
            { nameof(Engine.Rendering.Material.BaseColor), color },
            { nameof(Engine.Rendering.Material.Glossiness), gloss },
        };
        // Carries fields that have no parameter, such as the emission of the spit material.
        if (extra is not null)
        {
            data.Update(extra);
        }

        Write("Materials/" + name, data);
        return Asset(ViewFiles.Folder + "/Materials/" + name);
    }

    /// <summary>
    /// The common end of the shape helpers. The constraint to MeshShape ensures that centre,
    /// rotation and colour exist on the type; when one is null or empty its key is left out.
    /// </summary>
    protected static JsonObj Shape<T>(string? color, Num[]? center, Num[]? rotation, JsonObj fields) where T : MeshShape
    {
        var s = Typed<T>().Update(fields);
        if (center is { Length: > 0 })
        {
            s[nameof(MeshShape.Center)] = L(center);
        }

        // A quaternion in x, y, z, w order, unlike the degrees a node takes. Euler and Towards
        // produce it in this form.
        if (rotation is { Length: > 0 })
        {
            s[nameof(MeshShape.Rotation)] = L(rotation);
        }

        if (!string.IsNullOrEmpty(color))
        {
            s[nameof(MeshShape.Color)] = color;
        }

        return s;
    }

    protected static JsonObj Box(Num[] size, string? color, Num[]? center = null, Num[]? rotation = null)
        => Shape<BoxShape>(color, center, rotation, new() { { nameof(BoxShape.Size), L(size) } });

    /// <summary>
    /// Takes no rotation, so the segment and ring counts follow the centre directly. Small beads
    /// pass 6 and 4 to save triangles. The casts keep numbers in the tree of type Num.
    /// </summary>
    protected static JsonObj Sphere(Num radius, string? color, Num[]? center = null, int segments = 10, int rings = 7)
        => Shape<SphereShape>(color, center, null, new()
        {
            { nameof(SphereShape.Radius), radius },
            { nameof(SphereShape.Segments), (Num)segments },
            { nameof(SphereShape.Rings), (Num)rings },
        });

    /// <summary>
    /// The axis runs along y; to lay it along z, as for an arrow's shaft, pass a quarter turn about
    /// x.
    /// </summary>
    protected static JsonObj Cyl(Num radius, Num height, string? color, Num[]? center = null, Num[]? rotation = null, int segments = 10)
        => Shape<CylinderShape>(color, center, rotation, new()
        {
            { nameof(CylinderShape.Radius), radius },
            { nameof(CylinderShape.Height), height },
            { nameof(CylinderShape.Segments), (Num)segments },
        });

    protected static JsonObj Cone(Num radius, Num height, string? color, Num[]? center = null, Num[]? rotation = null, int segments = 10)
        => Shape<ConeShape>(color, center, rotation, new()
        {
            { nameof(ConeShape.Radius), radius },
            { nameof(ConeShape.Height), height },
            { nameof(ConeShape.Segments), (Num)segments },
        });

    /// <summary>
    /// The counts are fixed at 10 segments and 3 cap rings, so callers choose only the size and
    /// place.
    /// </summary>
    protected static JsonObj Capsule(Num radius, Num height, string? color, Num[]? center = null, Num[]? rotation = null)
        => Shape<CapsuleShape>(color, center, rotation, new()
        {
            { nameof(CapsuleShape.Radius), radius },
            { nameof(CapsuleShape.Height), height },
            { nameof(CapsuleShape.Segments), (Num)10 },
            { nameof(CapsuleShape.CapRings), (Num)3 },
        });

    /// <summary>A solid turned about y from (radius, height) points listed bottom up; rings are <paramref name="depth"/> times as deep as wide.</summary>
    protected static JsonObj Lathe((Num R, Num Y)[] profile, Num depth, string? color, Num[]? center = null, Num[]? rotation = null, int segments = 10)
        => Shape<LatheShape>(color, center, rotation, new()
        {
            { nameof(LatheShape.Profile), profile.Select(p => (object?)L([Num.Round(p.R, 4), Num.Round(p.Y, 4)])).ToList() },
            { nameof(LatheShape.Depth), depth },
            { nameof(LatheShape.Segments), (Num)segments },
        });

    /// <summary>
    /// A limb from point a to point b, tapering from radius ra to rb: the profile's heights are shares
    /// of the length and its radii are scaled by the taper, so (1, 0) and (1, 1) keep the end radii.
    /// </summary>
    protected static JsonObj Limb(Num[] a, Num[] b, Num ra, Num rb, string color, int segments = 6, Num? depth = null, (Num R, Num Y)[]? shape = null)
    {
        // The points must differ, since Towards divides by the distance between them.
        var d = Enumerable.Range(0, 3).Select(i => b[i] - a[i]).ToArray();
        var length = Math.Sqrt(d.Aggregate((Num)0, (s, v) => s + (v * v)).Value);
        // Without a shape the limb is a plain taper with one ring at each end.
        shape ??= [(1, 0), (1, 1)];
        // Scales each radius by the taper at its height and shifts heights by half, so that the
        // profile is centred on its own origin. For the bow limb from (0, 0.08, 0) to (0, 0.36,
        // -0.05) with radii 0.017 and 0.013, the length is about 0.284 and the profile is (0.017,
        // -0.142), (0.013, 0.142).
        var profile = shape.Select(p => (p.R * (ra + ((rb - ra) * p.Y)), (p.Y - 0.5) * length)).ToArray();
        // The midpoint, (0, 0.22, -0.025) in that example. It matches the centred profile, so
        // after the turn the ends fall on a and b.
        var centre = Enumerable.Range(0, 3).Select(i => Num.Round((a[i] + b[i]) / 2, 4)).ToArray();
        return Lathe(profile, depth ?? 1, color, centre, Towards(d), segments);
    }

    /// <summary>A rotation from Euler angles in degrees, as nodes take them, for a shape's rotation.</summary>
    protected static Num[] Euler(Num x, Num y, Num z)
    {
        // Uses the engine's own conversion, so that the angles mean the same here as on a node.
        // The helmet's ridge, Euler(-4, 0, 0), becomes about (-0.0349, 0, 0, 0.99939).
        var q = Vask.Engine.Mathematics.MathUtil.FromEuler((float)x.Value, (float)y.Value, (float)z.Value);
        return [Num.Round(q.X, 5), Num.Round(q.Y, 5), Num.Round(q.Z, 5), Num.Round(q.W, 5)];
    }

    /// <summary>The shortest rotation carrying +y onto a direction, rounded for the files.</summary>
    protected static Num[] Towards(Num[] direction)
    {
        var length = Math.Sqrt(direction.Aggregate((Num)0, (s, v) => s + (v * v)).Value);
        var n = direction.Select(v => v / length).ToArray();
        // The cross product of +y and the direction, which is the axis to turn about. Its y is
        // zero because the axis is at right angles to +y.
        Num[] cross = [n[2], 0.0, -n[0]];
        // One plus the cosine of the angle. Together with the cross product and scaled to length
        // 1, it gives the quaternion of the turn without any trigonometry.
        var w = 1.0 + n[1];
        // Straight down, the cross product and w both vanish and could not be scaled to length 1.
        // A half turn about x carries +y onto -y, so it is returned directly.
        if (w < 1e-6)
        {
            return [1, 0, 0, 0];
        }

        // For the direction +x this is (0, 0, -1, 1), which scales to (0, 0, -0.70711, 0.70711), a
        // quarter turn about z.
        Num[] q = [cross[0], cross[1], cross[2], w];
        var m = Math.Sqrt(q.Aggregate((Num)0, (s, v) => s + (v * v)).Value);
        return q.Select(v => Num.Round(v / m, 5)).ToArray();
    }

    protected static JsonObj Renderer(IReadOnlyList<object?> parts, JsonObj material, bool shadows = true)
    {
        // A single part is used as the shape itself; any other count is wrapped in a composite.
        var s = parts.Count == 1 ? parts[0] : Typed<CompositeShape>().Update(new() { { nameof(CompositeShape.Parts), parts.ToList() } });
        var r = Typed<MeshRenderer>();
        r[nameof(MeshRenderer.Shape)] = s;
        r[nameof(MeshRenderer.Material)] = material;
        // The key is written only to turn shadows off.
        if (!shadows)
        {
            r[nameof(MeshRenderer.CastShadows)] = false;
        }

        return r;
    }

    /// <summary>
    /// Position and rotation are three values each, the rotation in degrees. Null or empty
    /// arguments leave no key in the file, so callers can pass an empty list freely.
    /// </summary>
    protected static JsonObj NodeOf(string name, Num[]? position = null, Num[]? rotation = null, List<object?>? components = null, List<object?>? children = null, JsonObj? extra = null)
    {
        var n = new JsonObj { { Name, name } };
        if (position is { Length: > 0 })
        {
            n[Position] = L(position);
        }

        if (rotation is { Length: > 0 })
        {
            n[Rotation] = L(rotation);
        }

        if (components is { Count: > 0 })
        {
            n[Components] = components;
        }

        if (children is { Count: > 0 })
        {
            n[Children] = children;
        }

        // For fields without a parameter of their own.
        if (extra is not null)
        {
            n.Update(extra);
        }

        return n;
    }

    /// <summary>
    /// A template has one root node; everything else hangs below it as children.
    /// </summary>
    protected static JsonObj Tmpl(JsonObj root) => new() { { TypeKey, Of<Template>() }, { Root, root } };

    // ---------------------------------------------------------------- animation

    protected static JsonObj Curve(string path, IEnumerable<Num[]>? rotations = null, IEnumerable<Num[]>? positions = null)
    {
        // A key is [time, x, y, z] with the time already in seconds. Time and values are both
        // rounded to four places.
        var c = new JsonObj { { nameof(NodeCurve.Path), path } };
        // Keys is lazy, so the list is made once here and then serves both the count and the
        // output.
        var r = rotations?.ToList();
        // A channel without keys is left out, so a curve may turn a node without moving it, or the
        // reverse.
        if (r is { Count: > 0 })
        {
            c[nameof(NodeCurve.Rotations)] = r.Select(k => (object?)L(k.Select(v => Num.Round(v, 4)))).ToList();
        }

        var p = positions?.ToList();
        if (p is { Count: > 0 })
        {
            c[nameof(NodeCurve.Positions)] = p.Select(k => (object?)L(k.Select(v => Num.Round(v, 4)))).ToList();
        }

        return c;
    }

    /// <summary>[(share of the length, x, y, z), ...] to keys in seconds.</summary>
    protected static IEnumerable<Num[]> Keys(Num length, IEnumerable<Num[]> frames)
        => frames.Select(f => new[] { f[0] * length }.Concat(f.Skip(1)).ToArray());

    /// <summary>
    /// Poses give times as shares of the length: at a length of 0.8, a key at share 0.5 lands at
    /// 0.4 seconds. The file is written at once and the result is a reference to it.
    /// </summary>
    protected JsonObj Clip(string folder, string name, Num length, bool loop, Poses poses)
    {
        var curves = new List<object?>();
        foreach (var (path, p) in poses)
        {
            // Keys cannot take null, so a missing channel passes through as null and Curve leaves
            // it out.
            curves.Add(Curve(path, p.Rotations is null ? null : Keys(length, p.Rotations), p.Positions is null ? null : Keys(length, p.Positions)));
        }

        // The length is rounded to the same four places as the key times, so a key at share 1
        // falls exactly on the end of the clip.
        Write($"Animation/{folder}/{name}", new JsonObj
        {
            { TypeKey, Of<AnimationClip>() },
            { nameof(AnimationClip.Length), Num.Round(length, 4) },
            { nameof(AnimationClip.Loop), loop },
            { nameof(AnimationClip.Curves), curves },
        });
        return Asset($"{ViewFiles.Folder}/Animation/{folder}/{name}");
    }

    /// <summary>
    /// Two equal keys, at the start and the end, keep the rotation still for the whole clip.
    /// Hold(10) gives [0, 10, 0, 0] and [1, 10, 0, 0].
    /// </summary>
    protected static Pose Hold(Num x, Num? y = null, Num? z = null)
    {
        Num[] k0 = [0, x, y ?? 0, z ?? 0], k1 = [1, x, y ?? 0, z ?? 0];
        return new Pose([k0, k1], null);
    }

    /// <summary>
    /// Each frame is [share, x, y, z], with the share from 0 to 1.
    /// </summary>
    protected static Pose Rot(params Num[][] frames) => new(frames, null);

    protected static Pose Pos(params Num[][] frames) => new(null, frames);

    /// <summary>
    /// The order matters: rotations come from the first pose and positions from the second, and the
    /// other halves are dropped. With a Pos first and a Rot second, both channels would be null.
    /// </summary>
    protected static Pose Both(Pose r, Pose p) => Pose.Both(r, p);

    /// <summary>One locomotion state: the move states it stands for and its blend or clip.</summary>
    protected sealed record Locomotion(string Name, int[] MoveStates, JsonObj Motion);

    /// <summary>One action: the trigger that starts it, its clip, and whether it hands back to locomotion.</summary>
    protected sealed record ActionClip(string Trigger, JsonObj Clip, bool MayExit);

    /// <summary>
    /// Needs at least one locomotion state, since the first becomes the default. An action's
    /// trigger also names its state and its parameter, so it must differ from the locomotion names
    /// and from Forward and MoveState.
    /// </summary>
    protected JsonObj Controller(string folder, IReadOnlyList<Locomotion> loco, IReadOnlyList<ActionClip> actions, Num? exitShare = null)
    {
        var exit = exitShare ?? 0.85;
        // Forward drives the blends made by ForwardBlend; MoveState is tested by the transitions
        // made in Enter.
        var parameters = new List<object?>
        {
            Parameter("Forward", AnimatorParameterType.Float),
            Parameter("MoveState", AnimatorParameterType.Float),
        };
        var states = new List<object?>();
        var transitions = new List<object?>();
        foreach (var l in loco)
        {
            // The motion brings either a Blend or a Clip key, from ForwardBlend or ClipMotion, and
            // is merged in beside the name.
            states.Add(new JsonObj { { nameof(AnimatorState.Name), l.Name } }.Update(l.Motion));
        }

        // Adds the ways out of one state into locomotion. If A stands for move states 0 and 1 and
        // B for 2, Enter from A adds one transition to B, Enter from B adds two to A, and Enter
        // from an action adds all three.
        void Enter(string source, Num? exitTime, Num duration)
        {
            // One transition per locomotion state, by the move state it stands for.
            foreach (var l in loco)
            {
                foreach (var v in l.MoveStates)
                {
                    var t = new JsonObj
                    {
                        { nameof(AnimatorTransition.From), source },
                        { nameof(AnimatorTransition.To), l.Name },
                        { nameof(AnimatorTransition.Duration), duration },
                        {
                            nameof(AnimatorTransition.Conditions), L(new JsonObj
                            {
                                { nameof(AnimatorCondition.Parameter), "MoveState" },
                                { nameof(AnimatorCondition.Mode), (Num)(int)AnimatorConditionMode.Equals },
                                { nameof(AnimatorCondition.Threshold), (Num)v },
                            })
                        },
                    };
                    // Stance changes pass null and carry no exit time, so only the MoveState
                    // condition governs them. Actions pass a share of their clip to play first.
                    if (exitTime is { } e)
                    {
                        t[nameof(AnimatorTransition.HasExitTime)] = true;
                        t[nameof(AnimatorTransition.ExitTime)] = e;
                    }

                    // A locomotion state gets no transition into itself.
                    if (l.Name != source)
                    {
                        transitions.Add(t);
                    }
                }
            }
        }

        // Short fades between stances, so that an action's trigger (which waits for a fade to end) starts soon.
        foreach (var l in loco)
        {
            Enter(l.Name, null, 0.12);
        }

        foreach (var a in actions)
        {
            parameters.Add(Parameter(a.Trigger, AnimatorParameterType.Trigger));
            states.Add(new JsonObj { { nameof(AnimatorState.Name), a.Trigger }, { nameof(AnimatorState.Clip), a.Clip } });
            // Starts from any state, so an action can cut into locomotion or another action, and
            // may enter itself, so that a repeated trigger starts it again.
            transitions.Add(new JsonObj
            {
                { nameof(AnimatorTransition.From), AnimatorTransition.AnyState },
                { nameof(AnimatorTransition.To), a.Trigger },
                { nameof(AnimatorTransition.Trigger), a.Trigger },
                { nameof(AnimatorTransition.Duration), (Num)0.1 },
                { nameof(AnimatorTransition.CanTransitionToSelf), true },
            });
            // An action that may not exit gets no way back to locomotion; only a trigger leads out
            // of its state.
            if (a.MayExit)
            {
                Enter(a.Trigger, exit, 0.2);
            }
        }

        Write($"Animation/{folder}/Controller", new JsonObj
        {
            { TypeKey, Of<AnimatorController>() },
            { nameof(AnimatorController.Parameters), parameters },
            { nameof(AnimatorController.DefaultState), loco[0].Name },
            { nameof(AnimatorController.States), states },
            { nameof(AnimatorController.Transitions), transitions },
        });
        return Asset($"{ViewFiles.Folder}/Animation/{folder}/Controller");
    }

    /// <summary>
    /// Children are listed by rising threshold: -1 for back, 0 for idle, 0.45 for walk unless
    /// walkAt is given, and 1 for run. That is why back is inserted at the front.
    /// </summary>
    protected static JsonObj ForwardBlend(JsonObj? back, JsonObj idle, JsonObj walk, JsonObj run, Num? walkAt = null)
    {
        var children = new List<object?>
        {
            BlendChildOf(idle, 0),
            BlendChildOf(walk, walkAt ?? 0.45),
            BlendChildOf(run, 1),
        };
        if (back is not null)
        {
            children.Insert(0, BlendChildOf(back, -1));
        }

        // Holds only the Blend key, ready for Controller to merge into a state.
        return new JsonObj
        {
            {
                nameof(AnimatorState.Blend), new JsonObj
                {
                    { nameof(BlendTree.Parameter), "Forward" },
                    { nameof(BlendTree.Children), children },
                }
            },
        };
    }

    protected static JsonObj ClipMotion(JsonObj clip) => new() { { nameof(AnimatorState.Clip), clip } };

    /// <summary>The length of each action by its animator trigger, from an actions record.</summary>
    protected Dictionary<string, Num> Durations(string actionsAsset)
    {
        // Keyed by the trigger's exact spelling. If two actions share a trigger, the duration of
        // the later one stands.
        var result = new Dictionary<string, Num>(StringComparer.Ordinal);
        // Reads an authored file named from the content root, not from Views.
        foreach (var a in Files.Read(actionsAsset).List(nameof(UnitActionsConfig.Actions)).Cast<JsonObj>())
        {
            var data = a.Obj(nameof(UnitActionContainer.Data));
            result[data.Str(nameof(UnitActionData.AnimatorTrigger))] = data.Number(nameof(UnitActionData.Duration));
        }

        return result;
    }

    /// <summary>
    /// The enum is written as its number, by way of int.
    /// </summary>
    private static JsonObj Parameter(string name, AnimatorParameterType type)
        => new() { { nameof(AnimatorParameter.Name), name }, { nameof(AnimatorParameter.Type), (Num)(int)type } };

    private static JsonObj BlendChildOf(JsonObj clip, Num threshold)
        => new() { { nameof(BlendChild.Clip), clip }, { nameof(BlendChild.Threshold), threshold } };
}
