namespace Brask.Rules.Time;

/// <summary>The count of frames rendered since start; a clock reads the device at most once per frame.</summary>
public interface IFrameCounter
{
    int frameCount { get; }
}

/// <summary>For hosts without frames (servers, tools): every reading is a new frame.</summary>
public sealed class EveryReadingNewFrame : IFrameCounter
{
    private int _count;

    public int frameCount => ++_count;
}
