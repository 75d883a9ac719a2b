using System;
using System.IO;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brickhold.Engine;

/// <summary>
/// A file opened for appending only. .NET's append mode seeks to the end once, at open, so two
/// writers overwrite each other's lines; on Linux this asks the system for true append mode
/// (every write lands at the current end). Elsewhere it falls back to .NET's mode.
/// </summary>
public static class AppendFile
{
    // Non-blocking only matters for a pipe in the log's place: opening it fails instead of waiting for a reader.
    const int WriteOnly = 0x1, Create = 0x40, Append = 0x400, NonBlocking = 0x800, CloseOnExec = 0x80000;
    const int Permissions = 0x1A4; // rw-r--r--

    static bool noOpen = !OperatingSystem.IsLinux();

    public static Stream Open(string path)
    {
        if (!noOpen)
        {
            try
            {
                int fd = open(path, WriteOnly | Create | Append | NonBlocking | CloseOnExec, Permissions);
                if (fd < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    string why = Marshal.GetLastPInvokeErrorMessage();
                    if (errno == 13 || errno == 1) throw new UnauthorizedAccessException(why);
                    throw new IOException(why);
                }
                // With the append flag the system ignores the stream's offset: every write goes to the end.
                return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
            }
            catch (EntryPointNotFoundException) { noOpen = true; }
            catch (DllNotFoundException) { noOpen = true; }
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    static extern int open(string path, int flags, int mode);
}
