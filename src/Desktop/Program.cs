/*
 * Passes the command-line arguments to Launcher.Run and returns its exit code.
 */
namespace Rampart.Desktop;

internal static class Program
{
    [STAThread]
    private static int Main(string[] args) => Launcher.Run(args);
}
