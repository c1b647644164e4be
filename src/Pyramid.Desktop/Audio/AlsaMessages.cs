using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Desktop.Audio;

/// <summary>
/// The ALSA library writes its complaints (no card, unknown PCM) straight to standard error while the sound
/// backend probes for a device. Its error handler is pointed here, so they land in the game's log instead.
/// Where there is no ALSA library nothing is needed and nothing happens.
/// </summary>
public static unsafe class AlsaMessages
{
    private static Log? target;
    private static bool installed;

    public static void RouteTo(Log log)
    {
        target = log;
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            if (NativeLibrary.TryLoad("libasound.so.2", out var alsa) && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
            {
                var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set;
                setHandler(&OnMessage);
                installed = true;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException)
        {
            log.Info($"Sound: ALSA's messages stay on the terminal ({ex.Message}).");
        }
    }

    // The handler is variadic in C; the fixed arguments come first, and the rest are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        var where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
        var what = Marshal.PtrToStringUTF8((nint)format) ?? "";
        target?.Info($"ALSA: {where}: {what} (error {error})");
    }
}
