namespace Shatterdoll.Engine.Ads;

/// <summary>Why an advert could not be loaded or shown; only ever turned into text for the log.</summary>
public sealed class AdError
{
    private readonly string message;

    public AdError(string message) => this.message = message ?? string.Empty;

    /// <summary>The error's text (may be empty).</summary>
    public string GetMessage() => message;

    public override string ToString() => message;
}
