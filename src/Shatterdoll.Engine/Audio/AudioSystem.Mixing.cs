using System.Numerics;

namespace Shatterdoll.Engine;

public sealed partial class AudioSystem
{
    /// <summary>
    /// The distance fade of one source: 1 inside minDistance; beyond it, linear roll-off falls in a
    /// straight line to 0 at maxDistance, logarithmic roll-off is minDistance / distance (held at
    /// its maxDistance value further out).
    /// </summary>
    public static float Rolloff(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        var min = Math.Max(0f, minDistance);
        var max = Math.Max(min, maxDistance);
        if (distance <= min)
        {
            return 1f;
        }

        if (mode == AudioRolloffMode.Linear)
        {
            return distance >= max || max <= min ? 0f : (max - distance) / (max - min);
        }

        return min <= 0f ? 0f : min / Math.Min(distance, max);
    }

    /// <summary>Gain and pan a voice of the source gets now, with its volume scale (one-shots have one).</summary>
    public (float Volume, float Pan) Mix(AudioSource source, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(source);
        var volume = source.mute ? 0f : Math.Clamp(source.volume, 0f, 1f) * volumeScale;
        volume *= (source.outputAudioMixerGroup?.EffectiveVolume ?? 1f) * masterVolume;
        var pan = Math.Clamp(source.panStereo, -1f, 1f);
        var blend = Math.Clamp(source.spatialBlend, 0f, 1f);
        if (blend <= 0f)
        {
            return (Math.Clamp(volume, 0f, 1f), pan);
        }

        var listener = Listener;
        if (listener is null)
        {
            WarnNoListenerOnce();
            return (Math.Clamp(volume, 0f, 1f), pan);
        }

        var offset = source.Node.Position - listener.Node.Position;
        var distance = offset.Length();
        var fade = Rolloff(source.rolloffMode, distance, source.minDistance, source.maxDistance);
        volume *= 1f + ((fade - 1f) * blend);

        var spatialPan = 0f;
        if (distance > 1e-4f)
        {
            var local = listener.Node.InverseTransformDirection(offset);
            spatialPan = Math.Clamp(local.X / distance, -1f, 1f);
        }

        pan += (spatialPan - pan) * blend;
        return (Math.Clamp(volume, 0f, 1f), pan);
    }

    /// <summary>Where the listener hears from (the world origin without one).</summary>
    public Vector3 ListenerPosition => Listener?.Node.Position ?? Vector3.Zero;
}
