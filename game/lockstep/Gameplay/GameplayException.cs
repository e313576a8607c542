namespace Brask.Game.Lockstep.Gameplay;

/// <summary>The failure that ends a lockstep gameplay; its stack trace is the one of the failure it carries.</summary>
public sealed class GameplayException : Exception
{
    private readonly string? _stackTrace;

    public GameplayException(string message, string? stackTrace) : base(message) => _stackTrace = stackTrace;

    public override string? StackTrace => _stackTrace;
}
