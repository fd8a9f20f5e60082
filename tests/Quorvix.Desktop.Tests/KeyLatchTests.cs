/*
 * Feeds InputState two frames by hand, one with a latched F12 press and one empty, and checks that
 * the key goes down and then up without a release being reported.
 */
using Quorvix.Desktop.Input;
using Quorvix.Platform.Input;
using Raylib_cs;

namespace Quorvix.Desktop.Tests;

public class KeyLatchTests
{
    [Fact]
    public void A_key_pressed_and_released_between_two_frames_is_down_in_the_next_and_up_in_the_one_after()
    {
        var input = new InputState();
        var frame = new InputFrame();
        RaylibInput.LatchPress(frame, KeyboardKey.F12);
        input.BeginFrame(frame);
        Assert.True(input.GetKeyDown(KeyCode.F12));
        Assert.True(input.GetKey(KeyCode.F12));

        input.BeginFrame(new InputFrame());
        Assert.True(input.GetKeyUp(KeyCode.F12));
        Assert.False(input.GetKey(KeyCode.F12));
    }
}
