using Brask.Rules.Time;
using Ostra.DI;
using R3;

namespace Brask.Game.App.Root;

/// <summary>
/// The engine side that a meta scope reads besides the root services it is handed: the host (frames, clocks, log,
/// preferences), the rules' device clock and the meta registrations chosen for this platform. The root gives it to
/// the making of the meta factory, which takes it in its constructor and configures its meta scope with it.
/// </summary>
public sealed class RootPlatformLayer
{
    [ThreadStatic] private static RootPlatformLayer? t_given;

    public readonly IRootHost host;

    private readonly Func<IDeviceClock> _deviceClock;
    private readonly Action<IScopeConfiguration> _registerMeta;

    /// <param name="deviceClock">Asked at the first resolution in a meta scope: the root's own clock, so client and server read one.</param>
    /// <param name="registerMeta">The meta scope's registrations for this platform.</param>
    public RootPlatformLayer(IRootHost host, Func<IDeviceClock> deviceClock, Action<IScopeConfiguration> registerMeta)
    {
        this.host = host;
        _deviceClock = deviceClock;
        _registerMeta = registerMeta;
    }

    /// <summary>The layer given to what is made on this thread until the result is disposed.</summary>
    public IDisposable Give()
    {
        var previous = t_given;
        t_given = this;
        return Disposable.Create(() => t_given = previous);
    }

    /// <summary>The layer given to the making now under way on this thread.</summary>
    public static RootPlatformLayer Given => t_given ?? throw new InvalidOperationException("No root platform layer was given to the meta factory's making.");

    /// <summary>The host and the device clock as the root's (never disposed by a meta scope), then the meta registrations.</summary>
    public void RegisterMeta(IScopeConfiguration meta)
    {
        meta.Register(_ => host).ReuseScope().ExternallyOwned();
        meta.Register(_ => _deviceClock()).ReuseScope().ExternallyOwned();
        _registerMeta(meta);
    }
}
