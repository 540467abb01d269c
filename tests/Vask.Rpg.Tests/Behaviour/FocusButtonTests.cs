/*
 * Drives the whole input path for the lock-on button: a scripted device source, a host tick that
 * reads it, and the press waiting in UserInput. Each row of Presses works one device, and all must
 * end as the same Focus press.
 */
using Vask.Engine.Input;

namespace Vask.Rpg.Tests.Behaviour;

public class FocusButtonTests
{
    public static TheoryData<Action<ScriptedInputSource>> Presses => new()
    {
        s => s.TapMouseButton(MouseButton.Middle),
        s => s.TapKey(Key.Q),
        s =>
        {
            s.GamepadConnected = true;
            s.HoldGamepadButton(GamepadButton.RightStick);
        },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_lock_on_button_is_pressed_by_the_middle_button_q_or_the_right_stick(Action<ScriptedInputSource> press)
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var script = new ScriptedInputSource();
        InputSystem.Of(world.Host.Context).Source = script;
        // A tick with nothing pressed first, so the later press is known to come from the script.
        world.Host.Tick();
        Assert.False(userInput.TakePressedButton(ButtonTypes.Focus));

        press(script);
        world.Host.Tick();

        Assert.True(userInput.TakePressedButton(ButtonTypes.Focus));
        Assert.False(userInput.TakePressedButton(ButtonTypes.KickAttack));
    }
}
