using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Level;
using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// The wall clocks that battle logic reads (the millisecond that seeds a spawn's release pattern, the time slices of
/// the flyers' path search), replaced while a run replays from a manual seed by clocks that follow the run alone:
/// the spawn clock reads the world's game time past an instant made from the seed, and a path search counts its
/// expanded nodes as time. The same seed and input then give the same spawns and paths on the same frames in any
/// process, however loaded the machine.
/// </summary>
public static class ReplayClocks
{
    /// <summary>Ticks a path search counts for each node it expands (one microsecond).</summary>
    public const long TicksPerExpandedNode = 10;

    private static readonly DateTime Epoch = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Local);

    /// <summary>Installs the run's clocks until the returned handle is disposed, which restores the previous ones.</summary>
    public static IDisposable Install(int seed)
    {
        var previousSpawn = Spawn.Now;
        var previousTicks = NodePathfinder.ReplayTicksPerNode;
        var start = Epoch.AddMilliseconds((uint)seed % 86_400_000u);
        Spawn.Now = () => start.AddMilliseconds(Math.Round(Time.NowAsDouble * 1000.0));
        NodePathfinder.ReplayTicksPerNode = TicksPerExpandedNode;
        return new Restore(() =>
        {
            Spawn.Now = previousSpawn;
            NodePathfinder.ReplayTicksPerNode = previousTicks;
        });
    }

    private sealed class Restore(Action restore) : IDisposable
    {
        private Action? _restore = restore;

        public void Dispose()
        {
            _restore?.Invoke();
            _restore = null;
        }
    }
}
