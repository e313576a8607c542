namespace Platform.Engine.Animation;

/// <summary>
/// A call by method name at a time of a clip. The receiver method takes no argument, or one of: float, int,
/// string, an engine object, or the event itself; the matching parameter field is passed.
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string FunctionName { get; set; } = "";
    public float FloatParameter { get; set; }
    public int IntParameter { get; set; }
    public string StringParameter { get; set; } = "";
    public EngineObject? ObjectReferenceParameter { get; set; }

    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    public AnimationEvent Copy() => (AnimationEvent)MemberwiseClone();
}
