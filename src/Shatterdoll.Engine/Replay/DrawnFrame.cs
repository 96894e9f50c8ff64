using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shatterdoll.Engine;

/// <summary>
/// One recorded frame: where its renderers, particles and lights lie in the recorder's rings, the game
/// time it was drawn at, the main camera, and the game's own cues (points it wants to find again
/// when the frame is shown, such as the figure's middle or the camera's shake).
/// </summary>
public struct DrawnFrame
{
    /// <summary>Cues a frame carries.</summary>
    public const int CueCount = 4;

    /// <summary>The world's frame number when it was recorded.</summary>
    public int Number;

    /// <summary>Game seconds (<see cref="GameClock.Elapsed"/>) of the frame.</summary>
    public float Time;

    public int FirstRenderer;
    public int RendererCount;
    public int FirstParticle;
    public int ParticleCount;
    public int FirstLight;
    public int LightCount;

    public Vector3 CameraPosition;
    public Quaternion CameraRotation;
    public float FieldOfView;

    public Cues Cue;

    [InlineArray(CueCount)]
    public struct Cues
    {
        private Vector3 first;
    }
}
