/*
 * Feeds successive frames of held keys to one HostKeys, whose memory of the previous frame decides
 * whether F12 counts as a new press.
 */
using Quorvix.Desktop.Input;
using Quorvix.Platform.Input;

namespace Quorvix.Desktop.Tests;

public class HostKeysTests
{
    [Fact]
    public void A_host_key_acts_once_a_press_and_the_game_never_sees_it()
    {
        var keys = new HostKeys();
        bool Frame(params KeyCode[] held)
        {
            var frame = new InputFrame();
            frame.KeysHeld.UnionWith(held);
            bool pressed = keys.Take(frame, KeyCode.F12);
            Assert.DoesNotContain(KeyCode.F12, frame.KeysHeld);
            // The other held keys must survive: F12 with W leaves 1, W alone also leaves 1.
            Assert.Equal(held.Length - (held.Contains(KeyCode.F12) ? 1 : 0), frame.KeysHeld.Count);
            return pressed;
        }

        Assert.True(Frame(KeyCode.F12, KeyCode.W));
        Assert.False(Frame(KeyCode.F12)); // still held
        // This frame without F12 is the release that lets the next one count as a new press.
        Assert.False(Frame(KeyCode.W));
        Assert.True(Frame(KeyCode.F12));
    }
}
