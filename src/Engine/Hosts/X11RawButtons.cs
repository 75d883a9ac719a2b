using System;
using System.Runtime.InteropServices;

namespace Brickhold.Engine;

/// <summary>
/// Left-button clicks as the X server saw them, from its raw input events (XInput 2.2) on a
/// connection of our own. The window library keeps only the button's state at each event poll,
/// so a press and release that both arrive between two polls never show; the raw events still
/// count them. Raw events need no grab and take nothing from the window library's own events.
/// Only on X11 with libXi; elsewhere <see cref="TryOpen"/> gives null and nothing changes.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    // Offsets inside the 64-bit structures (XGenericEventCookie, XIRawEvent).
    const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48, RawDetail = 56;

    readonly IntPtr display;
    readonly int opcode;
    bool down;
    readonly byte* ev = (byte*)NativeMemory.AllocZeroed(256);

    readonly delegate* unmanaged<IntPtr, int> pending;
    readonly delegate* unmanaged<IntPtr, byte*, int> nextEvent;
    readonly delegate* unmanaged<IntPtr, byte*, int> getEventData;
    readonly delegate* unmanaged<IntPtr, byte*, void> freeEventData;
    readonly delegate* unmanaged<IntPtr, int> closeDisplay;

    X11RawButtons(IntPtr display, int opcode, IntPtr x11, IntPtr xi)
    {
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Connects to the display in DISPLAY and asks for raw button events; null when that is not possible.</summary>
    public static X11RawButtons TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var version = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<IntPtr, nuint, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            var dpy = open(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            int op, evBase, errBase;
            byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
            int major = 2, minor = 2;
            // Raw events reach a root-window selection whatever grabs are active from version 2.1 on.
            if (query(dpy, name, &op, &evBase, &errBase) == 0 || version(dpy, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                close(dpy);
                return null;
            }
            // XIEventMask { int deviceid; int mask_len; unsigned char *mask; } with bits 15 and 16.
            byte* mask = stackalloc byte[4];
            mask[0] = 0; mask[1] = 1 << (RawButtonPress & 7); mask[2] = 1 << (RawButtonRelease & 7); mask[3] = 0;
            byte* em = stackalloc byte[16];
            *(int*)em = AllMasterDevices;
            *(int*)(em + 4) = 4;
            *(byte**)(em + 8) = mask;
            if (select(dpy, root(dpy), em, 1) != 0) { close(dpy); return null; }
            flush(dpy);
            return new X11RawButtons(dpy, op, x11, xi);
        }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// Reads what came since the last call and returns how many left-button clicks (a press, then
    /// its release) it completed. With <paramref name="count"/> false they are read and dropped
    /// (another window had the pointer).
    /// </summary>
    public int ReadClicks(bool count)
    {
        int clicks = 0;
        while (pending(display) > 0)
        {
            nextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode) continue;
            int type = *(int*)(ev + CookieEvtype);
            if ((type != RawButtonPress && type != RawButtonRelease) || getEventData(display, ev) == 0) continue;
            var data = *(byte**)(ev + CookieData);
            int button = data != null ? *(int*)(data + RawDetail) : 0;
            freeEventData(display, ev);
            if (button != 1) continue;
            if (type == RawButtonPress) down = count;
            else if (down) { down = false; clicks++; }
        }
        return clicks;
    }

    public void Dispose()
    {
        closeDisplay(display);
        NativeMemory.Free(ev);
    }
}

/// <summary>
/// Decides when a click the window library missed must be added. Clicks read from the raw events
/// in one frame are judged in the next: if the library showed no press or release of its own in
/// either frame and the button is up, the click was one it could not see, and one is added; any
/// edge of its own means it saw (or is seeing) that click itself.
/// </summary>
internal struct LostClicks
{
    int waiting;
    bool edgesBefore;

    /// <summary>Clicks to add this frame (0 or 1).</summary>
    public int Frame(int rawClicks, bool libraryEdges, bool libraryHeld)
    {
        int add = waiting > 0 && !libraryEdges && !edgesBefore && !libraryHeld ? 1 : 0;
        waiting = rawClicks;
        edgesBefore = libraryEdges;
        return add;
    }
}
