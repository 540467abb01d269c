/*
 * Checks when ShadowCache asks for the shadow map to be drawn again, that a kept map still covers
 * the view, and which texels a moving caster touches. Update returns true when the map must be
 * redrawn and false when the last one still serves, and LightViewProjection then gives the matrix
 * in use. The cache remembers its last fit, so the order of the Update calls matters in both cache
 * tests. The last test needs no cache: it fits a map directly and measures TexelRect against it.
 */
using System.Numerics;
using Vask.Engine.Hosting;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;

namespace Vask.Engine.Tests.Rendering;

public sealed class ShadowCacheTests
{
    private const float Distance = 40f;
    private const int Size = 1024;

    /// <summary>
    /// This is the way the light travels, so the sun itself lies towards -Sun.
    /// </summary>
    private static readonly Vector3 Sun = MathUtil.Rotate(MathUtil.FromEuler(50f, 30f, 0f), Vector3.UnitZ);

    [Fact]
    public void The_map_is_drawn_again_when_the_sun_or_the_covered_area_moves_and_not_otherwise()
    {
        using var host = new HeadlessHost();
        var camera = host.Context.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Node.Position = new Vector3(12f, 3f, -7f);
        camera.Node.Rotation = MathUtil.FromEuler(10f, 40f, 0f);
        var cache = new ShadowCache();

        // Nothing is kept yet, so the first call must draw. The same arguments straight after must
        // not.
        Assert.True(cache.Update(camera, Sun, Distance, Size, 1));
        Assert.False(cache.Update(camera, Sun, Distance, Size, 1));

        // Small steps and turns stay inside the covered sphere.
        camera.Node.Position += new Vector3(0.5f, 0f, 0.5f);
        camera.Node.Rotation = MathUtil.FromEuler(10f, 44f, 0f);
        Assert.False(cache.Update(camera, Sun, Distance, Size, 1));

        // A sun turned by less than the tolerance keeps the map.
        var nudged = MathUtil.Rotate(MathUtil.FromEuler(50.05f, 30f, 0f), Vector3.UnitZ);
        Assert.False(cache.Update(camera, nudged, Distance, Size, 1));

        // The lambdas capture this local, so the turned sun stays in force for the later moves and
        // the calls after the loop.
        var sun = Sun;
        (string What, Action Change)[] moves =
        [
            ("the sun turned", () => sun = MathUtil.Rotate(MathUtil.FromEuler(45f, 30f, 0f), Vector3.UnitZ)),
            ("the eye walked away", () => camera.Node.Position += new Vector3(30f, 0f, 0f)),
            ("the eye turned round", () => camera.Node.Rotation = MathUtil.FromEuler(10f, 220f, 0f)),
        ];
        foreach (var (what, change) in moves)
        {
            change();
            Assert.True(cache.Update(camera, sun, Distance, Size, 1), what);
            // A second call without a change shows that the redraw refitted the map to the new
            // state, rather than leaving it out of date for good.
            Assert.False(cache.Update(camera, sun, Distance, Size, 1), what + ", once");
        }

        // From here each call changes one argument and keeps the others, so a redraw can only come
        // from that one.
        Assert.True(cache.Update(camera, sun, Distance, Size, 2), "the still casters changed");
        Assert.True(cache.Update(camera, sun, Distance, 2048, 2), "the map size changed");
        Assert.True(cache.Update(camera, sun, 30f, 2048, 2), "the shadow distance changed");
        cache.Invalidate();
        Assert.True(cache.Update(camera, sun, 30f, 2048, 2), "forgotten");
        // One first draw, three moves, three changed arguments and one Invalidate make eight. The
        // calls that returned false add nothing.
        Assert.Equal(8, cache.Redraws);
    }

    [Fact]
    public void While_the_map_is_kept_it_still_covers_what_the_camera_sees()
    {
        using var host = new HeadlessHost();
        var camera = host.Context.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Node.Rotation = MathUtil.FromEuler(5f, 0f, 0f);
        var cache = new ShadowCache();
        var kept = 0;

        // Walk and turn in small steps; after every step the corners of the view up to the
        // shadow distance must lie in the map in use, whether it was drawn again or not.
        for (var step = 0; step < 200; step++)
        {
            // Each step is about 0.36 metres and 1.5 degrees, so the walk covers some 72 metres
            // and 298.5 degrees, far more than one fit can cover.
            camera.Node.Position += new Vector3(0.3f, 0f, 0.2f);
            camera.Node.Rotation = MathUtil.FromEuler(5f, step * 1.5f, 0f);
            if (!cache.Update(camera, Sun, Distance, Size, 1))
            {
                kept++;
            }

            var m = cache.LightViewProjection;
            foreach (var sx in new[] { 0f, 1280f })
            {
                foreach (var sy in new[] { 0f, 720f })
                {
                    var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
                    // Dividing by the cosine to the forward axis puts the point at depth Distance,
                    // not at that length along the ray. With a cosine of 0.8 the ray runs 40 / 0.8
                    // = 50 metres.
                    var corner = ray.GetPoint(Distance / Vector3.Dot(ray.Direction, camera.Node.Forward));
                    // The results are compared without a divide by W, which holds for a parallel
                    // projection, where W stays 1.
                    var c = Vector4.Transform(new Vector4(corner, 1f), m);
                    Assert.InRange(c.X, -1f, 1f);
                    Assert.InRange(c.Y, -1f, 1f);
                    Assert.InRange(c.Z, -1f, 1f);
                }
            }
        }

        // Most frames reuse the map.
        Assert.True(kept > 150, $"kept {kept} of 200");
    }

    [Fact]
    public void The_texels_a_moving_caster_covers_hold_its_box_padded_and_stay_inside_the_map()
    {
        // A radius of 50 gives a map 100 metres wide, and over 1000 texels that is 0.1 metres
        // each.
        var m = ShadowFit.Fit(Vector3.Zero, 50f, -Vector3.UnitY, 1000, out var texel);
        Assert.Equal(0.1f, texel, 4);

        // A box a metre wide at the centre: ten texels each way, and the pad.
        var rect = TexelRect.Covering(AxisAlignedBox.FromCenterSize(Vector3.Zero, Vector3.One), m, 1000, pad: 2);
        // Ten texels and a pad of two on each side make 14, with some play for rounding to whole
        // texels. The left edge is near 500 - 5 - 2 = 493.
        Assert.InRange(rect.Width, 12, 15);
        Assert.InRange(rect.Height, 12, 15);
        Assert.InRange(rect.X0, 485, 495);

        // Half off the map, clamped; off it altogether, nothing; nothing moving, nothing.
        var edge = TexelRect.Covering(AxisAlignedBox.FromCenterSize(new Vector3(50f, 0f, 0f), new Vector3(10f)), m, 1000);
        // The box spans 45 to 55 metres and the map ends at 50, so about half of it remains.
        Assert.True(edge.X1 <= 1000 && edge.Width > 0);
        Assert.True(TexelRect.Covering(AxisAlignedBox.FromCenterSize(new Vector3(500f, 0f, 0f), Vector3.One), m, 1000).IsEmpty);
        Assert.True(TexelRect.Covering(AxisAlignedBox.Empty, m, 1000).IsEmpty);
        Assert.Equal(rect, rect.Union(TexelRect.Empty));
        // The four numbers are edges, not sizes: the union takes the smaller starts, 0 and 0, and
        // the larger ends, 20 and 30.
        Assert.Equal(new TexelRect(0, 0, 20, 30), new TexelRect(0, 10, 5, 30).Union(new TexelRect(10, 0, 20, 5)));
    }
}
