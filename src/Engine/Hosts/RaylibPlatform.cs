using System;
using System.Runtime.InteropServices;

namespace Brickhold.Engine;

/// <summary>
/// Small probes of the desktop below the window. Multisampling is cheap on a GPU but roughly
/// doubles the frame time of a software rasteriser (a virtual X server, a machine without GPU
/// drivers), so the host asks before it creates the window.
/// </summary>
internal static class RaylibPlatform
{
    /// <summary>
    /// True when GL will almost surely be drawn in software: forced by LIBGL_ALWAYS_SOFTWARE, or an
    /// X server without direct rendering (no DRI2/DRI3 extension: Xvfb, a VM without drivers).
    /// False wherever it cannot tell (other systems, Wayland, no X library).
    /// </summary>
    public static bool LikelySoftwareGL()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is string forced && forced != "" && forced != "0") return true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        if (LastProbe(display) is Probe known) return !known.Dri;
        try
        {
            IntPtr dpy;
            lock (XLock) { InitXThreads(); dpy = XOpenDisplay(IntPtr.Zero); }
            if (dpy == IntPtr.Zero) return false;
            try { return !HasExtension(dpy, "DRI3") && !HasExtension(dpy, "DRI2"); }
            finally { XCloseDisplay(dpy); }
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>
    /// Whether an X connection to <paramref name="display"/> opens and offers OpenGL (GLX). False
    /// with a reason when not, or when the X library is missing (the window library needs it too):
    /// the window library fails on either deep inside window creation, past where it can be caught.
    /// </summary>
    public static bool CanOpenDisplay(string display, out string reason)
    {
        reason = null;
        IntPtr name = IntPtr.Zero;
        try
        {
            name = Marshal.StringToCoTaskMemUTF8(display);
            IntPtr dpy;
            lock (XLock) { InitXThreads(); dpy = XOpenDisplay(name); }
            // A local server whose socket is there but that did not answer may be briefly
            // overloaded: a short retry before giving up.
            for (int retry = 0; dpy == IntPtr.Zero && retry < 3 && LocalSocketExists(display); retry++)
            {
                System.Threading.Thread.Sleep(250);
                lock (XLock) dpy = XOpenDisplay(name);
            }
            if (dpy == IntPtr.Zero) { reason = "no X server answers there"; return false; }
            try
            {
                if (!HasExtension(dpy, "GLX"))
                {
                    reason = "the X server offers no OpenGL (GLX)";
                    return false;
                }
                // What the window will want to know, asked on this one connection: every connection
                // counts on a loaded server.
                int screen = XDefaultScreen(dpy);
                lastProbe = new Probe(display, HasExtension(dpy, "DRI3") || HasExtension(dpy, "DRI2"), XDisplayWidth(dpy, screen), XDisplayHeight(dpy, screen));
                return true;
            }
            finally { XCloseDisplay(dpy); }
        }
        catch (DllNotFoundException) { reason = "the X11 library is not installed"; return false; }
        catch (EntryPointNotFoundException) { reason = "the X11 library is not usable"; return false; }
        finally { if (name != IntPtr.Zero) Marshal.FreeCoTaskMem(name); }
    }

    /// <summary>
    /// The size of the X screen <paramref name="display"/> names (all its monitors together), so a
    /// window is never made larger than it; false where it cannot be asked.
    /// </summary>
    public static bool ScreenSize(string display, out int width, out int height)
    {
        width = height = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (LastProbe(display) is Probe known)
        {
            width = known.Width;
            height = known.Height;
            return width > 0 && height > 0;
        }
        IntPtr name = IntPtr.Zero;
        try
        {
            name = Marshal.StringToCoTaskMemUTF8(display ?? "");
            IntPtr dpy;
            lock (XLock) { InitXThreads(); dpy = XOpenDisplay(display == null ? IntPtr.Zero : name); }
            if (dpy == IntPtr.Zero) return false;
            try
            {
                int screen = XDefaultScreen(dpy);
                width = XDisplayWidth(dpy, screen);
                height = XDisplayHeight(dpy, screen);
                return width > 0 && height > 0;
            }
            finally { XCloseDisplay(dpy); }
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
        finally { if (name != IntPtr.Zero) Marshal.FreeCoTaskMem(name); }
    }

    sealed record Probe(string Display, bool Dri, int Width, int Height);
    static volatile Probe lastProbe;

    // The last display check's answers, when it was of this display.
    static Probe LastProbe(string display) => lastProbe is Probe p && p.Display == display ? p : null;

    /// <summary>Called (once) when the connection to the X server is lost; the process ends when it returns.</summary>
    static Action<string> displayLost;
    static int xErrors;

    /// <summary>
    /// Takes over the X library's error handling: a protocol error (a request the server refused) is
    /// logged through <paramref name="log"/> and play goes on, where the library's default would end
    /// the process; a lost connection calls <paramref name="lost"/> first, so the game can save and
    /// say what happened, before the process ends. False where there is no X library.
    /// </summary>
    public static unsafe bool HandleXErrors(Action<string> log, Action<string> lost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        try
        {
            errorLog = log;
            displayLost = lost;
            XSetErrorHandler(&OnXError);
            XSetIOErrorHandler(&OnXIOError);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    static Action<string> errorLog;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static unsafe int OnXError(IntPtr display, IntPtr xerror)
    {
        // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; unsigned char error_code, request_code, minor_code.
        byte* e = (byte*)xerror;
        int code = e[32], request = e[33];
        // A fault repeated every frame is told a few times, not every time.
        if (++xErrors <= 5)
        {
            try { errorLog?.Invoke($"X error {code} on request {request} ignored"); }
            catch (Exception) { }
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int OnXIOError(IntPtr display)
    {
        var lost = displayLost;
        displayLost = null;
        try { lost?.Invoke("the connection to the display was lost"); }
        catch (Exception) { }
        // Returning lets the X library end the process; ending it here keeps the exit code ours.
        Environment.Exit(1);
        return 0;
    }

    // ":N" or ":N.S" names a local server listening on /tmp/.X11-unix/XN.
    static bool LocalSocketExists(string display)
    {
        if (string.IsNullOrEmpty(display) || display[0] != ':') return false;
        var number = display.Substring(1).Split('.')[0];
        return number.Length > 0 && System.IO.File.Exists("/tmp/.X11-unix/X" + number);
    }

    static readonly object XLock = new object();
    static bool xThreads;

    // These probes may run on any thread (tests run side by side), and the X library is only safe
    // across threads once told so before its first use in the process.
    static void InitXThreads()
    {
        if (xThreads) return;
        xThreads = true;
        XInitThreads();
    }

    static bool HasExtension(IntPtr dpy, string name) => XQueryExtension(dpy, name, out _, out _, out _) != 0;

    /// <summary>The GL renderer's name (for the log), or null where it cannot be asked.</summary>
    public static string GlRenderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var p = glGetString(GL_RENDERER);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>Whether a GL renderer's name is one of the software rasterisers (Mesa's llvmpipe and softpipe, Windows' GDI fallback).</summary>
    public static bool IsSoftwareRenderer(string name)
        => name != null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("software", StringComparison.OrdinalIgnoreCase)
            || name.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));

    const uint GL_RENDERER = 0x1F01, GL_LESS = 0x0201, GL_LEQUAL = 0x0203;

    static bool depthResolved;
    static unsafe delegate* unmanaged<uint, void> depthFunc;

    /// <summary>
    /// Switches the depth comparison between "less" and the library's usual "less or equal".
    /// The library has no call for it, so it goes to the system GL directly; false (and nothing
    /// changed) where that is not found.
    /// </summary>
    public static unsafe bool SetDepthLess(bool less)
    {
        if (!depthResolved)
        {
            depthResolved = true;
            if (TryGetGl("glDepthFunc", out var fn)) depthFunc = (delegate* unmanaged<uint, void>)fn;
        }
        if (depthFunc == null) return false;
        depthFunc(less ? GL_LESS : GL_LEQUAL);
        return true;
    }

    static bool flushResolved;
    static unsafe delegate* unmanaged<void> flush;

    /// <summary>
    /// Hands what was drawn so far to the GL to get on with (glFlush; the library has no call for
    /// it). False where the call is not found.
    /// </summary>
    public static unsafe bool Flush()
    {
        if (!flushResolved)
        {
            flushResolved = true;
            if (TryGetGl("glFlush", out var fn)) flush = (delegate* unmanaged<void>)fn;
        }
        if (flush == null) return false;
        flush();
        return true;
    }

    static bool TryGetGl(string name, out IntPtr fn)
    {
        fn = IntPtr.Zero;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out fn);
    }

    [DllImport("libX11.so.6")] static extern int XInitThreads();
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport("libX11.so.6")] static extern unsafe IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [DllImport("libX11.so.6")] static extern unsafe IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport("libGL.so.1")] static extern IntPtr glGetString(uint name);
}
