/*
 * Checks how the registered limits set the time scale and the fixed step of a headless host, both
 * directly and through the container component. TimeScaleManager is static while each test has its
 * own host, so limits made by the Add helper are recorded and taken out again in Dispose.
 */
using Vask.Engine.Hosting;
using Vask.Engine.Scenes;
using VaskTimeScale;

namespace Vask.Rpg.Tests.UI;

public sealed class TimeScaleLimitTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions());
    private readonly List<TimeScaleLimit> _added = [];

    private float Scale => _host.Context.Time.TimeScale;

    private float Step => _host.Context.Time.FixedDeltaTime;

    public void Dispose()
    {
        // Removing a limit recalculates the time, so this happens while the host still exists. A
        // limit left behind would slow down later tests.
        foreach (var limit in _added)
        {
            TimeScaleManager.Remove(limit);
        }

        _host.Dispose();
    }

    /// <summary>
    /// Limits above 1 never speed time up, and negative ones count as 0. The step is 0.03 times the
    /// scale, so 0.25 gives 0.0075, but it does not go below 0.001, which is what a scale of 0
    /// gives.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 1f, 0.03f)]
    [InlineData(new[] { 0.5f }, 0.5f, 0.015f)]
    [InlineData(new[] { 0.5f, 0f }, 0f, 0.001f)]
    [InlineData(new[] { 2f }, 1f, 0.03f)]
    [InlineData(new[] { 0.8f, 2f, 0.25f }, 0.25f, 0.0075f)]
    [InlineData(new[] { -1f }, 0f, 0.001f)]
    public void The_time_scale_is_the_smallest_limit_below_one_and_the_fixed_step_follows_it(float[] limits, float scale, float step)
    {
        // A wrong value is planted first, and adding a limit of 1 then forces a recalculation.
        // Without that limit, the case with no values would never overwrite the 0.3.
        _host.Context.Time.TimeScale = 0.3f;
        Add(1f);
        foreach (var value in limits)
        {
            Add(value);
        }

        Assert.Equal(scale, Scale);
        Assert.Equal(step, Step, 6);
    }

    [Fact]
    public void Removing_a_limit_or_changing_its_value_recalculates_and_a_limit_registers_once()
    {
        var half = Add(0.5f);
        var stop = Add(0f);
        TimeScaleManager.Add(stop);
        // Counts just these two limits, so the result is 2 if the repeated Add was ignored and 3
        // if it was not.
        Assert.Equal(2, TimeScaleManager.Limits.Count(l => l == half || l == stop));

        TimeScaleManager.Remove(stop);
        Assert.Equal(0.5f, Scale);
        Assert.Equal(0.015f, Step, 6);

        half.MaxTimeScale = 0.1f;
        Assert.Equal(0.1f, Scale);

        // Not registered: only a recalculation, which a value change of it no longer triggers.
        _host.Context.Time.TimeScale = 0.7f;
        TimeScaleManager.Remove(stop);
        Assert.Equal(0.1f, Scale);
        // Were this limit still connected, setting it to 0 would stop time.
        stop.MaxTimeScale = 0f;
        Assert.Equal(0.1f, Scale);
    }

    [Fact]
    public void A_container_holds_its_limit_while_enabled_and_registers_a_fresh_one_when_enabled_again_or_changed()
    {
        var obj = _host.Context.Scene.CreateObject("Paused");
        // Inactive before the container is added, so nothing registers until the value has been
        // set.
        obj.SetActive(false);
        var container = obj.AddComponent<TimeScaleLimitContainer>();
        container.MaxTimeScale = 0.25f;
        Assert.Null(container.CurrentLimit);
        Assert.Equal(1f, Scale);

        obj.SetActive(true);
        var first = container.CurrentLimit!;
        Assert.Equal(0.25f, Scale);
        Assert.Contains(first, TimeScaleManager.Limits);

        container.MaxTimeScale = 0f;
        Assert.NotSame(first, container.CurrentLimit);
        Assert.DoesNotContain(first, TimeScaleManager.Limits);
        // A changed value brings a new limit object, which joins at the end of the list.
        Assert.Same(container.CurrentLimit, TimeScaleManager.Limits[^1]);
        Assert.Equal(0f, Scale);

        obj.SetActive(false);
        Assert.Null(container.CurrentLimit);
        Assert.Equal(1f, Scale);
        Assert.Equal(0.03f, Step);

        obj.SetActive(true);
        Assert.NotNull(container.CurrentLimit);
        Assert.Equal(0f, Scale);
        // Destroying an active object must release its limit just as switching it off does.
        _host.Context.Scene.DestroyImmediate(obj);
        Assert.Equal(1f, Scale);
    }

    private TimeScaleLimit Add(float value)
    {
        var limit = new TimeScaleLimit(value);
        _added.Add(limit);
        TimeScaleManager.Add(limit);
        return limit;
    }
}
