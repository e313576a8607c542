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

    private static void Run(string file, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{file} {string.Join(' ', args)} failed ({process.ExitCode}): {errors}");
    }
}
