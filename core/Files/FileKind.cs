using System.Runtime.InteropServices;

namespace Brask.Core.Files;

/// <summary>What kind of file system entry a path names; the runtime's file attributes cannot tell a pipe from a file.</summary>
public static class FileKind
{
    public enum Kind { Missing, Regular, Folder, Pipe, Device, Socket, Other }

    public static Kind Of(string path)
    {
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Missing;
        if (OperatingSystem.IsWindows()) return Kind.Regular;
        int mode;
        try
        {
            var status = new byte[512];
            if (Stat(path, status) != 0) return Kind.Other;
            // The runtime's own status record starts with two 32-bit fields: flags, then the mode.
            mode = BitConverter.ToInt32(status, 4);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Regular;
        }
        return (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            0x1000 => Kind.Pipe,
            0x2000 or 0x6000 => Kind.Device,
            0xC000 => Kind.Socket,
            _ => Kind.Other,
        };
    }

    /// <summary>
    /// The path, unless reading it would wait for ever: a pipe waits for a writer and a device may never end, so
    /// either fails with <see cref="IOException"/> before it is opened. Anything else is left to the platform's
    /// own open and its own errors.
    /// </summary>
    public static string RefuseWaiting(string path)
    {
        if (Of(path) is var kind && kind is Kind.Pipe or Kind.Device)
            throw new IOException($"'{path}' is not a regular file (it is a {kind.ToString().ToLowerInvariant()})");
        return path;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
