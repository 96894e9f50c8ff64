using System.Globalization;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Head Slash, the mini-level: a round of <see cref="roundSeconds"/> in which the player takes off
/// as many heads as they can. Each time the standing figure's head is torn off (its
/// <see cref="Limb"/> dead) the counter goes up, and <see cref="respawnDelay"/> seconds later
/// the figure is cleared away and a fresh one drops onto the stand. A figure whose head is lost
/// another way (it fell out of the level) is replaced without a point. When the clock runs out the
/// result panel shows the count; R or Again plays another round.
/// </summary>
public sealed class HeadSlashGame : Component
{
    /// <summary>Name of the body part that counts.</summary>
    public const string HeadName = "head";

    /// <summary>The figure standing when the round starts. Default none: the scene's first <see cref="VoxelRagdollController"/>.</summary>
    public SceneObject? figure;

    /// <summary>The figure copied in for each new head. Default none (no new figures).</summary>
    public SceneObject? figureTemplate;

    /// <summary>Where new figures appear. Default none: where the first figure stood.</summary>
    public Node? spawnPoint;

    /// <summary>Hold each figure's torso still (kinematic), so blades bite instead of knocking it away. Default false.</summary>
    public bool pinTorso;

    /// <summary>Seconds of one round. Default 45.</summary>
    public float roundSeconds = 45f;

    /// <summary>Seconds between a head coming off and the next figure. Default 1.5.</summary>
    public float respawnDelay = 1.5f;

    /// <summary>Shows the heads taken. Default none.</summary>
    public Label? scoreLabel;

    /// <summary>Shows the time left. Default none.</summary>
    public Label? timeLabel;

    /// <summary>Shown when the round is over. Default none.</summary>
    public SceneObject? resultPanel;

    /// <summary>The result's text on the panel. Default none.</summary>
    public Label? resultLabel;

    private System.Numerics.Vector3 spawnPosition;
    private System.Numerics.Quaternion spawnRotation = System.Numerics.Quaternion.Identity;
    private Limb? head;
    private float replaceIn = -1f;
    private int shownScore = -1;
    private int shownSeconds = -1;

    /// <summary>Heads taken this round.</summary>
    [NotCopied]
    public int Score { get; private set; }

    /// <summary>Seconds left in the round (0 once it is over).</summary>
    [NotCopied]
    public float TimeLeft { get; private set; }

    /// <summary>True while the clock runs.</summary>
    [NotCopied]
    public bool Running => TimeLeft > 0f;

    /// <summary>The figure whose head counts now.</summary>
    public SceneObject? Current => figure;

    /// <summary>The head that counts now (null between figures).</summary>
    public Limb? Head => replaceIn < 0f ? head : null;

    protected override void Start()
    {
        figure ??= World.FindObjectOfType<VoxelRagdollController>()?.SceneObject;
        if (figure is null)
        {
            Log.Warning("Head Slash found no figure to play with.", this);
        }
        else
        {
            spawnPosition = spawnPoint?.Position ?? figure.Node.Position;
            spawnRotation = spawnPoint?.Rotation ?? figure.Node.Rotation;
            head = HeadOf(figure);
            Pin(figure);
        }

        TimeLeft = roundSeconds;
        resultPanel?.SetActive(false);
        Show();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (Running)
        {
            TimeLeft = Math.Max(0f, TimeLeft - dt);
            if (!Running)
            {
                EndRound();
            }
        }

        if (replaceIn >= 0f)
        {
            replaceIn -= dt;
            if (replaceIn < 0f)
            {
                Replace();
            }
        }
        else if (figure is not null && head is not null)
        {
            var lost = !IsAlive(head) || !head.SceneObject.ActiveInHierarchy;
            if (head.IsDead() || lost)
            {
                if (head.IsDead() && Running)
                {
                    Score++;
                }

                replaceIn = respawnDelay;
            }
        }

        Show();
    }

    private void Replace()
    {
        replaceIn = -1f;
        if (figure is not null)
        {
            Destroy(figure);
        }

        figure = null;
        head = null;
        if (!Running || figureTemplate is null)
        {
            return;
        }

        figure = Instantiate(figureTemplate, spawnPosition, spawnRotation);
        head = HeadOf(figure);
        Pin(figure);
    }

    private void Pin(SceneObject body)
    {
        if (pinTorso && body.Node.Find("torso")?.SceneObject.GetComponent<RigidBody>() is { } torso)
        {
            torso.IsKinematic = true;
        }
    }

    private void EndRound()
    {
        if (resultPanel is not null)
        {
            resultPanel.SetActive(true);
        }

        if (resultLabel is not null)
        {
            resultLabel.text = Score == 1 ? "Time! 1 head" : string.Create(CultureInfo.InvariantCulture, $"Time! {Score} heads");
        }
    }

    // The labels change a few times a second at most; their texts are made only then.
    private void Show()
    {
        if (scoreLabel is not null && Score != shownScore)
        {
            shownScore = Score;
            scoreLabel.text = string.Create(CultureInfo.InvariantCulture, $"Heads: {Score}");
        }

        var seconds = (int)MathF.Ceiling(TimeLeft);
        if (timeLabel is not null && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            timeLabel.text = string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
        }
    }

    private Limb? HeadOf(SceneObject body)
    {
        var found = body.Node.Find(HeadName)?.SceneObject.GetComponent<Limb>();
        if (found is null)
        {
            Log.Warning($"Head Slash found no body part named \"{HeadName}\" on the figure '{body.Name}'.", this);
        }

        return found;
    }
}
