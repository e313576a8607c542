using System.Diagnostics;

namespace Brask.Game.Tests.Window;

/// <summary>
/// A small file system of its own on a new folder, for one test: a disk that fills up or takes no file, without
/// touching the machine's. Permissions alone would not do: CI runs as root, as mounting needs.
/// </summary>
internal sealed class TmpfsMount : IDisposable
{
    public TmpfsMount(string folder, string options)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder);
    }

    public string Folder { get; }

    public void Dispose()
    {
        Run("umount", Folder);
        Directory.Delete(Folder, recursive: true);
    }

    internal static void Run(string file, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{file} {string.Join(' ', args)} failed ({process.ExitCode}): {errors}");
    }
}

/// <summary>
/// A file or folder made read-only where it stands, for one test, by a read-only bind mount over it: writes
/// through its path fail as on a read-only disk, while files the game opened before keep their handles.
/// </summary>
internal sealed class ReadOnlyBind : IDisposable
{
    private bool _mounted;

    public ReadOnlyBind(string path)
    {
        Path = path;
        TmpfsMount.Run("mount", "--bind", path, path);
        _mounted = true;
        try
        {
            TmpfsMount.Run("mount", "-o", "remount,ro,bind", path);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string Path { get; }

    public void Dispose()
    {
        if (!_mounted) return;
        _mounted = false;
        TmpfsMount.Run("umount", Path);
    }
}
