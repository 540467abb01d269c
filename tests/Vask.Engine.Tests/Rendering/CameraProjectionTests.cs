/*
 * Checks how a camera maps world points to pixels and back, and which camera counts as the main
 * one. The constructor puts a 1280 by 720 camera with a 90 degree view into a headless scene, and
 * the tests then move, turn or widen it. Screen points, rays and the view-projection matrix are
 * compared with one another or with values worked out by hand, with pixel y growing downwards and
 * z holding the depth ahead of the camera.
 */
using System.Numerics;
using Vask.Engine.Hosting;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;

namespace Vask.Engine.Tests.Rendering;

public sealed class CameraProjectionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a pose or tag set in one test does not reach
    /// the next one's scene.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public CameraProjectionTests()
    {
        var obj = _host.Context.Scene.CreateObject("Camera");
        _camera = obj.AddComponent<Camera>();
        _camera.PixelWidth = 1280;
        _camera.PixelHeight = 720;
        _camera.FieldOfView = 90f;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    // x, y, z of the point seen by a camera at the origin looking along +z; expected pixel x, y and depth.
    [InlineData(0f, 0f, 10f, 640f, 360f, 10f)]
    [InlineData(10f, 0f, 10f, 1000f, 360f, 10f)]
    [InlineData(-10f, 0f, 10f, 280f, 360f, 10f)]
    [InlineData(0f, 10f, 10f, 640f, 0f, 10f)]
    [InlineData(0f, -5f, 10f, 640f, 540f, 10f)]
    public void Points_in_front_land_where_a_left_handed_view_puts_them(float x, float y, float z, float px, float py, float depth)
    {
        // With a 90 degree vertical view a point as far up as ahead is at the top edge; across,
        // the same offset covers 9/16 of the half-width.
        var p = _camera.WorldToScreenPoint(new Vector3(x, y, z));
        // The last argument 1f is a tolerance of one pixel, while the integer 3 on the depth below
        // means three decimal places. For (10, 0, 10) the half-width at depth 10 is 10 x 16/9 =
        // 17.78, so x is 640 + 640 x 10 / 17.78 = 1000.
        Assert.Equal(px, p.X, 1f);
        Assert.Equal(py, p.Y, 1f);
        Assert.Equal(depth, p.Z, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth()
    {
        var p = _camera.WorldToScreenPoint(new Vector3(1f, 0f, -5f));
        Assert.Equal(-5f, p.Z, 3);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        // Exactly in the camera's plane: still finite.
        Assert.True(float.IsFinite(_camera.WorldToScreenPoint(new Vector3(3f, 1f, 0f)).X));
    }

    [Fact]
    public void A_turned_and_moved_camera_keeps_right_on_the_right()
    {
        _camera.Node.Position = new Vector3(5f, 2f, 5f);
        _camera.Node.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        // Looking along +x, the world's -z is on the right-hand side.
        var ahead = _camera.WorldToScreenPoint(new Vector3(15f, 2f, 5f));
        // The point lies 10 ahead and 5 to the side: 640 + 640 x 0.5 x 9/16 = 820. A view with
        // left and right swapped would put it at 460.
        var right = _camera.WorldToScreenPoint(new Vector3(15f, 2f, 0f));
        Assert.Equal(640f, ahead.X, 1f);
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(right.X > ahead.X);
    }

    [Fact]
    public void The_projection_matrix_the_renderer_uses_agrees_with_the_screen_points()
    {
        _camera.Node.Position = new Vector3(-3f, 4f, 1f);
        _camera.Node.Rotation = MathUtil.FromEuler(20f, -35f, 5f);
        _camera.FieldOfView = 60f;
        var vp = _camera.ViewProjectionMatrix;
        foreach (var world in new[] { new Vector3(0, 0, 10), new Vector3(-8, 1, 6), new Vector3(2, 5, 30) })
        {
            var clip = Vector4.Transform(new Vector4(world, 1f), vp);
            var screen = _camera.WorldToScreenPoint(world);
            // Clip x and y divided by w run from -1 to 1 across the picture, and y is turned over
            // because pixel rows count down from the top.
            Assert.Equal((clip.X / clip.W + 1f) * 0.5f * 1280f, screen.X, 0.5f);
            Assert.Equal((1f - clip.Y / clip.W) * 0.5f * 720f, screen.Y, 0.5f);
            Assert.Equal(clip.W, screen.Z, 3);
            Assert.InRange(clip.Z / clip.W, -1f, 1f);

            var ray = _camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var toPoint = Vector3.Normalize(world - _camera.Node.Position);
            // With both vectors of unit length, a dot product above 0.9999 allows about 0.8
            // degrees between them.
            Assert.True(Vector3.Dot(ray.Direction, toPoint) > 0.9999f);
        }
    }

    [Fact]
    public void Screen_points_and_rays_follow_the_pose_the_picture_on_screen_was_drawn_from()
    {
        _camera.Node.Position = new Vector3(-3f, 4f, 1f);
        _camera.Node.Rotation = MathUtil.FromEuler(20f, -35f, 5f);
        var world = new Vector3(-8f, 1f, 6f);
        var drawn = _camera.WorldToScreenPoint(world);
        // From here on both mappings use this pose, field of view included, until null is passed;
        // that is why the results after the move can equal the drawn ones exactly.
        _camera.SetShownPose(_camera.Pose);

        // Moved, turned and widened since: the screen still shows the picture drawn before.
        _camera.Node.Position = new Vector3(10f, 0f, 0f);
        _camera.Node.Rotation = MathUtil.FromEuler(0f, 120f, 0f);
        _camera.FieldOfView = 80f;
        Assert.Equal(drawn, _camera.WorldToScreenPoint(world));
        var ray = _camera.ScreenPointToRay(new Vector2(drawn.X, drawn.Y));
        Assert.Equal(new Vector3(-3f, 4f, 1f), ray.Origin);
        Assert.True(Vector3.Dot(ray.Direction, Vector3.Normalize(world - ray.Origin)) > 0.9999f);

        _camera.SetShownPose(null);
        Assert.NotEqual(drawn, _camera.WorldToScreenPoint(world));
        Assert.Equal(_camera.Node.Position, _camera.ScreenPointToRay(new Vector2(640f, 360f)).Origin);
    }

    [Fact]
    public void The_main_camera_is_the_one_tagged_so_and_otherwise_the_first()
    {
        var second = _host.Context.Scene.CreateObject("Other").AddComponent<Camera>();
        Assert.Same(_camera, Camera.Main);
        // The tag outranks the order of creation, but a tagged camera on an inactive object is
        // passed over, which brings back the first one.
        second.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(second, Camera.Main);
        second.SceneObject.SetActive(false);
        Assert.Same(_camera, Camera.Main);
    }
}
