/*
 * Checks animation sampling, blend weights and the refusal of malformed data against numbers
 * worked out by hand. The sampling tests build a NodeCurve, an AnimationClip or a list of
 * BlendChild in memory and read values at, between and beyond the keys. Malformed data is tried on
 * two routes: Validate called on clips made in code, and a load from temporary JSON files, where
 * the error must also name the file and the JSON path.
 */
using System.Numerics;
using Vask.Engine.Animation;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Tests.Support;
using Vask.Testing.Content;

namespace Vask.Engine.Tests.Animation;

public sealed class ClipSamplingTests
{
    /// <summary>
    /// Time 1.5 lies halfway between the keys at 1 and 2, so the yaw is 90 + 0.5 * (30 - 90) = 60.
    /// Outside the keys the nearest one holds: -1 gives 0 and 5 gives 30.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(1.5f, 60f)]
    [InlineData(2f, 30f)]
    [InlineData(5f, 30f)]
    public void Rotations_interpolate_between_keys_and_hold_outside_them(float time, float yaw)
    {
        // A rotation key of four numbers is the time followed by Euler angles in degrees, so the
        // yaw is the third number.
        var curve = new NodeCurve { Path = "Bone", Rotations = [[0f, 0f, 0f, 0f], [1f, 0f, 90f, 0f], [2f, 0f, 30f, 0f]] };
        Assert.Equal(yaw, MathUtil.ToEuler(curve.SampleRotation(time)).Y, 2);
    }

    [Fact]
    public void Positions_lerp_and_quaternion_keys_are_read_as_such()
    {
        var q = MathUtil.FromEuler(0f, 0f, 80f);
        // With five numbers a rotation key is the time and a quaternion in the order X, Y, Z, W.
        // The first key is the identity and q turns 80 degrees about Z, so time 0.5 must give 40.
        var curve = new NodeCurve
        {
            Positions = [[0f, 0f, 1f, 0f], [0.5f, 2f, 1f, 4f]],
            Rotations = [[0f, 0f, 0f, 0f, 1f], [1f, q.X, q.Y, q.Z, q.W]],
        };
        Assert.Equal(new Vector3(1f, 1f, 2f), curve.SamplePosition(0.25f));
        Assert.Equal(new Vector3(2f, 1f, 4f), curve.SamplePosition(3f));
        Assert.Equal(40f, MathUtil.ToEuler(curve.SampleRotation(0.5f)).Z, 2);
    }

    [Fact]
    public void Looping_clips_wrap_and_others_hold_their_end()
    {
        // TimeAt takes a fraction of the clip and returns seconds. Looping, 1.25 wraps to 0.25 and
        // gives 0.25 * 2 = 0.5; otherwise the fraction is held within 0 and 1, which gives 2 and
        // 0.
        var loop = new AnimationClip { Length = 2f, Loop = true };
        var once = new AnimationClip { Length = 2f, Loop = false };
        Assert.Equal(0.5f, loop.TimeAt(1.25f), 4);
        Assert.Equal(1f, loop.TimeAt(0.5f), 4);
        Assert.Equal(2f, once.TimeAt(1.25f), 4);
        Assert.Equal(0f, once.TimeAt(-0.5f), 4);
    }

    [Fact]
    public void Malformed_keys_are_reported_with_the_clip_and_the_key()
    {
        var shortKey = new AnimationClip { Name = "Bad", Curves = [new NodeCurve { Path = "Arm", Rotations = [[0f, 1f]] }] };
        var e = Assert.Throws<InvalidOperationException>(shortKey.Validate);
        Assert.Contains("Bad", e.Message);
        Assert.Contains("Rotations[0]", e.Message);

        var disorder = new AnimationClip { Name = "Late", Curves = [new NodeCurve { Path = "Arm", Positions = [[1f, 0f, 0f, 0f], [0.5f, 0f, 0f, 0f]] }] };
        Assert.Contains("time order", Assert.Throws<InvalidOperationException>(disorder.Validate).Message);
        Assert.Throws<InvalidOperationException>(new AnimationClip { Name = "Empty", Length = 0f }.Validate);
    }

    /// <summary>
    /// A value shares the weight between the two thresholds around it: 0.25 is midway from 0 to
    /// 0.5, so both get 0.5. Beyond the ends the outermost child takes the whole weight.
    /// </summary>
    [Theory]
    [InlineData(-2f, 1f, 0f, 0f, 0f)]
    [InlineData(-0.5f, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(0.25f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(0.75f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0f, 0f, 1f)]
    [InlineData(3f, 0f, 0f, 0f, 1f)]
    public void A_blend_weighs_the_two_children_around_the_value(float value, float w0, float w1, float w2, float w3)
    {
        var children = new[] { -1f, 0f, 0.5f, 1f }.Select(t => new BlendChild { Threshold = t }).ToList();
        Span<float> w = stackalloc float[4];
        BlendTree.Weights(children, value, w);
        Assert.Equal([w0, w1, w2, w3], w.ToArray());
    }

    [Theory]
    [InlineData("""{ "$type": "AnimationClip", "Curves": [ { "Path": "Hips", "Rotations": [ [0, 0, 0, 0], [1, 0, 90] ] } ] }""", "Anim/Clip", "$.Curves[0].Rotations[1]", "a key needs 4 or 5 numbers")]
    [InlineData("""{ "$type": "AnimationClip", "Curves": [ { "Path": "Hips", "Positions": [ [1, 0, 0, 0], [0, 0, 0, 0] ] } ] }""", "Anim/Clip", "$.Curves[0].Positions[1]", "time order")]
    [InlineData("""{ "$type": "AnimationClip", "Length": 0 }""", "Anim/Clip", "$.Length", "greater than 0")]
    [InlineData("""{ "$type": "AnimationClip", "Length": 1, "Events": [ { "Time": 2, "Name": "Step" } ] }""", "Anim/Clip", "$.Events[0].Time", "outside the clip's length")]
    [InlineData("""{ "$type": "AnimatorController", "States": [ { "Name": "Idle" } ], "DefaultState": "Run" }""", "Anim/Controller", "$", "the default state 'Run' does not exist")]
    public void Malformed_clips_and_controllers_are_refused_when_they_load(string json, string name, string path, string problem)
    {
        using var content = new TempContent().With(name, json);
        using var host = content.Host();

        // Loading as the base type Asset lets one test cover clips and controllers alike.
        var e = Assert.Throws<AssetException>(() => host.Context.Assets.Load<Asset>(name));

        Assert.Equal(($"content/{name}.json", path), (e.File, e.JsonPath));
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }
}
