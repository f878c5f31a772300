using System.Runtime.InteropServices;

namespace StudioServer;

/// <summary>A shell without job control starts background jobs with SIGINT ignored, and the runtime then leaves it
/// ignored; a server must still stop on it, so its default is restored before the host listens for it.</summary>
public static class Signals
{
    private const int SigInt = 2;

    public static void HearInterrupt()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) signal(SigInt, IntPtr.Zero); // SIG_DFL
    }

    [DllImport("libc")]
    private static extern IntPtr signal(int signum, IntPtr handler);
}
