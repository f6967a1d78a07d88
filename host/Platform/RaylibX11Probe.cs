/*
 * Finds out whether the X display answers and offers GLX, and returns a message for the user or
 * null when both hold. Check loads libX11 at run time and looks up three functions, then runs Ask
 * on a separate thread with a time limit. Ask makes the calls through function pointers.
 */
using System.Runtime.InteropServices;

namespace Delve.Host;

/// <summary>Opens and closes a connection to the X display, and looks for OpenGL on it, before the window is made.</summary>
internal static unsafe class X11Probe
{
    /// <summary>
    /// How long Check waits for the probe thread.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public static string? Check(string display)
    {
        // Tries the versioned name first; the plain name is usually present only with development
        // packages.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return "Cannot open a window: the X11 client library (libX11) is not installed; run with --headless instead";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query))
            return "Cannot open a window: the X11 client library (libX11) is incomplete; run with --headless instead";

        // Written by the probe thread and read only after Join succeeds, so no lock is needed.
        string? answer = null;
        // a display on an unreachable host can block for minutes; a thread lets us give up on it
        var probe = new Thread(() => answer = Ask(display, open, close, query)) { IsBackground = true, Name = "X display probe" };
        probe.Start();
        // After a timeout the thread may still be blocked in the library. Being a background
        // thread, it does not keep the process alive.
        if (!probe.Join(Patience))
            return $"Cannot open a window: the X display \"{display}\" does not answer; run with --headless instead";
        return answer;
    }

    private static string? Ask(string display, IntPtr open, IntPtr close, IntPtr query)
    {
        var xOpen = (delegate* unmanaged<byte*, IntPtr>)open;
        var xClose = (delegate* unmanaged<IntPtr, int>)close;
        var xQuery = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)query;
        // A null name makes Xlib read DISPLAY itself; the display argument is used only in the
        // messages.
        IntPtr d = xOpen(null);
        if (d == IntPtr.Zero)
            return $"Cannot open a window: the X display \"{display}\" refused the connection (is an X server running there?); run with --headless instead";
        int op, ev, err;
        int glx;
        // The three outputs must be supplied, but only the returned flag counts: zero means the
        // extension is absent.
        fixed (byte* name = "GLX\0"u8) glx = xQuery(d, name, &op, &ev, &err);
        xClose(d);
        return glx != 0 ? null : $"Cannot open a window: the X display \"{display}\" has no OpenGL (GLX); run with --headless instead";
    }
}
