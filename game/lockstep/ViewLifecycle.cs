using R3;

namespace Brask.Game.Lockstep;

/// <summary>
/// A per-frame clock for views in five ordered phases: within one frame everything that prewarms runs before what
/// moves views, before the camera, the HUD and the cheats. One frame subscription serves every subscriber while
/// any exists.
/// </summary>
public static class ViewLifecycle
{
    public enum Phase
    {
        Prewarm = 0,
        View = 1,
        Camera = 2,
        HUD = 3,
        Cheats = 4,
    }

    private static readonly Phase[] phases = Enum.GetValues<Phase>().Order().ToArray();

    // Deferred, so each start of the shared subscription takes the frame stream of the world running then.
    private static readonly Observable<Phase> everyFrame = Observable.Defer(() => Observable.EveryUpdate())
        .SelectMany(_ => phases.ToObservable())
        .Share();

    /// <summary>One value per frame, in that phase's turn.</summary>
    public static Observable<Phase> EveryFrame(Phase phase) => everyFrame.Where(phase, static (p, wanted) => p == wanted);
}
