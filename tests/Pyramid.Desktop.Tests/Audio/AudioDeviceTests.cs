/*
 * Drives one AudioDevice through its calls, which must not throw whether or not the machine has
 * sound. The result of the first Open then picks the branch of expectations that applies.
 */
using System.Numerics;
using Pyramid.Desktop.Audio;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Desktop.Tests.Audio;

public sealed class AudioDeviceTests
{
    /// <summary>
    /// Log lines are compared with this by ==, so it must match the logged text exactly.
    /// </summary>
    private const string NoDevice = "Sound: no sound device could be opened; the game runs silently.";

    [Fact]
    public void Without_a_sound_device_everything_is_silent_and_the_log_says_so_once()
    {
        var log = new Log();
        using var device = new AudioDevice(log);

        var opened = device.Open();
        // Opening again must not repeat the message: the count below has to stay at 1.
        device.Open();
        device.Play("DoorRumble");
        device.Play("NoSuchClip", new Vector3(3, 0, 0), AudioListenerPose.AtOrigin);
        var loop = device.StartLoop("FireCrackle", Vector3.Zero, AudioListenerPose.AtOrigin);
        device.UpdateLoop(loop, Vector3.One, AudioListenerPose.AtOrigin);
        device.PlayMusic();
        device.Update();
        device.StopLoop(loop);
        device.StopMusic();

        Assert.Equal(opened, device.IsAvailable);
        var said = 0;
        foreach (var line in log.Last(log.Count))
        {
            said += line == NoDevice ? 1 : 0;
        }

        if (opened)
        {
            // A machine with sound: nothing to report, and an unknown clip is named once.
            Assert.Equal(0, said);
            Assert.True(log.Contains("Sound: no clip named \"NoSuchClip\"; the generic click plays instead."));
        }
        else
        {
            Assert.Equal(1, said);
            // Without a device the loop handle is 0, and UpdateLoop and StopLoop have already been
            // given it above.
            Assert.Equal(0, loop);
            Assert.False(device.IsMusicPlaying);
        }
    }
}
