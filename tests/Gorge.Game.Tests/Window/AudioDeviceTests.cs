/*
 * Opens audio with a mixer holding one short silent cue and accepts either outcome: null with a
 * single Info line, or an output that holds the same mixer with no error logged.
 */
using Gorge.Platform.Audio;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Raylib.Audio;

namespace Gorge.Game.Tests.Window;

public sealed class AudioDeviceTests
{
    [Fact]
    public void Without_a_sound_device_opening_audio_is_one_log_line_not_an_error()
    {
        using var log = new LogCapture();
        var mixer = new AudioMixer([new CueDefinition(new SoundClip("tick", new float[64]))]);

        // Null is a valid result here, and using simply skips disposal for it.
        using var output = RaylibAudioOutput.TryOpen(mixer);

        // A machine with a sound card opens it; CI and Xvfb machines have none.
        if (output is null)
        {
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Info, line.Level);
            Assert.Equal(RaylibAudioOutput.NoDeviceMessage, line.Message);
        }
        else
        {
            Assert.Same(mixer, output.Mixer);
            Assert.Empty(log.Errors);
        }
    }
}
