using Brask.Threading;
using Ostra.DI;

namespace Brask.Game.App.Root;

public static class SoftRestart
{
    /// <summary>
    /// The root scope's soft restart: time scale back to 1 and a new meta load, not awaited by the caller.
    /// The load hands its own failures to the root processors; anything else is logged.
    /// </summary>
    public static DoSoftRestart Create(IScope rootScope, IRootHost host) => () =>
    {
        host.TimeScale = 1f;
        rootScope.Resolve<IRootController>().LoadMeta()
            .LogAnyTaskException(report => host.Log.LogError("Soft restart failed:" + report));
    };
}
