/*
 * Builds a small world directly on a headless host, without the loading stages, so decoration code
 * has ground to hit, a main camera and a current world. The constructor boots the config before
 * making the world current, and tests then move CameraNode or add boxes. Dispose restores the
 * static state that outlives the host.
 */
using System.Numerics;
using Vask.Engine.Hosting;
using Vask.Engine.Physics;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;

namespace Vask.Rpg.Tests.Decor;

/// <summary>A running world by hand for decoration: flat ground at height 0, a main camera, and the world's root current.</summary>
internal sealed class DecorWorld : IDisposable
{
    public DecorWorld()
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        Host = new HeadlessHost(options);
        BootConfig.Init(null);
        var world = Scene.CreateObject("World").AddComponent<WorldGameObject>();
        Logic.SetCurrentWorld(world, world.CreateNewWorld());
        // The pool is static, so entries from an earlier host could otherwise turn up in this
        // world.
        DetailsPool.Pool.Clear();
        // A box 1 high centred at -0.5 has its top face at height 0.
        Ground = AddBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        var camera = Scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        CameraNode = camera.Node;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Context.Scene;

    public BoxCollider Ground { get; }

    public SceneNode CameraNode { get; }

    public BoxCollider AddBox(string name, Vector3 centre, Vector3 size)
    {
        var box = Scene.CreateObject(name).AddComponent<BoxCollider>();
        box.Node.Position = centre;
        box.Size = size;
        // Pushes the new placement to the physics scene at once, so queries see the box without
        // waiting for a tick.
        PhysicsScene.Of(Host.Context).SyncTransforms();
        return box;
    }

    public void Dispose()
    {
        // Static pool, grass switch and config are reset here, before the host goes, so the next
        // test starts from the defaults.
        DetailsPool.Pool.Clear();
        GrassSpawner.Shown = true;
        BootConfig.Init(null);
        Host.Dispose();
    }
}
