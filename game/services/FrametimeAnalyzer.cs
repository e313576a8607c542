namespace Brask.Game.Services;

/// <summary>The frame-time sample uploader.</summary>
public class FrametimeAnalyzer
{
}
