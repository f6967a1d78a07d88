using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Delve.Host;

/// <summary>
/// The native libraries' own messages go to our log instead of the terminal: the graphics library's warnings,
/// and the sound system's (ALSA prints a few dozen lines to stderr where there is no sound card).
/// </summary>
internal static unsafe class NativeMessages
{
    private static Log? target;
    private static bool libraryRouted, alsaRouted, readArguments;

    /// <summary>From now on the graphics library's lines (warnings and worse) go to <paramref name="log"/>.</summary>
    public static void RouteLibrary(Log log)
    {
        target = log;
        if (libraryRouted) return;
        Raylib.SetTraceLogCallback(&OnTrace);
        libraryRouted = true;
    }

    /// <summary>The same for ALSA's error lines, where ALSA is installed; before the sound device opens.</summary>
    public static void RouteAlsa(Log log)
    {
        target = log;
        if (alsaRouted || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) && !NativeLibrary.TryLoad("libasound.so", out lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // the handler is variadic in C. On 64-bit Linux (x64 and arm64) the first variadic integer and pointer
        // arguments travel exactly where three more fixed ones would, so the handler reads them as such; elsewhere
        // they are not read at all.
        readArguments = RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, nint, nint, nint, void>, int>)set)(&OnAlsa);
        alsaRouted = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = Logging.GetLogMessage((nint)text, (nint)args);
            target?.Info("graphics: " + line);
        }
        catch (Exception) { } // nothing may cross back into native code
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsa(byte* file, int line, byte* function, int err, byte* fmt, nint a1, nint a2, nint a3)
    {
        try
        {
            string where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
            string what = Marshal.PtrToStringUTF8((nint)fmt) ?? "";
            if (readArguments) what = Format(what, a1, a2, a3);
            target?.Info($"sound: ALSA {where}: {what}{(err != 0 ? $" (error {err})" : "")}");
        }
        catch (Exception) { }
    }

    /// <summary>
    /// Fills in up to three plain conversions (%s, %d, %i, %u, %x, %c, with an optional l). At the first other one
    /// (a width, a floating-point number) the rest of the format is left as it is: its arguments travel elsewhere.
    /// </summary>
    internal static string Format(string fmt, nint a1, nint a2, nint a3)
    {
        var sb = new System.Text.StringBuilder(fmt.Length + 32);
        int used = 0;
        for (int i = 0; i < fmt.Length; i++)
        {
            char c = fmt[i];
            if (c != '%' || i + 1 >= fmt.Length) { sb.Append(c); continue; }
            if (fmt[i + 1] == '%') { sb.Append('%'); i++; continue; }
            int j = i + 1;
            bool isLong = fmt[j] == 'l';
            if (isLong && j + 1 < fmt.Length) j++;
            char conv = fmt[j];
            if (used >= 3 || conv is not ('s' or 'd' or 'i' or 'u' or 'x' or 'c'))
            {
                sb.Append(fmt, i, fmt.Length - i);
                break;
            }
            nint a = used == 0 ? a1 : used == 1 ? a2 : a3;
            used++;
            switch (conv)
            {
                case 's': sb.Append(a == 0 ? "(null)" : Marshal.PtrToStringUTF8(a)); break;
                case 'd' or 'i': sb.Append(isLong ? (long)a : (int)a); break;
                case 'u': sb.Append(isLong ? (ulong)a : (uint)a); break;
                case 'x': sb.Append((isLong ? (ulong)a : (uint)a).ToString("x", System.Globalization.CultureInfo.InvariantCulture)); break;
                case 'c': sb.Append((char)(byte)a); break;
            }
            i = j;
        }
        return sb.ToString();
    }
}
