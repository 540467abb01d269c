/*
 * Pins down when and in what order a scene calls its components. Each test adds Probe components,
 * drives frames with HeadlessHost.Tick, and compares the static Recorder.Calls list with the exact
 * sequence expected. Tests clear the recorder after their setup, so the list holds just the calls
 * of the step being checked. Fixed steps depend on scaled time, so several tests set the time
 * scale to zero to keep FixedUpdate out of the list.
 */
using Vask.Engine.Hosting;
using Vask.Engine.Scenes;
using Vask.Engine.Tests.Support;

namespace Vask.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LifecycleTests()
    {
        // The recorder is static and outlives the test instance, so entries from an earlier test
        // have to go before this one adds objects.
        Recorder.Clear();
        // One Tick(1, 0.02) then covers exactly one fixed step, which is why a single FixedUpdate
        // appears in the expected lists.
        _host.Context.Time.FixedDeltaTime = 0.02f;
    }

    private Scene Scene => _host.Context.Scene;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// On an active parent the component wakes inside AddComponent, so Awake and OnEnable are
    /// already recorded when this returns.
    /// </summary>
    private Probe Add(string name, SceneNode? parent = null)
    {
        var probe = new Probe { Label = name };
        Scene.CreateObject(name, parent).AddComponent(probe);
        return probe;
    }

    [Fact]
    public void A_new_component_wakes_at_once_starts_next_frame_then_runs_fixed_update_late_in_order()
    {
        Add("A");
        Assert.Equal(["A.Awake", "A.OnEnable"], Recorder.Calls);
        Recorder.Clear();

        _host.Tick(1, 0.02);

        Assert.Equal(["A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void An_object_made_inside_an_update_wakes_there_and_starts_the_next_frame()
    {
        var spawner = Add("Spawner");
        _host.Tick(1, 0.02);
        var made = false;
        spawner.Hook = (_, what) =>
        {
            if (what == "Update" && !made)
            {
                // Update runs again in the second tick, so the flag keeps the hook from adding
                // another object then.
                made = true;
                Add("Late");
            }
        };
        Recorder.Clear();

        _host.Tick(1, 0.02);
        // Late gets no LateUpdate in the frame that made it, because it has not started yet.
        Assert.Equal(["Spawner.FixedUpdate", "Spawner.Update", "Late.Awake", "Late.OnEnable", "Spawner.LateUpdate"], Recorder.Calls);

        Recorder.Clear();
        _host.Tick(1, 0.02);
        Assert.Equal(["Late.Start", "Spawner.FixedUpdate", "Late.FixedUpdate", "Spawner.Update", "Late.Update", "Spawner.LateUpdate", "Late.LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_first_and_reactivating_enables_parents_first_without_a_second_start()
    {
        var parent = Add("P");
        Add("C1", parent.Node);
        Add("C2", parent.Node);
        _host.Tick();
        Recorder.Clear();

        parent.SceneObject.SetActive(false);
        Assert.Equal(["C2.OnDisable", "C1.OnDisable", "P.OnDisable"], Recorder.Calls);
        Assert.False(Scene.Find("P/C1")!.ActiveInHierarchy);
        // Only the parent was switched off: the child keeps its own flag and is inactive through
        // the hierarchy alone.
        Assert.True(Scene.Find("P/C1")!.ActiveSelf);

        Recorder.Clear();
        _host.Tick();
        Assert.Empty(Recorder.Calls);

        parent.SceneObject.SetActive(true);
        Assert.Equal(["P.OnEnable", "C1.OnEnable", "C2.OnEnable"], Recorder.Calls);
        Recorder.Clear();
        // At zero scale no fixed step falls due, but Update and LateUpdate still run. The missing
        // Start entries show that enabling again does not start a component twice.
        _host.Context.Time.TimeScale = 0f;
        _host.Tick(1, 0.02);
        Assert.Equal(["P.Update", "C1.Update", "C2.Update", "P.LateUpdate", "C1.LateUpdate", "C2.LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void An_object_added_under_an_inactive_parent_sleeps_until_the_parent_wakes()
    {
        var parent = Add("P");
        parent.SceneObject.SetActive(false);
        Recorder.Clear();

        var child = Add("C", parent.Node);
        Assert.Empty(Recorder.Calls);
        _host.Tick();
        Assert.Equal(0, child.Updates);

        parent.SceneObject.SetActive(true);
        // Awake itself was put off, not just OnEnable: the child was added while its parent was
        // inactive, so it wakes for the first time here, after the parent is enabled.
        Assert.Equal(["P.OnEnable", "C.Awake", "C.OnEnable"], Recorder.Calls);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_a_delay_counts_scaled_time()
    {
        var a = Add("A");
        var b = Add("B");
        _host.Tick();
        Recorder.Clear();

        Scene.Destroy(a.SceneObject);
        // Destroy only queues the object. It still gets its Update in the next tick and is gone
        // when that tick ends.
        Assert.False(a.SceneObject.IsDestroyed);
        Scene.Destroy(b.SceneObject, 0.5f);
        _host.Tick(1, 0.1);
        Assert.True(a.SceneObject.IsDestroyed);
        Assert.Contains("A.Update", Recorder.Calls);
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], Recorder.Calls.Where(c => c.StartsWith("A.O", StringComparison.Ordinal)));
        Assert.DoesNotContain(a.SceneObject, Scene.Roots);

        _host.Context.Time.TimeScale = 0f;
        // Six seconds of unscaled time pass here, far more than the 0.5 s delay, yet none of it
        // counts at zero scale.
        _host.Tick(60, 0.1);
        Assert.False(b.SceneObject.IsDestroyed);

        _host.Context.Time.TimeScale = 1f;
        // The scaled time since the call is now 0.1 + 0.3 = 0.4 s, short of 0.5. The two ticks
        // after that bring it to 0.6, so the test does not hang on rounding at exactly 0.5.
        _host.Tick(3, 0.1);
        Assert.False(b.SceneObject.IsDestroyed);
        _host.Tick(2, 0.1);
        Assert.True(b.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_tree_disables_then_destroys_children_first()
    {
        var root = Add("R");
        Add("K", root.Node);
        _host.Tick();
        Recorder.Clear();

        Scene.DestroyImmediate(root.SceneObject);

        // Two full passes over the tree: everything is disabled before anything is destroyed, so
        // no OnDestroy runs while another part of the tree is still enabled.
        Assert.Equal(["K.OnDisable", "R.OnDisable", "K.OnDestroy", "R.OnDestroy"], Recorder.Calls);
        Assert.Empty(Scene.Roots);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_only_when_enabled_again()
    {
        var a = Add("A");
        // Awake and OnEnable have already run inside Add; what is held back is Start, which waits
        // for a frame in which the component is enabled.
        a.Enabled = false;
        _host.Tick(3);
        Assert.DoesNotContain("A.Start", Recorder.Calls);
        Assert.Equal(0, a.Updates);

        a.Enabled = true;
        _host.Tick();
        Assert.Equal(1, Recorder.Calls.Count(c => c == "A.Start"));
        Assert.Equal(1, a.Updates);
    }

    [Fact]
    public void A_throwing_callback_is_logged_with_the_object_path_and_the_frame_goes_on()
    {
        var parent = Add("Parent");
        var bad = Add("Bad", parent.Node);
        var good = Add("Good");
        bad.Hook = (_, what) =>
        {
            if (what == "Update")
            {
                throw new InvalidOperationException("boom");
            }
        };

        _host.Tick(2);

        Assert.Equal(2, good.Updates);
        // Both ticks throw, and Take(1) lets Assert.Single accept one or more messages and hand
        // back the first.
        var error = Assert.Single(_host.LogSink.Messages(Vask.Engine.Diagnostics.LogLevel.Error).Distinct().Take(1));
        Assert.Contains("Update of Probe on 'Parent/Bad'", error, StringComparison.Ordinal);
        Assert.Contains("boom", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_component_disabled_in_an_update_misses_the_rest_of_that_frame()
    {
        var first = Add("First");
        var second = Add("Second");
        _host.Tick();
        first.Hook = (_, what) =>
        {
            if (what == "Update")
            {
                // Setting Enabled calls OnDisable at once, inside the first component's Update.
                // Second comes later in the same pass, so it loses both its Update and its
                // LateUpdate.
                second.Enabled = false;
            }
        };
        Recorder.Clear();
        _host.Context.Time.TimeScale = 0f;

        _host.Tick(1, 0.02);

        Assert.Equal(["First.Update", "Second.OnDisable", "First.LateUpdate"], Recorder.Calls);
    }
}
