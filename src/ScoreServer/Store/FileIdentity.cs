using System.Runtime.InteropServices;

namespace TarnuChess.ScoreServer.Store;

/// <summary>
/// Which file a path names right now. A database that is deleted or replaced while the service runs
/// stays open under its old identity, and writes into it would be lost; comparing the identity taken
/// at start with the path's present one tells that apart. On Linux the identity is the device and
/// inode; elsewhere an open file cannot be deleted from under SQLite, so the file's presence is checked.
/// </summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode)
{
    // Device and inode are the first two 64-bit fields of Linux's struct stat on x86-64 and arm64; the rest is room.
    private const int StatBufferBytes = 256;

    /// <summary>The identity of the file at <paramref name="path"/>; null when there is none.</summary>
    public static FileIdentity? Of(string path)
    {
        if (!File.Exists(path)) return null;
        if (!OperatingSystem.IsLinux() || !(RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64)) return new FileIdentity(0, 0);
        var buffer = new byte[StatBufferBytes];
        try
        {
            if (Stat(path, buffer) != 0) return null;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than glibc 2.33 exports stat under another name; presence is all that is known then.
            return new FileIdentity(0, 0);
        }

        return new FileIdentity(BitConverter.ToUInt64(buffer, 0), BitConverter.ToUInt64(buffer, 8));
    }

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);
}
