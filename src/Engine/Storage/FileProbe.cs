using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Brickhold.Engine;

public enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// What a path names, without opening it: opening a FIFO blocks and a device never ends, so the
/// small files the game reads are checked first. On Linux this asks the system for the file type
/// (following links); elsewhere only "directory or not" is known and the rest counts as regular.
/// </summary>
public static unsafe class FileProbe
{
    const int AtFdCwd = -100;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const int ModeOffset = 28, SizeOffset = 40, StatxBytes = 256;
    const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000, TypeFifo = 0x1000,
        TypeChar = 0x2000, TypeBlock = 0x6000, TypeSocket = 0xC000;

    static bool noStatx = !OperatingSystem.IsLinux();

    /// <summary>The kind of file at <paramref name="path"/> (links followed), its size, and for <see cref="FileKind.Other"/> a word for what it is.</summary>
    public static FileKind Kind(string path, out long size, out string what)
    {
        size = 0;
        what = null;
        if (!noStatx)
        {
            try
            {
                byte* buf = stackalloc byte[StatxBytes];
                new Span<byte>(buf, StatxBytes).Clear();
                if (statx(AtFdCwd, path, 0, StatxType | StatxSize, buf) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    // ENOENT, ENOTDIR: nothing there. Anything else (a loop of links, no permission) is a file we cannot use.
                    if (errno == 2 || errno == 20) return FileKind.Missing;
                    what = "not readable (" + Marshal.GetLastPInvokeErrorMessage() + ")";
                    return FileKind.Other;
                }
                int mode = *(ushort*)(buf + ModeOffset) & TypeMask;
                size = *(long*)(buf + SizeOffset);
                switch (mode)
                {
                    case TypeRegular: return FileKind.Regular;
                    case TypeDirectory: return FileKind.Directory;
                    case TypeFifo: what = "a named pipe"; break;
                    case TypeChar: case TypeBlock: what = "a device"; break;
                    case TypeSocket: what = "a socket"; break;
                    default: what = "not a regular file"; break;
                }
                return FileKind.Other;
            }
            catch (EntryPointNotFoundException) { noStatx = true; }
            catch (DllNotFoundException) { noStatx = true; }
        }
        if (System.IO.Directory.Exists(path)) return FileKind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return FileKind.Missing;
        size = info.Length;
        return FileKind.Regular;
    }

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/> bytes. Returns null with a reason
    /// for anything else (a pipe, a device, a directory, a file too large, a read error).
    /// </summary>
    public static byte[] ReadSmall(string path, long maxBytes, out string reason)
    {
        reason = null;
        var kind = Kind(path, out long size, out var what);
        if (kind == FileKind.Missing) { reason = "it does not exist"; return null; }
        if (kind == FileKind.Directory) { reason = "it is a directory"; return null; }
        if (kind == FileKind.Other) { reason = "it is " + what; return null; }
        if (size > maxBytes) { reason = $"it is {size} bytes, over the limit of {maxBytes}"; return null; }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            // The file may grow between the check and the read: never read past the limit.
            var buffer = new byte[Math.Min(size, maxBytes) + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > maxBytes) { reason = $"it is over the limit of {maxBytes} bytes"; return null; }
            return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            reason = ex.Message;
            return null;
        }
    }

    const uint StatxIno = 0x100;
    const int AtEmptyPath = 0x1000, InoOffset = 32, DevMajorOffset = 136, DevMinorOffset = 140;

    /// <summary>
    /// The file's identity (device and inode, links followed), so two spellings of one file (a link,
    /// "..", a hard link) compare equal. False where it cannot be told: nothing there, or not Linux.
    /// </summary>
    public static bool Identity(string path, out (ulong Device, ulong Inode) id) => Identity(AtFdCwd, path, 0, out id);

    /// <summary>The identity of an open file (see <see cref="Identity(string, out ValueTuple{ulong, ulong})"/>).</summary>
    public static bool Identity(Microsoft.Win32.SafeHandles.SafeFileHandle handle, out (ulong Device, ulong Inode) id)
    {
        id = default;
        if (handle == null || handle.IsInvalid || handle.IsClosed) return false;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Identity((int)handle.DangerousGetHandle(), "", AtEmptyPath, out id);
        }
        finally { if (added) handle.DangerousRelease(); }
    }

    static bool Identity(int dirfd, string path, int flags, out (ulong Device, ulong Inode) id)
    {
        id = default;
        if (noStatx) return false;
        try
        {
            byte* buf = stackalloc byte[StatxBytes];
            new Span<byte>(buf, StatxBytes).Clear();
            if (statx(dirfd, path, flags, StatxIno, buf) != 0) return false;
            ulong dev = ((ulong)*(uint*)(buf + DevMajorOffset) << 32) | *(uint*)(buf + DevMinorOffset);
            id = (dev, *(ulong*)(buf + InoOffset));
            return true;
        }
        catch (EntryPointNotFoundException) { noStatx = true; return false; }
        catch (DllNotFoundException) { noStatx = true; return false; }
    }

    /// <summary>Whether two paths name one existing file (by identity where known, else by full path).</summary>
    public static bool SameFile(string a, string b)
    {
        if (Identity(a, out var ia) && Identity(b, out var ib)) return ia == ib;
        try { return string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal); }
        catch (Exception ex) when (ex is ArgumentException || ex is IOException || ex is NotSupportedException) { return false; }
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    static extern int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
