using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// F9 plays the last five seconds back in slow motion from a camera that slowly circles the
/// figure, then the game goes on exactly where it was. Every frame is recorded as it is drawn
/// (<see cref="ReplayRecorder"/>), so playing back only draws; while it plays the world is held
/// (nothing moves, no routine runs) and <see cref="status"/> says it is a replay. F9 or Esc
/// ends it early; F2 still takes a screenshot.
/// </summary>
public sealed class InstantReplay : Component, IFrameHold
{
    /// <summary>The cue that carries the figure's middle.</summary>
    public const int FigureCue = 0;

    /// <summary>The cue that carries the camera shake's offset.</summary>
    public const int ShakeCue = 1;

    /// <summary>The HUD line shown while the replay plays. Default none.</summary>
    public Label? status;

    /// <summary>Recorded game seconds played per real second. Default 0.5.</summary>
    public float playbackSpeed = 0.5f;

    /// <summary>How fast the camera circles the figure, degrees per real second. Default 15.</summary>
    public float orbitSpeed = 15f;

    /// <summary>Real seconds the last frame stays on screen before the game returns. Default 0.5.</summary>
    public float endPause = 0.5f;

    // The circle stays within these distances and heights of the figure's middle.
    private const float NearestOrbit = 3f;
    private const float FurthestOrbit = 10f;
    private const float LowestEye = 0.5f;
    private const float HighestEye = 5f;

    // How quickly the camera's aim follows the figure (per second): smooth, yet it keeps up with a fall.
    private const float AimFollow = 3f;

    private ReplayRecorder? recorder;
    private ReplayStage? stage;
    private readonly List<Limb> limbs = [];
    private Limb? torso;
    private int searchWait;
    private float played;
    private float realTime;
    private float afterEnd;
    private int shown;
    private float blend;
    private float startAngle;
    private float radius;
    private float height;
    private Vector3 aim;

    /// <summary>True while the replay plays.</summary>
    public bool IsPlaying => stage is not null;

    /// <summary>The recorder this level's frames go into.</summary>
    public ReplayRecorder Recorder => recorder ??= World.RequireSystem<ReplayRecorder>();

    /// <summary>The stage being shown while playing, else null.</summary>
    public ReplayStage? Stage => stage;

    /// <summary>The recorded frame shown now (0 is the oldest).</summary>
    public int ShownFrame => shown;

    /// <summary>How far the playback is from the shown frame towards the next one (0 to 1): where the renderers stand between them.</summary>
    public float ShownBlend => blend;

    /// <summary>The HUD text while a replay plays at this speed.</summary>
    public static string StatusText(float speed) => $"Instant replay  {speed:0.##}x  (F9 or Esc returns)";

    /// <summary>Starts the replay from the oldest frame held; false when there is too little to show or it already plays.</summary>
    public bool Play()
    {
        var frames = Recorder;
        if (IsPlaying || frames.FrameCount < 2 || World.Hold is not null)
        {
            return false;
        }

        stage = new ReplayStage(World);
        frames.Recording = false;
        World.RequireSystem<RenderSystem>().Stage = stage.World;
        World.Hold = this;
        played = realTime = afterEnd = blend = 0f;
        shown = 0;
        var first = frames.Frame(0);
        aim = first.Cue[FigureCue];
        PlaceOrbit(first);
        Show(first, 0f);
        if (status is { IsDestroyed: false })
        {
            status.text = StatusText(playbackSpeed);
        }

        return true;
    }

    /// <summary>Ends the replay: the live game is drawn again and runs on from where it was held.</summary>
    public void Stop()
    {
        if (stage is null)
        {
            return;
        }

        if (ReferenceEquals(World.Hold, this))
        {
            World.Hold = null;
        }

        if (World.GetSystem<RenderSystem>() is { } render && ReferenceEquals(render.Stage, stage.World))
        {
            render.Stage = null;
        }

        stage.Dispose();
        stage = null;
        Recorder.Recording = IsActiveAndEnabled;
        if (status is { IsDestroyed: false })
        {
            status.text = string.Empty;
        }
    }

    public void HeldFrame(float realSeconds)
    {
        if (stage is null)
        {
            World.Hold = null;
            return;
        }

        if (Input.GetKeyDown(Key.F9) || Input.GetKeyDown(Key.Escape))
        {
            Stop();
            return;
        }

        // A good moment of the replay can be kept as a picture, as in play.
        if (Input.GetKeyDown(Key.F2) && GetComponent<ScreenshotKey>() is { } camera)
        {
            camera.Take();
        }

        var frames = Recorder;
        realTime += realSeconds;
        played += realSeconds * playbackSpeed;
        var start = frames.Frame(0).Time;
        while (shown + 1 < frames.FrameCount && frames.Frame(shown + 1).Time - start <= played)
        {
            shown++;
        }

        if (shown == frames.FrameCount - 1 && played >= frames.Seconds)
        {
            afterEnd += realSeconds;
            if (afterEnd > endPause)
            {
                Stop();
                return;
            }
        }

        var at = frames.Frame(shown);
        blend = 0f;
        if (shown + 1 < frames.FrameCount)
        {
            var gap = frames.Frame(shown + 1).Time - at.Time;
            blend = gap > 0f ? Math.Clamp((played - (at.Time - start)) / gap, 0f, 1f) : 0f;
        }

        Show(at, realSeconds);
    }

    protected override void Awake()
    {
        Recorder.Clear();
        Recorder.Recording = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F9))
        {
            Play();
        }
    }

    protected override void LateUpdate()
    {
        var frames = Recorder;
        frames.SetCue(FigureCue, FigureMiddle());
        frames.SetCue(ShakeCue, CameraShake.Instance?.Offset ?? Vector3.Zero);
    }

    protected override void OnDisable()
    {
        Stop();
        Recorder.Recording = false;
    }

    protected override void OnEnable() => Recorder.Recording = true;

    protected override void OnDestroy()
    {
        Stop();
        // The next scene records afresh, or not at all (the title screen keeps no rings).
        Recorder.Recording = false;
        Recorder.Release();
    }

    private void Show(in DrawnFrame frame, float realSeconds)
    {
        var frames = Recorder;
        stage!.Show(frames, shown, blend);
        var figure = frame.Cue[FigureCue];
        if (blend > 0f)
        {
            figure = Vector3.Lerp(figure, frames.Frame(shown + 1).Cue[FigureCue], blend);
        }

        aim = Vector3.Lerp(aim, figure, 1f - MathF.Exp(-AimFollow * realSeconds));
        var angle = startAngle + (orbitSpeed * realTime * MathF.PI / 180f);
        var eye = aim + new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);
        var look = Rotation.LookRotation(aim - eye);
        // The shake jolts the camera sideways and up in its own frame, as it did the live one.
        var shake = frame.Cue[ShakeCue];
        eye += Vector3.Transform(Vector3.UnitX, look) * shake.X + Vector3.Transform(Vector3.UnitY, look) * shake.Y;
        stage.Camera.Node.SetPositionAndRotation(eye, look);
    }

    // The circle starts where the player's camera stood when the replayed stretch began, as seen from the figure.
    private void PlaceOrbit(in DrawnFrame first)
    {
        var from = first.CameraPosition - first.Cue[FigureCue];
        var flat = new Vector2(from.X, from.Z);
        radius = Math.Clamp(flat.Length(), NearestOrbit, FurthestOrbit);
        height = Math.Clamp(from.Y, LowestEye, HighestEye);
        startAngle = flat.LengthSquared() > 1e-6f ? MathF.Atan2(from.X, from.Z) : MathF.PI;
    }

    private Vector3 FigureMiddle()
    {
        // A scene without a figure looks again only now and then.
        if (!IsAlive(torso) && --searchWait <= 0)
        {
            torso = null;
            searchWait = 60;
            World.FindObjectsOfType(limbs);
            torso = limbs.Find(static l => l.IsTorso());
            limbs.Clear();
        }

        if (torso is not null)
        {
            return torso.Node.Position;
        }

        // No figure: the point the camera looks at a few units ahead.
        return Camera.Main is { } camera ? camera.Node.Position + (camera.Node.Forward * 6f) : Vector3.Zero;
    }
}
