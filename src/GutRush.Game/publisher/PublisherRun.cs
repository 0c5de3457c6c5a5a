namespace GutRush.Game.Publisher;

/// <summary>
/// What the publisher's screens remember for the length of one run of the game, across scene
/// loads: <c>runtime.Services.Get&lt;PublisherRun&gt;()</c>. A new run (a new runtime) starts fresh.
/// </summary>
public sealed class PublisherRun
{
    /// <summary>Which ad the next <see cref="ShowAD.ShowDiffrentTypeAD"/> asks for: 0 or 1.</summary>
    public int ADtpeyNum;

    /// <summary>Set once the publisher's splash has run.</summary>
    public bool isNoFirst;

    /// <summary>Whether the sign-in panel still opens by itself when the coin screen starts.</summary>
    public bool onceGame = true;
}
