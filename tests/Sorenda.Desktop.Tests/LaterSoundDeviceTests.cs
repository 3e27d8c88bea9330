using Sorenda.Desktop.Audio;

namespace Sorenda.Desktop.Tests;

/// <summary>The sound device a window opens once its first frame is shown; with the window tests, which may open one too.</summary>
[Collection(WindowCollection.Name)]
public class LaterSoundDeviceTests
{
    [Fact]
    public void A_device_opened_later_opens_only_when_asked_or_needed_and_a_missing_one_is_said_once()
    {
        var lines = new List<string>();

        // Closed before it was asked for: nothing opened, nothing said.
        using (AudioMirror.OpenLater(p => p, mute: false, lines.Add))
        {
        }

        Assert.Empty(lines);

        // Muted: never opened.
        using (var muted = AudioMirror.OpenLater(p => p, mute: true, lines.Add))
        {
            muted.BeginOpening();
            Assert.False(muted.Enabled);
        }

        Assert.Empty(lines);

        // Asked for: the answer is taken in when done, and said once if there is no device.
        using (var asked = AudioMirror.OpenLater(p => p, mute: false, lines.Add))
        {
            asked.SettleIfDone();
            Assert.Empty(lines);
            asked.BeginOpening();
            var enabled = asked.Enabled;
            asked.SettleIfDone();
            Assert.Equal(enabled ? [] : [AudioMirror.NoDevice], lines);
        }

        // Needed before it was asked for (a sound at once): opened then, and waited for.
        lines.Clear();
        using (var needed = AudioMirror.OpenLater(p => p, mute: false, lines.Add))
        {
            var enabled = needed.Enabled;
            Assert.Equal(enabled ? [] : [AudioMirror.NoDevice], lines);
        }
    }
}
