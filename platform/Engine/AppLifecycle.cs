namespace Platform.Engine;

/// <summary>
/// Application life cycle: focus, pause, quit request and quit. Behaviours hear these through their
/// OnApplicationFocus / OnApplicationPause / OnApplicationQuit callbacks, other code through the events.
/// </summary>
public sealed class AppLifecycle
{
    private readonly World _world;

    internal AppLifecycle(World world) => _world = world;

    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsQuitRequested { get; private set; }
    public bool IsQuitting { get; private set; }

    public event Action<bool>? FocusChanged;
    public event Action<bool>? PauseChanged;

    /// <summary>Raised when something (the player closing the window, game code) asks to quit; the host then quits.</summary>
    public event Action? QuitRequested;

    /// <summary>Raised once when the application really quits, after behaviours heard OnApplicationQuit.</summary>
    public event Action? Quitting;

    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        _world.ForEachLiveBehaviour(b => b.OnApplicationFocus(hasFocus));
        Raise(FocusChanged, hasFocus);
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        _world.ForEachLiveBehaviour(b => b.OnApplicationPause(paused));
        Raise(PauseChanged, paused);
    }

    public void RequestQuit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        try { QuitRequested?.Invoke(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>Tells everyone the application is quitting (once).</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        IsQuitRequested = true;
        _world.ForEachLiveBehaviour(b => b.OnApplicationQuit());
        try { Quitting?.Invoke(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    private static void Raise(Action<bool>? handler, bool value)
    {
        try { handler?.Invoke(value); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
