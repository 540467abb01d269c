/*
 * Places the player at awkward spots in the loaded valley, lets the camera settle and tests the
 * eye against colliders, terrain and water. The spots come from searches: rays cast from the
 * closed dark area find the hollow's walls, and grid scans of the height field find open ground,
 * shore and slope. Place is the step the tests share; it sets position, body and look, then runs
 * 40 frames. The searches and checks go through the static Physics and LightingController.I, so
 * the world has to be loaded before any of them runs.
 */
using System.Numerics;
using Vask.Engine.Physics;
using Vask.Engine.Rendering;
using Vask.Rpg.Tests.Behaviour;

namespace Vask.Rpg.Tests.View;

/// <summary>
/// The camera in the shipped valley, placed where it used to end up inside the world: against the
/// hollow's walls from both sides, under its roof, at the lake's edge and on a slope. Places are
/// found from the world as it loads (the hollow from its closed lighting area, the shore and the
/// slope from the terrain), so a new layout keeps the cases meaningful.
/// </summary>
public sealed class CameraPlacementTests : IDisposable
{
    /// <summary>
    /// The least height in metres that the eye must keep above both the terrain and the water.
    /// </summary>
    private const float EyeClearance = 0.2f;

    private readonly ShippedWorld _world = new();
    private readonly WorldViewer _viewer;

    /// <summary>
    /// The unit list is copied before the loop because Remove changes it. The viewer is added once
    /// the other units are gone, and three frames let it start before a test reads its rig.
    /// </summary>
    public CameraPlacementTests()
    {
        // Only the player: creatures would walk up and move it.
        foreach (var unit in _world.State.AllUnits.ToList())
        {
            if (!ReferenceEquals(unit, _world.Player))
            {
                _world.State.Remove(unit);
            }
        }

        _viewer = _world.World.SceneObject.AddComponent<WorldViewer>();
        _world.Host.Tick(3, 1.0 / 60.0);
    }

    public void Dispose() => _world.Dispose();

    private CameraController Rig => _viewer.CameraController;

    [Fact]
    public void Wherever_the_player_stands_and_looks_the_eye_stays_on_the_focus_side_of_every_surface_above_ground_and_water()
    {
        // All spots are searched out before the player is first moved, so no search depends on an
        // earlier placement.
        var cases = Placements().ToList();
        // Seven spots do not depend on the walls and each walled side adds three, so at least two
        // sides must be found: one gives 10, two give 13.
        Assert.True(cases.Count >= 12, $"only {cases.Count} placements found in the valley");
        var failures = new List<string>();
        foreach (var (name, feet, look) in cases)
        {
            Place(feet, look);
            var focus = _world.Player.GetFocusPoint();
            var eye = Rig.EyePosition;
            var gap = eye - focus;
            // The ray is cast from both ends, so a surface that answers from one side only is
            // still found. The length test skips an eye that sits on the focus, where there is no
            // direction to cast in.
            if (gap.Length() > 1e-3f && (Physics.Raycast(focus, gap, out var hit, gap.Length()) || Physics.Raycast(eye, -gap, out hit, gap.Length())))
            {
                failures.Add($"{name}: {hit.Collider?.SceneObject.Path} lies between the focus {focus} and the eye {eye}");
            }

            // The ground is sampled under the eye, not under the player, since on a slope the two
            // heights differ.
            if (eye.Y < Ground(eye) + EyeClearance)
            {
                failures.Add($"{name}: the eye {eye} is under the ground at {Ground(eye)}");
            }

            if (eye.Y < Water + EyeClearance)
            {
                failures.Add($"{name}: the eye {eye} is under the water at {Water}");
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    [Fact]
    public void In_the_open_the_eye_keeps_its_full_distance_and_a_creature_behind_the_player_does_not_push_it()
    {
        var (feet, look) = OpenGround();
        Place(feet, look);
        // Rebuilds the eye's unhindered place from the rig, 0.4 up and 2.7 back in the rig's own
        // frame, so equality with the real eye means nothing pulled it in.
        var full = Vector3.Distance(_world.Player.GetFocusPoint(), Rig.Node.Position + Vector3.Transform(new Vector3(0f, 0.4f, -2.7f), Rig.Node.Rotation));
        var clear = Vector3.Distance(_world.Player.GetFocusPoint(), Rig.EyePosition);
        Assert.Equal(full, clear, 2);

        // The rat stands 2 m behind the player, between it and the eye, so an eye that reacted to
        // units would come closer.
        var rat = new UnitState(_world.State.NextId, Vask.Engine.Content.Assets.Load<UnitConfig>("Units/Rat"), feet - (2f * look), Quaternion.Identity);
        _world.State.Add(rat);
        Place(feet, look);
        Assert.Equal(clear, Vector3.Distance(_world.Player.GetFocusPoint(), Rig.EyePosition), 2);
    }

    [Fact]
    public void The_eye_snaps_in_at_a_wall_and_eases_back_out_over_a_few_tenths_of_a_second()
    {
        var (inside, away, _) = HollowWalls().First();
        Place(inside, away);
        var pulledIn = Vector3.Distance(_world.Player.GetFocusPoint(), Rig.EyePosition);

        // Turned to face the wall, the way behind is clear: the eye goes out, not in one frame.
        PlayerInput.LookAxis = -away;
        _world.Host.Tick(1, 1.0 / 60.0);
        _world.Host.Tick(1, 1.0 / 60.0);
        var early = Vector3.Distance(_world.Player.GetFocusPoint(), Rig.EyePosition);
        _world.Host.Tick(40, 1.0 / 60.0);
        var settled = Vector3.Distance(_world.Player.GetFocusPoint(), Rig.EyePosition);
        Assert.True(settled > pulledIn + 1f, $"in at {pulledIn}, out at {settled}");
        // After two frames the eye must still be at least 0.5 m short of its final distance; the
        // 0.05 m below pulledIn leaves room for small shifts.
        Assert.InRange(early, pulledIn - 0.05f, settled - 0.5f);

        // And back: one frame puts it in front of the wall again.
        PlayerInput.LookAxis = away;
        // Eight frames are about 0.13 s, against the 40 given to easing out.
        _world.Host.Tick(8, 1.0 / 60.0);
        var focus = _world.Player.GetFocusPoint();
        var gap = Rig.EyePosition - focus;
        Assert.False(Physics.Raycast(focus, gap, out _, gap.Length()));
    }

    [Fact]
    public void Lighting_is_judged_where_the_eye_is_not_at_the_rig()
    {
        // Just inside the hollow's open side, facing in: the rig hangs inside, the eye is still out.
        var (centre, half) = HollowArea();
        Vector3[] sides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        // Casting from 0.4 of the half height below the centre, 30 percent of the way up the box,
        // meets the walls at a low level.
        var low = centre - new Vector3(0f, half.Y * 0.4f, 0f);
        // The open side is the first whose ray finds nothing up to 1 m beyond the box; First
        // throws if all four are walled.
        var mouth = sides.First(side => !Physics.Raycast(low, side, out _, MathF.Abs(Vector3.Dot(half, side)) + 1f));
        var reach = MathF.Abs(Vector3.Dot(half, mouth));
        // Standing 1.2 m inside the opening, the player has the rig about 1 m behind it, still
        // inside, and the eye some 2.7 m further back, outside.
        Place(Floor(centre + (mouth * (reach - 1.2f))), -mouth);

        var lighting = LightingController.I;
        Assert.NotEqual(LightingAreaTypes.OpenDarkArea, lighting.GetAreaType(Rig.Node.Position));
        Assert.Equal(LightingAreaTypes.OpenDarkArea, lighting.GetAreaType(Rig.EyePosition));
        Assert.True(lighting.Sun!.Intensity > 0f, "the sun shines for an eye under the open sky");
        var visuals = lighting.SceneObject.GetComponent<LightingVisuals>()!;
        // The minimum light has to follow the eye too; at the rig it would be metres off.
        Assert.True(Vector3.Distance(visuals.MinLight!.Node.Position, Rig.EyePosition) < 0.05f);
    }

    private UnitInput PlayerInput => _world.PlayerController.Input;

    private float Water => _world.World.WaterConfig.GlobalSeeLevel;

    /// <summary>Puts the player on its feet at a place looking one way, and lets the camera settle.</summary>
    private void Place(Vector3 feet, Vector3 look)
    {
        var player = _world.Player;
        player.Position = feet;
        // Cleared so that motion from the previous spot does not carry the player off this one.
        player.Velocity = Vector3.Zero;
        // The body turns only about the vertical, so the look needs a horizontal part: a vertical
        // one would normalise a zero vector. Atan2(x, z) gives 0 for +z and 90 degrees for +x.
        var flat = Vector3.Normalize(new Vector3(look.X, 0f, look.Z));
        player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
        PlayerInput.LookAxis = Vector3.Normalize(look);
        // 40 frames are two thirds of a second, enough for the eye to finish easing out before it
        // is measured.
        _world.Host.Tick(40, 1.0 / 60.0);
        _world.AssertNoErrors();
    }

    /// <summary>
    /// Yields each spot with a name for the failure message. Looking up swings the eye down towards
    /// ground or water, and looking down lifts it towards the roof, hence the steep pitches both
    /// ways.
    /// </summary>
    private IEnumerable<(string Name, Vector3 Feet, Vector3 Look)> Placements()
    {
        foreach (var (inside, away, outside) in HollowWalls())
        {
            yield return ($"back to the hollow's wall at {inside}", inside, away);
            yield return ($"back to the hollow's wall at {inside}, looking up", inside, Pitched(away, 55f));
            yield return ($"outside against the hollow's wall at {outside}", outside, -away);
        }

        var area = HollowArea();
        var floor = Floor(area.Centre);
        yield return ("under the hollow's roof looking down", floor, Pitched(Vector3.UnitZ, -65f));
        yield return ("under the hollow's roof looking up", floor, Pitched(Vector3.UnitX, 65f));

        var (shore, toWater) = Shore();
        yield return ("at the lake's edge looking up", shore, Pitched(toWater, 65f));
        yield return ("at the lake's edge looking down", shore, Pitched(toWater, -65f));
        yield return ("at the lake's edge looking up, the lake behind", shore, Pitched(-toWater, 65f));

        var (slope, downhill) = Slope();
        yield return ("on a slope looking downhill", slope, downhill);
        yield return ("on a slope looking uphill and up", slope, Pitched(-downhill, 50f));
    }

    /// <summary>
    /// Tilts a direction's horizontal part by an angle, positive for up: +z at 65 degrees becomes
    /// about (0, 0.91, 0.42). The input must not be vertical.
    /// </summary>
    private static Vector3 Pitched(Vector3 flat, float degrees)
    {
        var f = Vector3.Normalize(new Vector3(flat.X, 0f, flat.Z));
        var r = degrees * (MathF.PI / 180f);
        return Vector3.Normalize((f * MathF.Cos(r)) + new Vector3(0f, MathF.Sin(r), 0f));
    }

    /// <summary>The closed dark area of the valley: the inside of the hollow, as a box.</summary>
    private static (Vector3 Centre, Vector3 Half) HollowArea()
    {
        var area = LightingController.I.Areas.First(a => a.Type is LightingAreaTypes.ClosedDarkArea);
        // The node's scale is the full size of the box, so half of it reaches from the centre to
        // each face.
        return (area.Node.Position, area.Node.LossyScale / 2f);
    }

    /// <summary>For each side of the hollow that has a wall: a place inside with the back to it, the way away from it, and a place outside against it.</summary>
    private IEnumerable<(Vector3 Inside, Vector3 Away, Vector3 Outside)> HollowWalls()
    {
        var (centre, half) = HollowArea();
        Vector3[] sides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var side in sides)
        {
            var reach = MathF.Abs(Vector3.Dot(half, side));
            var low = centre - new Vector3(0f, half.Y * 0.4f, 0f);
            // No hit within 1 m past the box means the side is open, and it yields nothing.
            if (!Physics.Raycast(low, side, out var inner, reach + 1f))
            {
                continue;
            }

            var inside = Floor(inner.Point - (side * 0.7f));
            // Starts 6 m outside the box and casts back to its face, so it meets the wall from
            // outside: with a reach of 4 it runs from 10 m to 4 m from the centre.
            if (!Physics.Raycast(low + (side * (reach + 6f)), -side, out var outer, 6f))
            {
                continue;
            }

            var outside = new Vector3(outer.Point.X, 0f, outer.Point.Z) + (side * 0.7f);
            outside.Y = Ground(outside);
            yield return (inside, -side, outside);
        }
    }

    private (Vector3 Feet, Vector3 Look) OpenGround()
    {
        var field = Terrain();
        for (var x = -150f; x < 150f; x += 7f)
        {
            for (var z = -150f; z < 150f; z += 7f)
            {
                var p = new Vector3(x, 0f, z);
                p.Y = Ground(p);
                // Accepts ground over 1 m above the water and sloping less than about 14 degrees.
                // The sphere's underside sweeps from 6 m down to 2 m above the spot, so trees or
                // rocks there rule it out while the flat ground itself is not touched.
                if (p.Y > Water + 1f && field.SampleNormal(x, z).Y > 0.97f && !Physics.SphereCast(p + new Vector3(0f, 9f, 0f), 3f, -Vector3.UnitY, out _, 4f))
                {
                    return (p, Vector3.UnitZ);
                }
            }
        }

        throw new InvalidOperationException("no open flat ground in the valley");
    }

    /// <summary>The first dry ground next to the deepest point of the lake, and the way to the water.</summary>
    private (Vector3 Feet, Vector3 ToWater) Shore()
    {
        var field = Terrain();
        var deepest = Vector3.Zero;
        var lowest = float.PositiveInfinity;
        for (var x = field.Origin.X; x <= field.Origin.X + field.SizeX; x += 4f)
        {
            for (var z = field.Origin.Z; z <= field.Origin.Z + field.SizeZ; z += 4f)
            {
                var h = field.SampleHeight(x, z);
                if (h < lowest)
                {
                    lowest = h;
                    deepest = new Vector3(x, h, z);
                }
            }
        }

        Assert.True(lowest < Water, "the valley has a lake");
        // Walks from the deepest point towards +x in 0.25 m steps, so the spot lies at most one
        // step past the waterline and the water is back along -x.
        for (var d = 0f; d < 150f; d += 0.25f)
        {
            var p = deepest + new Vector3(d, 0f, 0f);
            p.Y = Ground(p);
            if (p.Y > Water + 0.05f)
            {
                return (p, -Vector3.UnitX);
            }
        }

        throw new InvalidOperationException("the lake has no shore toward +x");
    }

    /// <summary>The steepest dry spot of the open valley (the hills are gentle: 8 degrees at least), and the way down it.</summary>
    private (Vector3 Feet, Vector3 Downhill) Slope()
    {
        var field = Terrain();
        (Vector3 Feet, Vector3 Downhill)? steepest = null;
        // Doubles as the lower limit and the best so far: each steeper spot raises it, and if
        // nothing exceeds 8 degrees the method throws.
        var steepestDegrees = 8f;
        for (var x = -180f; x < 180f; x += 3f)
        {
            for (var z = -180f; z < 180f; z += 3f)
            {
                var n = field.SampleNormal(x, z);
                var degrees = MathF.Acos(n.Y) * (180f / MathF.PI);
                var p = new Vector3(x, field.SampleHeight(x, z), z);
                if (degrees > steepestDegrees && degrees < 35f && p.Y > Water + 1f)
                {
                    steepestDegrees = degrees;
                    // A slope's normal leans to its lower side, so its horizontal part points
                    // downhill; above 8 degrees that part is never zero.
                    steepest = (p, Vector3.Normalize(new Vector3(n.X, 0f, n.Z)));
                }
            }
        }

        return steepest ?? throw new InvalidOperationException("no slope in the valley");
    }

    private Vask.Engine.Geometry.HeightField Terrain()
        => _world.World.SceneObject.GetComponentInChildren<TerrainCollider>()!.HeightField!;

    /// <summary>
    /// Gives the terrain's height alone, ignoring other colliders, by sampling the height field
    /// relative to the collider's position and adding its height back.
    /// </summary>
    private float Ground(Vector3 p)
    {
        var collider = _world.World.SceneObject.GetComponentInChildren<TerrainCollider>()!;
        var o = collider.Node.Position;
        return o.Y + collider.HeightField!.SampleHeight(p.X - o.X, p.Z - o.Z);
    }

    /// <summary>
    /// Finds what the player can stand on under a point, floors of objects included, as far as the
    /// ground layers hold them. The ray starts 0.5 m higher so that a point lying on the floor
    /// still hits it, and reaches 9.5 m below the point.
    /// </summary>
    private static Vector3 Floor(Vector3 above)
    {
        Assert.True(Physics.Raycast(above + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var hit, 10f, PhysicHelper.GroundLayerMask), $"no floor under {above}");
        return hit.Point;
    }
}
