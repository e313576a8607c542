namespace Brask.Game.Services.Sound;

// The binding framework's sound faces; the binding framework takes these over when its sound bindings land.

/// <summary>One interface sound.</summary>
public interface IUISound
{
    void Play();
    void Stop();
}

public interface IUISoundFactory
{
    IUISound Create(string soundId);
}

/// <summary>The music the binding framework's music bindings start and stop.</summary>
public interface IUIMusic
{
    void Play(string musicId, bool interruptItself);
    void Stop();
}

public interface IMusicPlayer : IUIMusic
{
}
