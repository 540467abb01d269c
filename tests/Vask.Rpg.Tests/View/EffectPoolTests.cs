using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg.Tests.View;

/// <summary>Short effects shown again instead of made anew, and never more than the cap at once.</summary>
public sealed class EffectPoolTests : IDisposable
{
    private readonly ViewWorld _world = new(withViewer: false);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_spent_effect_is_shown_again_the_oldest_starts_over_past_the_cap_and_one_gone_with_its_parent_is_not_reused()
    {
        var template = Assets.Load<Template>("Views/Effects/HitSmall");
        var scene = Scene.Active;
        var pool = EffectPool.Of(scene);
        var first = pool.Spawn(scene, template, _world.WorldRoot, Vector3.One, Quaternion.Identity, 0.5f);
        _world.RunFor(1.0);
        Assert.False(first.ActiveSelf);
        Assert.Equal(0, pool.LiveCount(template));

        var again = pool.Spawn(scene, template, _world.WorldRoot, new Vector3(4f, 0f, 0f), Quaternion.Identity, 0.5f);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(4f, 0f, 0f), again.Node.Position);

        // A crowd of hits: the cap holds, the oldest moves to the newest hit.
        var shown = new List<SceneObject> { again };
        for (var i = 1; i < EffectPool.MaxLivePerEffect; i++)
        {
            shown.Add(pool.Spawn(scene, template, _world.WorldRoot, Vector3.Zero, Quaternion.Identity, 5f));
        }

        var extra = pool.Spawn(scene, template, _world.WorldRoot, new Vector3(0f, 9f, 0f), Quaternion.Identity, 5f);
        Assert.Same(shown[0], extra);
        Assert.Equal(new Vector3(0f, 9f, 0f), extra.Node.Position);
        Assert.Equal(EffectPool.MaxLivePerEffect, pool.LiveCount(template));

        // Effects under a parent that goes are gone with it; the pool makes new ones.
        var holder = scene.CreateObject("Holder", _world.WorldRoot);
        var held = pool.Spawn(scene, template, holder.Node, Vector3.Zero, Quaternion.Identity, 0.1f);
        _world.RunFor(0.5);
        scene.Destroy(holder);
        _world.RunFor(0.1);
        var fresh = pool.Spawn(scene, template, _world.WorldRoot, Vector3.Zero, Quaternion.Identity, 0.1f);
        Assert.True(held.IsDestroyed);
        Assert.NotSame(held, fresh);
        Assert.False(fresh.IsDestroyed);
    }
}
