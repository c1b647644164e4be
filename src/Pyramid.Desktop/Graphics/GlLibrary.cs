using System.Runtime.InteropServices;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// The few OpenGL entry points Raylib does not wrap, found in the system's OpenGL library, and what the
/// driver says it is. Where the library or a function is not found the callers do without.
/// </summary>
public static unsafe class GlLibrary
{
    private const int RendererName = 0x1F01;

    private static readonly nint Library = Load();

    /// <summary>The address of an OpenGL function, or zero.</summary>
    public static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;

    /// <summary>The driver's name for the renderer (GL_RENDERER), or empty; needs a current context.</summary>
    public static string Renderer()
    {
        var getString = (delegate* unmanaged<int, byte*>)Export("glGetString");
        if (getString is null)
        {
            return "";
        }

        var text = getString(RendererName);
        return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>
    /// Whether a renderer of that name draws on the CPU (Mesa's llvmpipe and softpipe, the old swrast,
    /// Windows' GDI fallback). Those present a frame by copying it, so their swap never waits for the display.
    /// </summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Equals("GDI Generic", StringComparison.OrdinalIgnoreCase);

    private static nint Load()
    {
        var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library))
            {
                return library;
            }
        }

        return 0;
    }
}
