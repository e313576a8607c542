namespace Brask.Game.Battle.Bots;

/// <summary>One state machine of a bot's executor stack: a strategy, a pursuit or a leaf action.</summary>
public interface IExecutor
{
    /// <summary>Back to the first state; at every push, and on the mode strategy whenever the mind's logic is reset.</summary>
    void Reset();

    /// <summary>One tick of work, once per frame while on the stack.</summary>
    void Execute();

    string GetDbgStr();

    /// <summary>Right after <see cref="Reset"/> when pushed.</summary>
    void OnStarted();

    /// <summary>When the executor leaves the stack, finished or stopped from below.</summary>
    void OnStopped();

    /// <summary>The executor directly above finished with <paramref name="result"/>.</summary>
    void OnChildCompleted(ExecutorResult result);
}
