namespace Brask.Game.App.Errors;

/// <summary>A failure whose only cure is a soft restart; never reported to crash reporting.</summary>
public class SoftRestartRequiredException : Exception
{
}
