/*
 * Checks the position, rotation and velocity kept by units and items, and the points and axes
 * derived from them. TestUnit counts the reports made when a position is written, so tests can
 * tell a silent change from a reported one. Axes come from turning the world axes by the rotation,
 * and SetUpAxis works the other way, turning rotation and velocity to fit a wanted up axis.
 */
using System.Numerics;

namespace Vask.Rpg.Tests.Model;

public sealed class ObjectStateTests
{
    private static readonly UnitConfig Humanoid = new();

    /// <summary>
    /// Rotations built from sines and cosines carry small rounding errors, hence a distance in
    /// place of equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, found {actual}");

    [Fact]
    public void Construction_reports_nothing_and_every_position_write_reports_once()
    {
        var unit = new TestUnit(1, Humanoid, new Vector3(1f, 2f, 3f));
        Assert.Equal(0, unit.PositionReports);
        Assert.Equal(Vector3.Zero, unit.Velocity);

        // Writes back the same value: the setter reports without comparing old and new.
        unit.Position = unit.Position;
        Assert.Equal(1, unit.PositionReports);

        unit.Position = Vector3.One;
        Assert.Equal(2, unit.PositionReports);
    }

    [Fact]
    public void The_axes_are_the_rotation_applied_to_the_world_axes()
    {
        // A quarter turn to the right about +y: forward becomes +x, right becomes -z.
        var unit = new TestUnit(1, Humanoid, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));

        AssertClose(Vector3.UnitX, unit.ForwardAxis);
        AssertClose(-Vector3.UnitZ, unit.RightAxis);
        AssertClose(Vector3.UnitY, unit.UpAxis);
    }

    [Fact]
    public void A_rolled_object_aims_along_its_own_up_but_balances_in_water_along_the_world_up()
    {
        var position = new Vector3(4f, 5f, 6f);
        var rolled = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        var unit = new TestUnit(1, Humanoid, position, rolled);
        AssertClose(Vector3.UnitX, unit.UpAxis);

        // The default config puts the focus point 1 m up in the object's own space. Rolled onto
        // its side, the unit at (4, 5, 6) aims from (5, 5, 6) but balances at (4, 6, 6).
        AssertClose(position + Vector3.UnitX, unit.GetFocusPoint());
        Assert.Equal(position + Vector3.UnitY, unit.GetWaterBalancePoint());
        Assert.Equal(-Vector3.UnitY, unit.GetWaterSurfaceOffset());
    }

    [Fact]
    public void Setting_the_current_up_axis_changes_nothing()
    {
        var rotation = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f));
        var unit = new TestUnit(1, Humanoid, rotation: rotation) { Velocity = new Vector3(1f, 2f, 3f) };

        unit.SetUpAxis(unit.UpAxis);

        // Exact equality, not closeness: even a turn by nearly nothing would alter the last
        // digits.
        Assert.Equal(rotation, unit.Rotation);
        Assert.Equal(new Vector3(1f, 2f, 3f), unit.Velocity);
    }

    [Fact]
    public void Setting_an_up_axis_turns_rotation_and_velocity_by_the_shortest_rotation()
    {
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var unit = new TestUnit(1, Humanoid, Vector3.One, heading) { Velocity = new Vector3(0f, 0f, 2f) };

        // The length of 3 must not matter: the shortest turn takes +y to -z about the x axis.
        // Forward, lying on that axis, stays at +x, and the velocity (0, 0, 2) becomes (0, 2, 0)
        // at its old speed.
        unit.SetUpAxis(new Vector3(0f, 0f, -3f));

        AssertClose(-Vector3.UnitZ, unit.UpAxis);
        AssertClose(Vector3.UnitX, unit.ForwardAxis);
        AssertClose(new Vector3(0f, 2f, 0f), unit.Velocity);
        Assert.Equal(Vector3.One, unit.Position);
        Assert.Equal(0, unit.PositionReports);
    }

    [Fact]
    public void Setting_the_opposite_up_axis_flips_the_object()
    {
        var unit = new TestUnit(1, Humanoid) { Velocity = Vector3.UnitY };

        // Opposite directions have no single shortest rotation, as any half turn about a level
        // axis will do. The checks therefore look only at up and at a velocity along it, not at
        // the heading.
        unit.SetUpAxis(-Vector3.UnitY);

        AssertClose(-Vector3.UnitY, unit.UpAxis);
        AssertClose(-Vector3.UnitY, unit.Velocity);
    }

    [Fact]
    public void An_item_is_of_its_kind()
    {
        var sword = new WeaponEquipConfig { FocusPoint = new Vector3(0f, 0.2f, 0f) };
        var item = new ItemObjectState(9, sword, new Vector3(1f, 0f, 1f), Quaternion.Identity);

        Assert.Same(sword, item.VisibleObjectConfig);
        Assert.Same(sword, item.InventoryItemConfig);
        // The rotation is the identity, so the focus point is a plain sum: 0 + 0.2 in height.
        Assert.Equal(new Vector3(1f, 0.2f, 1f), item.GetFocusPoint());
    }
}
