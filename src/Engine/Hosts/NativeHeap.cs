using System;
using System.Runtime.InteropServices;

namespace Brickhold.Engine;

/// <summary>
/// Tuning of the C library's heap under the window. A software GL driver allocates and frees
/// buffers of a few hundred kilobytes several times a frame (vertex outputs, instance data, the
/// binned scene); glibc's default gives the top of the heap back to the system as soon as more than
/// about 128 KB of it is free, so the next frame takes every one of those pages again through a
/// page fault, which cost a quarter of a 200-enemy frame. Keeping freed memory in the process for
/// reuse costs no more resident memory than the frame's own peak.
/// </summary>
internal static class NativeHeap
{
    // glibc's mallopt parameters (malloc.h).
    const int TrimThreshold = -1, TopPad = -2;
    /// <summary>Free memory at the top of the heap kept before any is given back.</summary>
    public const int KeepFree = 256 << 20;
    /// <summary>Extra room asked for whenever the heap grows, so it grows rarely.</summary>
    public const int GrowBy = 64 << 20;

    /// <summary>
    /// Keeps freed memory in the process (glibc only; elsewhere, or when the library does not
    /// offer the call, nothing changes). True when both settings were taken.
    /// </summary>
    public static unsafe bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        // Not unloaded: the C library stays mapped for the life of the process anyway.
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var fn)) return false;
        var mallopt = (delegate* unmanaged<int, int, int>)fn;
        bool trim = mallopt(TrimThreshold, KeepFree) == 1;
        bool pad = mallopt(TopPad, GrowBy) == 1;
        return trim && pad;
    }
}
