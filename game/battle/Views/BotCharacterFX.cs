using System.Numerics;
using Brask.Game.Battle.Weapons;
using Brask.Game.Services;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>A sound a bot plays by itself now and then, at a random interval between x and y seconds.</summary>
[Serializable]
public sealed class RandomSFX
{
    public string soundId = "";
    public Vector2 minMaxPlayInterval;
}

/// <summary>A bot's sounds: hit, dealing damage and death ids, idle sounds at random intervals, and sounds clips call by index.</summary>
public class BotCharacterFX : Behaviour, IBotCharacterFX
{
    public string hitSFX = "";
    public string dealingDamageSFX = "";
    public string deathSFX = "";
    public RandomSFX[] randomSFXs = Array.Empty<RandomSFX>();
    public string[] customSFXs = Array.Empty<string>();

    ISoundManager _soundManager = null!;
    float[] _randomSFXCoundowns = Array.Empty<float>();
    EventsContext _eventsContext = null!;

    public IReadOnlyList<float> randomCountdowns => _randomSFXCoundowns;

    public virtual void Init(ISoundManager soundManager, EventsContext eventsContext)
    {
        _soundManager = soundManager;
        _eventsContext = eventsContext;
        _randomSFXCoundowns = new float[randomSFXs.Length];
        RedrawAll();
    }

    // A bot that hits, is hit or dies postpones its idle sounds.
    public virtual string DealingDamageSFX { get { RedrawAll(); return dealingDamageSFX; } }
    public virtual string HitSFX { get { RedrawAll(); return hitSFX; } }
    public virtual string DeathSFX { get { RedrawAll(); return deathSFX; } }

    public virtual void PlaySFX(string id)
    {
        _soundManager.GetEffect(id)?.Play(Transform.Position);
    }

    public virtual void PlayCameraShake(string id) => _eventsContext.CreatePlayCameraShakeEvent(id, Transform.Position);

    public virtual void PlaySFXByIndex(int index)
    {
        if (index >= 0 && index < customSFXs.Length) PlaySFX(customSFXs[index]);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < _randomSFXCoundowns.Length; i++)
        {
            _randomSFXCoundowns[i] -= dt;
            if (_randomSFXCoundowns[i] > 0f) continue;
            PlaySFX(randomSFXs[i].soundId);
            _randomSFXCoundowns[i] = Draw(randomSFXs[i]);
        }
    }

    void RedrawAll()
    {
        for (var i = 0; i < _randomSFXCoundowns.Length; i++) _randomSFXCoundowns[i] = Draw(randomSFXs[i]);
    }

    static float Draw(RandomSFX sfx) => EngineRandom.Range(sfx.minMaxPlayInterval.X, sfx.minMaxPlayInterval.Y);
}
