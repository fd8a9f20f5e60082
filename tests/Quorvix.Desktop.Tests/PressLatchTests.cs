using Quorvix.Desktop.Input;

namespace Quorvix.Desktop.Tests;

public class PressLatchTests
{
    // Each frame: the polled state (d down, u up) and the presses seen since the last frame; then
    // what the frames report, one letter a frame.
    [Theory]
    [InlineData("u0 u0", "uu")]
    [InlineData("u1 u0 u0", "duu")] // a click between two polls
    [InlineData("d1 d0 u0", "ddu")] // a held press the poll saw itself
    [InlineData("u1 d0 d0 u0 u0", "ddduu")] // the press seen a frame before the poll: still one press
    [InlineData("u2 u0 u0 u0", "dudu")] // two clicks in one gap are two clicks
    [InlineData("d1 u1 u0 u0", "dudu")] // a release and a quick click in one gap
    [InlineData("u1 u1 u0", "dud")] // a click in each of two gaps
    [InlineData("d1 d1 d0 u0 u0", "ddduu")] // presses while held are the held press
    [InlineData("d0 u1 u0 u0", "duuu")] // the poll saw the press before its event came: the late event is that press
    [InlineData("d0 u2 u0 u0", "dudu")] // the late event and a quick click after it
    [InlineData("u1 d0 u1 u0", "ddud")] // an event before the poll saw the press, then a quick click
    public void Reports_each_press_as_a_down_frame_of_its_own(string frames, string reported)
    {
        var latch = new PressLatch();
        string seen = string.Concat(frames.Split(' ').Select(f => latch.Next(f[0] == 'd', f[1] - '0') ? 'd' : 'u'));
        Assert.Equal(reported, seen);
    }
}
