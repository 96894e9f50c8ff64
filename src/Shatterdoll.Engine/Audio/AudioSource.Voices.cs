namespace Shatterdoll.Engine;

public sealed partial class AudioSource
{
    /// <summary>Drops voices the device has finished; true while any remain.</summary>
    internal bool ReapVoices(IAudioDevice device)
    {
        if (mainVoice != 0 && !device.IsVoicePlaying(mainVoice))
        {
            mainVoice = 0;
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!device.IsVoicePlaying(oneShots[i].Voice))
            {
                oneShots.RemoveAt(i);
            }
        }

        return IsPlaying;
    }

    /// <summary>Applies the current volume, pitch and pan to every voice of this source.</summary>
    internal void PushVoices(AudioSystem sys)
    {
        var pitchNow = sys.GamePitch(pitch);
        if (mainVoice != 0)
        {
            var (v, p) = sys.Mix(this, 1f);
            sys.Device.SetVoice(mainVoice, v, pitchNow, p);
        }

        foreach (var o in oneShots)
        {
            var (v, p) = sys.Mix(this, o.VolumeScale);
            sys.Device.SetVoice(o.Voice, v, pitchNow, p);
        }
    }

    /// <summary>The device was replaced: the voices on the old one are gone.</summary>
    internal void ForgetVoices()
    {
        mainVoice = 0;
        oneShots.Clear();
    }

    /// <summary>
    /// Restarts the clip on the system's new device where it had got to on the old one, and lets
    /// the one-shots go; true while something still plays.
    /// </summary>
    internal bool MoveVoices(IAudioDevice old, AudioSystem sys)
    {
        foreach (var o in oneShots)
        {
            old.StopVoice(o.Voice);
        }

        oneShots.Clear();
        if (mainVoice != 0 && mainClip is not null && old.IsVoicePlaying(mainVoice))
        {
            var at = old.GetVoiceTime(mainVoice);
            old.StopVoice(mainVoice);
            mainVoice = sys.StartVoice(this, mainClip, 1f, mainLoop, oneShot: false, at);
        }
        else
        {
            mainVoice = 0;
        }

        return IsPlaying;
    }
}
