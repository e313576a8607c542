namespace Platform.Engine.Animation;

/// <summary>What an animator state plays: a clip or a blend of clips.</summary>
public abstract class Motion : EngineObject
{
    protected Motion(string name) : base(name)
    {
    }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public abstract float Length { get; }

    public abstract bool IsLooping { get; }
}
