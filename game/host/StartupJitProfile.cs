using System.Runtime;
using Brask.Core.Files;

namespace Brask.Game.Host;

/// <summary>
/// The runtime's list of the methods a start compiled, kept beside the executable: at the next start the runtime
/// compiles them in that order on another core, ahead of the main thread, which otherwise spends most of the time to
/// the first frame compiling. Only the game's own start keeps its list (a preview or a tool start would replace it
/// with methods the game's start does not need). Every start records its own copy and the kept list is replaced in one
/// rename, so starts side by side never read a half-written file. A folder that cannot be written keeps no list.
/// </summary>
public sealed class StartupJitProfile : IDisposable
{
    public const string FileName = "startup.jitprofile";

    private readonly string _kept;
    private readonly string _recording;
    private int _stopped;

    private StartupJitProfile(string kept, string recording)
    {
        _kept = kept;
        _recording = recording;
    }

    /// <summary>Plays the kept list, if any, and records this start's.</summary>
    public static StartupJitProfile? Start(string folder)
    {
        var kept = Path.Combine(folder, FileName);
        var work = Path.GetTempPath();
        var name = $"brask-{Environment.ProcessId}-{Guid.NewGuid():N}.jitprofile";
        var recording = Path.Combine(work, name);
        try
        {
            if (AtomicFile.Exists(kept)) File.WriteAllBytes(recording, AtomicFile.ReadAllBytes(kept));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        ProfileOptimization.SetProfileRoot(work);
        ProfileOptimization.StartProfile(name);
        // The runtime has read the list; the copy is written again when the recording stops, so a start that is
        // killed leaves nothing behind.
        TryDelete(recording);
        return new StartupJitProfile(kept, recording);
    }

    /// <summary>Stops recording and keeps this start's list for the next one.</summary>
    public void Keep()
    {
        if (!Stop()) return;
        try
        {
            // A start beside this one that is replacing the list at the same moment makes this one keep nothing.
            AtomicFile.WriteAllBytes(_kept, AtomicFile.ReadAllBytes(_recording));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        finally
        {
            TryDelete(_recording);
        }
    }

    /// <summary>Stops recording without keeping this start's list (unless <see cref="Keep"/> kept it).</summary>
    public void Dispose()
    {
        if (Stop()) TryDelete(_recording);
    }

    private bool Stop()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return false;
        // No profile name stops the recording and writes it.
        ProfileOptimization.StartProfile(null);
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
