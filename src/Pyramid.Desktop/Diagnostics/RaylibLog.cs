using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pyramid.Engine.Diagnostics;
using Raylib_cs;

namespace Pyramid.Desktop.Diagnostics;

/// <summary>
/// Raylib's own messages go to the game's log instead of standard output: its information and warnings
/// as information (the file keeps them, the terminal does not), its errors as warnings.
/// </summary>
public static unsafe class RaylibLog
{
    private static Log? target;

    /// <summary>Routes Raylib's messages to <paramref name="log"/>; call before the window opens.</summary>
    public static void RouteTo(Log log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        var log = target;
        if (log is null)
        {
            return;
        }

        try
        {
            var text = Format(format, args);
            log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Warning : LogLevel.Info, "Raylib: " + text);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write(LogLevel.Info, "Raylib: " + Marshal.PtrToStringUTF8((nint)format));
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        // The arguments come as a C va_list, which only the C library can spell out.
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var written = VsNPrintF(buffer, size, format, args);
        return written < 0 ? Marshal.PtrToStringUTF8((nint)format) ?? "" : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int VsNPrintF(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
