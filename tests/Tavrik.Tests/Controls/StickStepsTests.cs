using Tavrik.Engine;

namespace Tavrik.Tests.Controls;

public class StickStepsTests
{
    // axis, value, the direction held before → the direction held after, what lets go, what goes down.
    [Theory]
    [InlineData(1, -20000, 0, -1, null, PadButton.Up)]
    [InlineData(1, 20000, 0, 1, null, PadButton.Down)]
    [InlineData(0, -20000, 0, -1, null, PadButton.Left)]
    [InlineData(0, 32767, 0, 1, null, PadButton.Right)]
    [InlineData(1, -16000, 0, 0, null, null)] // half way is not yet past it
    [InlineData(1, 12000, 0, 0, null, null)] // between a quarter and half: nothing from the middle…
    [InlineData(1, -12000, -1, -1, null, null)] // …and a held direction stays held
    [InlineData(1, -8000, -1, -1, null, null)] // a quarter still holds it
    [InlineData(1, -7999, -1, 0, PadButton.Up, null)] // under a quarter lets go
    [InlineData(1, 20000, -1, 1, PadButton.Up, PadButton.Down)] // flicked through: up lets go, down goes down
    [InlineData(0, -20000, 1, -1, PadButton.Right, PadButton.Left)]
    [InlineData(1, -30000, -1, -1, null, null)] // further the same way: no repeat
    public void The_left_stick_steps_as_the_d_pad_with_a_gap_between_press_and_release(int axis, short value, int was, int now, PadButton? released, PadButton? pressed) =>
        Assert.Equal((now, released, pressed), StickSteps.Step(axis, value, was));
}
