using System.Runtime.InteropServices;

namespace Delve.Host;

/// <summary>
/// A connection to the X display, opened before the window to see that the display answers and has OpenGL, and
/// held until the window is open: a fresh server whose last client leaves resets itself, and a window library
/// connecting during that reset fails (or crashes the process).
/// </summary>
internal sealed unsafe class X11Probe : IDisposable
{
    /// <summary>
    /// How long Check waits for the probe thread.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly IntPtr display;
    private readonly delegate* unmanaged<IntPtr, int> close;
    private bool closed;

    /// <summary>The screen's size in pixels, as the server reports it (all monitors together).</summary>
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    private X11Probe(IntPtr display, IntPtr close, int width, int height)
    {
        this.display = display;
        this.close = (delegate* unmanaged<IntPtr, int>)close;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Connects to <paramref name="displayName"/>; null and why not when it cannot be used for a window.</summary>
    public static X11Probe? Open(string displayName, out string? problem)
    {
        problem = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
        {
            problem = "Cannot open a window: the X11 client library (libX11) is not installed; run with --headless instead";
            return null;
        }
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(lib, "XDefaultScreen", out var screen)
            || !NativeLibrary.TryGetExport(lib, "XDisplayWidth", out var width)
            || !NativeLibrary.TryGetExport(lib, "XDisplayHeight", out var height))
        {
            problem = "Cannot open a window: the X11 client library (libX11) is incomplete; run with --headless instead";
            return null;
        }

        X11Probe? answer = null;
        string? why = null;
        var done = new ManualResetEventSlim();
        // a display on an unreachable host can block for minutes; a thread lets us give up on it
        var probe = new Thread(() =>
        {
            answer = Ask(displayName, open, close, query, screen, width, height, out why);
            done.Set();
        })
        { IsBackground = true, Name = "X display probe" };
        probe.Start();
        if (!done.Wait(Patience))
        {
            problem = $"Cannot open a window: the X display \"{displayName}\" does not answer; run with --headless instead";
            return null;
        }
        problem = why;
        return answer;
    }

    private static X11Probe? Ask(string displayName, IntPtr open, IntPtr close, IntPtr query, IntPtr screen, IntPtr width, IntPtr height, out string? problem)
    {
        var xOpen = (delegate* unmanaged<byte*, IntPtr>)open;
        var xClose = (delegate* unmanaged<IntPtr, int>)close;
        var xQuery = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)query;
        IntPtr d = xOpen(null);
        if (d == IntPtr.Zero)
        {
            problem = $"Cannot open a window: the X display \"{displayName}\" refused the connection (is an X server running there?); run with --headless instead";
            return null;
        }
        int op, ev, err;
        int glx;
        fixed (byte* name = "GLX\0"u8) glx = xQuery(d, name, &op, &ev, &err);
        if (glx == 0)
        {
            xClose(d);
            problem = $"Cannot open a window: the X display \"{displayName}\" has no OpenGL (GLX); run with --headless instead";
            return null;
        }
        int s = ((delegate* unmanaged<IntPtr, int>)screen)(d);
        // the window library reads a context it could not make as a window it made, and crashes on it
        problem = ContextMayFail(displayName, Environment.GetEnvironmentVariable) ? ContextProblem(d, s) : null;
        if (problem is not null)
        {
            xClose(d);
            problem = $"Cannot open a window: the X display \"{displayName}\" {problem}; run with --headless instead";
            return null;
        }
        int w = ((delegate* unmanaged<IntPtr, int, int>)width)(d, s), h = ((delegate* unmanaged<IntPtr, int, int>)height)(d, s);
        return new X11Probe(d, close, w, h);
    }

    /// <summary>Variables that steer the OpenGL library away from the system's own driver.</summary>
    private static readonly string[] DriverSteering =
    {
        "LIBGL_ALWAYS_INDIRECT", "LIBGL_DRIVERS_PATH", "MESA_GL_VERSION_OVERRIDE", "MESA_GLSL_VERSION_OVERRIDE",
        "MESA_LOADER_DRIVER_OVERRIDE", "GALLIUM_DRIVER", "__GLX_VENDOR_LIBRARY_NAME",
    };

    /// <summary>
    /// Whether to try an OpenGL context before the window: on a display of another host (a forwarded one draws
    /// through the server, often without OpenGL 3.3) or with the driver steered by the environment. A local display
    /// with the system's driver is spared the try: it loads the driver a second time, a third of the window's opening.
    /// </summary>
    internal static bool ContextMayFail(string displayName, Func<string, string?> environment)
    {
        int colon = displayName.LastIndexOf(':');
        string host = colon < 0 ? displayName : displayName[..colon];
        if (host.Length > 0 && host != "unix") return true;
        foreach (var name in DriverSteering)
            if (!string.IsNullOrEmpty(environment(name))) return true;
        return false;
    }

    private static int xErrors;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        Interlocked.Increment(ref xErrors);
        return 0;
    }

    /// <summary>Whether the screen has a colour, double-buffered picture with depth and an OpenGL 3.3 core context for it, as the window asks; null if so.</summary>
    private static string? ContextProblem(IntPtr d, int screen)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGL.so", out gl))
            return "has no OpenGL library (libGL) to draw with";
        if (!NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var choose)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroy)
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setHandler)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var sync)
            || !NativeLibrary.TryGetExport(x11, "XFree", out var free))
            return "has an incomplete OpenGL library (libGL)";
        IntPtr create;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8) create = ((delegate* unmanaged<byte*, IntPtr>)getProc)(name);
        if (create == IntPtr.Zero) return "cannot make an OpenGL 3.3 context (no glXCreateContextAttribsARB)";

        // GLX_DRAWABLE_TYPE window, GLX_RENDER_TYPE rgba, 8 bits a channel, depth 24, double-buffered
        int* want = stackalloc int[] { 0x8010, 1, 0x8011, 1, 8, 8, 9, 8, 10, 8, 12, 24, 5, 1, 0 };
        int count = 0;
        IntPtr* configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)choose)(d, screen, want, &count);
        if (configs == null || count == 0)
        {
            if (configs != null) ((delegate* unmanaged<void*, int>)free)(configs);
            return "has no true-colour OpenGL picture format (a screen depth of 24 bits is needed)";
        }
        // major 3, minor 3, core profile
        int* attributes = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 };
        var previous = ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr>)setHandler)(&OnXError);
        int errorsBefore = Volatile.Read(ref xErrors);
        IntPtr context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(d, configs[0], IntPtr.Zero, 1, attributes);
        ((delegate* unmanaged<IntPtr, int, int>)sync)(d, 0);
        bool failed = context == IntPtr.Zero || Volatile.Read(ref xErrors) != errorsBefore;
        if (context != IntPtr.Zero) ((delegate* unmanaged<IntPtr, IntPtr, void>)destroy)(d, context);
        ((delegate* unmanaged<IntPtr, int, int>)sync)(d, 0);
        ((delegate* unmanaged<IntPtr, IntPtr>)setHandler)(previous);
        ((delegate* unmanaged<void*, int>)free)(configs);
        return failed ? "cannot make an OpenGL 3.3 context (the driver refused it)" : null;
    }

    /// <summary>Lets the display go: once the window holds a connection of its own.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        close(display);
    }
}
