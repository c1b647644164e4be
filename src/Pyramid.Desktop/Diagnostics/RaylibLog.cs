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
    private static readonly object Gate = new();
    private static Log? target;
    private static List<(LogLevel Level, string Text)>? held;

    /// <summary>Routes Raylib's messages to <paramref name="log"/>, after those held since <see cref="HoldUntilRouted"/>; call before the window opens.</summary>
    public static void RouteTo(Log log)
    {
        List<(LogLevel Level, string Text)>? earlier;
        lock (Gate)
        {
            target = log;
            earlier = held;
            held = null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
        foreach (var (level, text) in earlier ?? [])
        {
            log.Write(level, text);
        }
    }

    /// <summary>
    /// Keeps Raylib's messages until <see cref="RouteTo"/> names the log: for a window that opens while the
    /// log's owner is still being made.
    /// </summary>
    public static void HoldUntilRouted()
    {
        lock (Gate)
        {
            target = null;
            held ??= [];
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        if (target is null && held is null)
        {
            return;
        }

        var kind = level >= (int)TraceLogLevel.Error ? LogLevel.Warning : LogLevel.Info;
        string text;
        try
        {
            text = "Raylib: " + Format(format, args);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            (kind, text) = (LogLevel.Info, "Raylib: " + Marshal.PtrToStringUTF8((nint)format));
        }

        Log? log;
        lock (Gate)
        {
            log = target;
            if (log is null)
            {
                held?.Add((kind, text));
                return;
            }
        }

        log.Write(kind, text);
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
