using System.Diagnostics;

namespace Engine.Platform;

/// <summary>Opens addresses in the player's web browser or mail program. Never blocks the game.</summary>
public static class Browser
{
    /// <summary>Replaces the system launcher (tests, tools): receives the checked address and returns whether it was
    /// opened. Null uses the system's handler (xdg-open, open or the Windows shell).</summary>
    public static Func<string, bool>? Launcher { get; set; }

    /// <summary>Seconds the background watcher waits for the system handler to report failure before letting it be.</summary>
    private const int HandlerWatchSeconds = 10;

    /// <summary>
    /// Opens <paramref name="url"/> if it is an absolute http, https or mailto address; anything else is refused and
    /// logged. The handler starts on a worker thread; a failure to start it is logged there. Returns false when the
    /// address was refused (or the injected launcher reported failure). <paramref name="couldNotOpen"/> runs when a
    /// checked address could not be handed to a browser (no opener, or the opener failed), on the worker thread
    /// when the system's handler was used, so it must only note the failure for the game's loop to act on.
    /// </summary>
    public static bool Open(string url, Action<string>? couldNotOpen = null)
    {
        if (!TryCheck(url, out var address))
        {
            Log.Warning($"Refused to open '{url}' in the browser: only http, https and mailto addresses are opened");
            return false;
        }
        if (Launcher is { } launcher)
        {
            bool opened;
            try { opened = launcher(address); }
            catch (Exception e)
            {
                Log.Error($"Cannot open {address}: {e.Message}");
                opened = false;
            }
            if (!opened) couldNotOpen?.Invoke(address);
            return opened;
        }
        ThreadPool.QueueUserWorkItem(_ => { if (!StartHandler(address)) couldNotOpen?.Invoke(address); });
        return true;
    }

    /// <summary>Checks an address and gives it back in its escaped absolute form.</summary>
    internal static bool TryCheck(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        bool web = (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
        bool mail = uri.Scheme == Uri.UriSchemeMailto && uri.AbsoluteUri.Length > "mailto:".Length;
        if (!web && !mail) return false;
        address = uri.AbsoluteUri;
        return true;
    }

    /// <summary>False when the system's opener is missing or reported failure.</summary>
    private static bool StartHandler(string address)
    {
        try
        {
            // With the shell, .NET hands the address to the platform's opener: the Windows shell, "open" on macOS,
            // xdg-open (or the desktop's equivalent) on Linux.
            using var process = Process.Start(new ProcessStartInfo(address) { UseShellExecute = true });
            if (process is null) return true; // handed to an already running program
            if (process.WaitForExit(HandlerWatchSeconds * 1000) && process.ExitCode != 0)
            {
                Log.Warning($"The system could not open {address} (the opener ended with code {process.ExitCode})");
                return false;
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Cannot open {address} in the browser: {e.Message}");
            return false;
        }
    }
}
