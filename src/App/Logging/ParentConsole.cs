using System.Runtime.InteropServices;

namespace CityFare.App.Logging;

/// <summary>
/// On Windows the game is a graphical program, so a double-click opens no console window. Started from a console,
/// it attaches to that one, so --help, --version and the terminal's log lines show there.
/// </summary>
internal static partial class ParentConsole
{
    private const uint AttachParentProcess = unchecked((uint)-1);

    public static void Attach()
    {
        // The console's own code page cannot show every character the game writes ("…").
        if (OperatingSystem.IsWindows() && AttachConsole(AttachParentProcess))
        {
            Console.OutputEncoding = System.Text.Encoding.UTF8;
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);
}
