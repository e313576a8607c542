using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Services.Sound;

/// <summary>Whether game play has started; the battle's game-events handler provides it.</summary>
public interface IGameEventsHandler
{
    bool WasGameplayStarted { get; }
}

/// <summary>
/// Base of objects that own positional sounds: instances follow the owner at a local offset turned by its rotation
/// (never scaled), and are disposed with it. With a game-events handler, nothing plays before game play starts.
/// </summary>
public abstract class HolderSFX : Behaviour
{
    protected ISoundManager? manager;
    protected List<(ISoundEffectInstance? sfx, Vector3 offset)>? data;
    protected Transform? thisTransform;
    protected IGameEventsHandler? evtHandler;

    protected bool InitSoundSystem(int capacity)
    {
        var m = SoundManager.Instance;
        if (m is null) return false;
        manager = m;
        data = new List<(ISoundEffectInstance?, Vector3)>(capacity);
        thisTransform = Transform;
        return true;
    }

    protected ISoundEffectInstance? GetInstance(string id) => GetInstance(id, Vector3.Zero);

    protected ISoundEffectInstance? GetInstance(string id, Vector3 offset)
    {
        if (manager is null || data is null) return null;
        var instance = manager.GetEffectInstance(id);
        data.Add((instance, offset));
        return instance;
    }

    protected void Play(ISoundEffectInstance? sfx, int clipIndex, bool stop)
    {
        if (sfx is null) return;
        if (evtHandler is not null && !evtHandler.WasGameplayStarted) return;
        if (stop) sfx.Stop();
        sfx.Play(clipIndex);
    }

    protected void PlayDontStop(ISoundEffectInstance? sfx)
    {
        if (sfx is not null) Play(sfx, 0, false);
    }

    protected void Stop(ISoundEffectInstance? sfx) => sfx?.Stop();

    protected void UpdatePosition(ISoundEffectInstance? sfx, Vector3 offset)
    {
        if (sfx is null || thisTransform is null) return;
        sfx.position = thisTransform.Position + Vector3.Transform(offset, thisTransform.Rotation);
    }

    public void HandleUpdate()
    {
        if (!EngineObject.IsAlive(thisTransform) || data is null) return;
        for (var i = 0; i < data.Count; i++) UpdatePosition(data[i].sfx, data[i].offset);
    }

    public void HandleDestroy()
    {
        if (manager is null || data is null) return;
        foreach (var (sfx, _) in data) sfx?.Dispose();
    }

    protected override void Update() => HandleUpdate();

    protected override void OnDestroy() => HandleDestroy();
}
