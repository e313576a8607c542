using System.Runtime.InteropServices;

namespace Brask.Core.Files;

/// <summary>
/// What kind of file system entry a path names. The runtime's public calls cannot tell a pipe or a device from a
/// file (their attributes read "Normal" and their mode holds only the permission bits), so the type comes from the
/// C library's documented file-status call. That answer is trusted only after it reads a file, a folder and a
/// device this process knows correctly; otherwise every existing entry that is not a folder counts as a file, so a
/// misread can never refuse the whole data folder.
/// </summary>
public static class FileKind
{
    public enum Kind { Missing, Regular, Folder, Pipe, Device, Socket, Other }

    private static readonly StatusReader Platform = new(PlatformTypeBits);

    /// <summary>Whether the platform's file-status call read the known entries right; when not, pipes and devices read as files.</summary>
    public static bool Trusted => Platform.Trusted;

    public static Kind Of(string path) => Of(path, Platform);

    internal static Kind Of(string path, StatusReader reader)
    {
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Missing;
        if (!reader.Trusted) return Kind.Regular;
        return reader.TypeBits(path) is { } bits ? KindOf(bits) : Kind.Other;
    }

    /// <summary>
    /// A source of file type bits (the mode's upper four bits) and whether it read the known entries right, which
    /// it checks once, at its first use.
    /// </summary>
    internal sealed class StatusReader(Func<string, int?> typeBits)
    {
        private bool? _trusted;

        public Func<string, int?> TypeBits => typeBits;

        public bool Trusted => _trusted ??= SelfCheck(typeBits);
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

    private static Kind KindOf(int bits) => (bits & 0xF000) switch
    {
        0x8000 => Kind.Regular,
        0x4000 => Kind.Folder,
        0x1000 => Kind.Pipe,
        0x2000 or 0x6000 => Kind.Device,
        0xC000 => Kind.Socket,
        _ => Kind.Other,
    };

    // The executable is a file, the temporary folder a folder and the null device a device on every Unix.
    private static bool SelfCheck(Func<string, int?> typeBits)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            return Environment.ProcessPath is { } exe
                && typeBits(exe) is { } file && KindOf(file) == Kind.Regular
                && typeBits(Path.GetTempPath()) is { } folder && KindOf(folder) == Kind.Folder
                && typeBits("/dev/null") is { } device && KindOf(device) == Kind.Device;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static int? PlatformTypeBits(string path)
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // statx's record has one layout on every architecture: the mask at 0, the 16-bit mode at 28.
                var record = new byte[256];
                if (Statx(AtCurrentFolder, path, 0, StatxType, record) != 0) return null;
                if ((BitConverter.ToUInt32(record, 0) & StatxType) == 0) return null;
                return BitConverter.ToUInt16(record, 28);
            }
            if (OperatingSystem.IsMacOS())
            {
                // Darwin's stat record: a 32-bit device number, then the 16-bit mode.
                var record = new byte[512];
                if (DarwinStat(path, record) != 0) return null;
                return BitConverter.ToUInt16(record, 4);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return null;
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);

    [DllImport("libSystem.dylib", EntryPoint = "stat", SetLastError = true)]
    private static extern int DarwinStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] record);
}
