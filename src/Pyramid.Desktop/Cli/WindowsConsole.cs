using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// The Windows release is a window program, so Windows gives it no console; started from a command prompt,
/// it borrows the prompt's so that --version, the console verb and the log still print there.
/// </summary>
[SupportedOSPlatform("windows")]
public static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StandardOutput = -11;

    public static void AttachToParent()
    {
        // Output sent to a file or a pipe already has its handle; leave it there.
        var output = GetStdHandle(StandardOutput);
        if (output != IntPtr.Zero && output != new IntPtr(-1))
        {
            return;
        }

        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial IntPtr GetStdHandle(int handle);
}
