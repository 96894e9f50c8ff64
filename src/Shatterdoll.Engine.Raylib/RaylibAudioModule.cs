using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// Opens the sound card and hands it to the world's <see cref="AudioSystem"/>. When no device can
/// be opened the game runs silent (voices still end on time) and says so once. The whole mix
/// passes through an <see cref="AudioLimiter"/> on its way out, so overlapping hits do not clip.
/// </summary>
public sealed class RaylibAudioModule : IRaylibModule
{
    /// <summary>Raylib mixes to 32-bit float stereo.</summary>
    private const int OutputChannels = 2;

    /// <summary>Raylib opens the device at 48 kHz; the limiter needs the rate only to time its release.</summary>
    private const int OutputRate = 48000;

    private RaylibAudioDevice? device;
    private AudioSystem? audio;
    private bool opened;

    // Kept in a field so the native side never calls a collected delegate.
    private AudioCallback<float>? limit;

    /// <summary>True once a real audio device is playing the game's sound.</summary>
    public bool HasDevice => device is not null;

    public void Initialise(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        audio = world.RequireSystem<AudioSystem>();
        if (!opened)
        {
            opened = true;
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady())
            {
                device = new RaylibAudioDevice();
                var limiter = new AudioLimiter(OutputRate);
                limit = samples => limiter.Process(samples, OutputChannels);
                RL.AttachAudioMixedProcessor(limit);
            }
            else
            {
                Log.Warning("No audio device: the game runs silent.");
            }
        }

        audio.UseDevice(device is not null ? device : new NullAudioDevice(record: false));
    }

    public void BeginFrame(World world)
    {
    }

    public void DrawOverlay(World world)
    {
    }

    public void Dispose()
    {
        if (device is not null)
        {
            // The world may outlive the window: leave it a silent device, not a closed one.
            audio?.UseDevice(new NullAudioDevice(record: false));
            device.Dispose();
            device = null;
            if (limit is not null)
            {
                RL.DetachAudioMixedProcessor(limit);
                limit = null;
            }

            RL.CloseAudioDevice();
        }

        opened = false;
    }
}
