namespace Brask.Game.Battle.Bots;

public enum PathRequestState
{
    Pending = 0,
    Complete = 1,
    Failed = 2,
}

/// <summary>Receives a grid search's result. The points of <see cref="OnPathComplete"/> are reused by the next search: copy them at once.</summary>
public interface IPathResultReceiver
{
    void OnPathComplete(List<System.Numerics.Vector3> points);
    void OnPathFailed();
}

public abstract class PathRequest
{
    // Cleared when the receiver withdraws: the request still runs and reports to nobody.
    public IPathResultReceiver? pathResultReceiver;
    public PathRequestState requestState;
    public float durationMs;
}

public sealed class SimplePathRequest : PathRequest
{
    public PathNode startNode = null!;
    public PathNode endNode = null!;
}

public sealed class RoutePathRequest : PathRequest
{
    public PathNode[] nodes = Array.Empty<PathNode>();
}
