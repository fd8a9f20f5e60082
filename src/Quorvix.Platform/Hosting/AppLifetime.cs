namespace Quorvix.Platform.Hosting;

/// <summary>Where the game and the host agree on quitting: the game asks to quit, and may hold a closing window open to ask first.</summary>
public sealed class AppLifetime
{
    /// <summary>Set once the game has decided to quit; the host stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Asked when the player closes the window. Returning false keeps it open (the game asks the
    /// player instead and calls <see cref="Quit"/> if they confirm). None lets every close through.
    /// </summary>
    public Func<bool>? CloseGuard { get; set; }

    public void Quit() => QuitRequested = true;

    /// <summary>The window's close button: true when the host may close now.</summary>
    public bool AllowClose() => QuitRequested || (CloseGuard?.Invoke() ?? true);
}
