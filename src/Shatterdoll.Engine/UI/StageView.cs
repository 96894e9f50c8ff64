namespace Shatterdoll.Engine;

/// <summary>
/// Shows a <see cref="PreviewStage"/> through the stage's camera in its rectangle, at the
/// rectangle's proportions. The window backend draws the stage into a small picture of its own
/// each frame; without a window nothing is drawn.
/// </summary>
public sealed class StageView : UiGraphic
{
    public StageView() => raycastTarget = false;

    /// <summary>The stage shown. Default none (nothing drawn). Set from code.</summary>
    [NotCopied]
    public PreviewStage? Stage { get; set; }

    internal override void AppendDraw(List<UiDrawCommand> commands)
    {
        if (Stage is not { IsDisposed: false } stage || ScreenRect.Width < 1f || ScreenRect.Height < 1f)
        {
            return;
        }

        commands.Add(new UiDrawCommand(UiDrawKind.Stage, ScreenRect, color * Tint, Stage: stage));
    }
}
