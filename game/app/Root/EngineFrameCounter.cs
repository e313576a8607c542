using Brask.Rules.Time;
using R3;

namespace Brask.Game.App.Root;

/// <summary>The engine's count of rendered frames, as the rules' clocks read it: one device reading per frame.</summary>
public sealed class EngineFrameCounter : IFrameCounter
{
    private readonly FrameProvider _frames;

    public EngineFrameCounter(FrameProvider frames) => _frames = frames;

    public int frameCount => unchecked((int)_frames.GetFrameCount());
}
