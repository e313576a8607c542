namespace Brask.Game.Lockstep;

internal static class SimulationTasks
{
    /// <summary>Runs the task on without waiting; a failure is logged.</summary>
    public static void Forget(this Task task) => Platform.Engine.Tasks.TaskExtensions.Forget(task);
}
