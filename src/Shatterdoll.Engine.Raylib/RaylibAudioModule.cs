using RL = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// Opens the sound card and hands it to the world's <see cref="AudioSystem"/>. When no device can
/// be opened the game runs silent (voices still end on time) and says so once.
/// </summary>
public sealed class RaylibAudioModule : IRaylibModule
{
    private RaylibAudioDevice? device;
    private AudioSystem? audio;
    private bool opened;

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
            RL.CloseAudioDevice();
        }

        opened = false;
    }
}
