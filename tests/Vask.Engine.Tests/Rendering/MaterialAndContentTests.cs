/*
 * Checks how a material's tint works on its colour and opacity, and loads the whole showcase scene
 * in a headless host as a broad test of content. The second test ties many parts together: scene
 * file, render world, skeleton nodes, animator and shared meshes must all be in place, and the log
 * must hold no warning or error at the end.
 */
using Vask.Engine.Animation;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;
using Vask.Showcase;

namespace Vask.Engine.Tests.Rendering;

public sealed class MaterialAndContentTests
{
    [Fact]
    public void The_tint_colour_multiplies_colour_and_opacity_and_makes_a_surface_transparent()
    {
        var dark = new Material { BaseColor = new Color(0.5f, 0.5f, 0.5f) };
        Assert.False(dark.IsTransparent);
        // An unset tint reads as white, which changes nothing when multiplied; HasColor is what
        // tells unset apart from set to white.
        Assert.Equal(Color.White, dark.GetColor(Material.TintColorProperty));
        Assert.False(dark.HasColor(Material.TintColorProperty));

        // Setting a colour changes the version, so code that keeps values derived from the
        // material can notice.
        var version = dark.Version;
        dark.SetColor(Material.TintColorProperty, new Color(0f, 0f, 0f, 0.25f));
        Assert.NotEqual(version, dark.Version);
        Assert.Equal(new Color(0f, 0f, 0f, 0.25f), dark.EffectiveColor);
        Assert.True(dark.IsTransparent);

        var copy = dark.Clone();
        copy.SetColor(Material.TintColorProperty, Color.White);
        Assert.Equal(0.25f, dark.GetColor(Material.TintColorProperty).A);
        Assert.Equal(0.5f, new Material { Opacity = 0.5f }.EffectiveColor.A);
    }

    [Fact]
    public void The_showcase_and_the_humanoid_load_with_meshes_materials_and_a_posing_animator()
    {
        var log = new MemoryLogSink();
        // The sink goes in before the host is made, to catch what loading logs, and comes out in
        // finally because Log is shared by the whole process.
        Log.AddSink(log);
        try
        {
            using var host = new HeadlessHost(ShowcaseProgram.CreateOptions());
            host.Context.Assets.Load<SceneFile>(ShowcaseProgram.Scene).Load(host.Context.Scene);
            host.Tick(30);

            var world = RenderWorld.Of(host.Context);
            Assert.NotNull(world.MainCamera);
            Assert.NotNull(world.Sun);
            Assert.Contains(world.Lights, l => l.Type == LightType.Point);
            Assert.True(world.StaticRenderers.Count > 20);
            Assert.All(world.StaticRenderers, r => Assert.NotNull(r.Mesh));

            var humanoid = host.Context.Scene.Find("Walker/Humanoid")!;
            var hand = humanoid.FindChild("Hips/Spine/Chest/UpperArm_R/LowerArm_R/Hand_R/Grip_R");
            Assert.NotNull(hand);
            Assert.NotNull(humanoid.FindChild("Hips/UpperLeg_L/LowerLeg_L/Foot_L"));
            var animator = humanoid.GetComponent<Animator>()!;
            Assert.Equal("Locomotion", animator.CurrentState);
            Assert.Equal(0.45f, animator.GetFloat("Forward"));
            // A state name alone would also fit an animator that stands still; the changed bone
            // rotation shows that the skeleton is being posed.
            var thigh = humanoid.FindChild("Hips/UpperLeg_L")!.Node;
            var before = thigh.LocalRotation;
            host.Tick(10);
            Assert.NotEqual(before, thigh.LocalRotation);

            // Equal shapes share one mesh.
            var heads = host.Context.Scene.Find("Watcher")!.FindChild("Hips/Spine/Chest/Neck/Head")!.GetComponent<MeshRenderer>()!;
            Assert.Same(humanoid.FindChild("Hips/Spine/Chest/Neck/Head")!.GetComponent<MeshRenderer>()!.Mesh, heads.Mesh);

            // About 1.8 m tall at rest: from the soles to the top of the head.
            var top = heads.WorldBounds.Max.Y - host.Context.Scene.Find("Watcher")!.Node.Position.Y;
            Assert.InRange(top, 1.7f, 1.95f);
        }
        finally
        {
            Log.RemoveSink(log);
        }

        // Checked after the try block, when the host has been disposed, so messages logged while
        // closing count too.
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
