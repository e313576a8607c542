namespace Brask.Game.Services;

/// <summary>The sound manager of a run.</summary>
public interface ISoundManager
{
}
