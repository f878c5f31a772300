using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace StudioServer;

/// <summary>
/// The data folder as the server hands it out: only regular files that really lie inside it, with no hidden part
/// (the analytics database lives in ".studio"). A path is checked after the file is open, on the file the system
/// actually opened, so a symbolic link pointing out of the folder or at a hidden name, or one swapped in between
/// a check and the read, serves nothing.
/// </summary>
public sealed class ServedFolder
{
    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private static readonly bool HasProcFd = OperatingSystem.IsLinux() && Directory.Exists("/proc/self/fd");

    public ServedFolder(string root)
    {
        Root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        if (!Directory.Exists(Root)) throw new ServerOptionsException($"The data folder {Root} does not exist");
        RealRoot = HasProcFd ? RealPathOfFolder(Root) : Root;
    }

    /// <summary>The folder as configured.</summary>
    public string Root { get; }
    /// <summary>The folder with every link in its path resolved.</summary>
    public string RealRoot { get; }

    /// <summary>Opens the file a request path names, or gives null.</summary>
    public FileStream? Open(string? requestPath)
    {
        var full = Lexical(requestPath);
        if (full is null) return null;
        return HasProcFd ? OpenChecked(full) : OpenWithoutLinks(full);
    }

    /// <summary>The path a request names inside the folder, checked by its text alone: no hidden part, no climbing.</summary>
    public string? Lexical(string? requestPath)
    {
        if (string.IsNullOrEmpty(requestPath)) return null;
        var segments = requestPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0 || segments.Any(s => s.StartsWith('.') || s.Contains('\\') || s.Contains(':') || s.Contains('\0'))) return null;
        var full = Path.GetFullPath(Path.Combine(Root, Path.Combine(segments)));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private FileStream? OpenChecked(string full)
    {
        // Non-blocking, so that a named pipe left in the folder cannot hold the request open.
        int fd = open(full, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0) return null;
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var real = new FileInfo($"/proc/self/fd/{fd}").LinkTarget;
            if (real is null || !Inside(real) || Directory.Exists(real)) { handle.Dispose(); return null; }
            var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (stream.CanSeek) return stream; // a regular file; pipes, sockets and terminals cannot seek
            stream.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            handle.Dispose(); // a folder, or a file gone meanwhile
            return null;
        }
    }

    /// <summary>Where the system cannot say which file it opened: no symbolic link anywhere below the folder.</summary>
    private FileStream? OpenWithoutLinks(string full)
    {
        for (var part = new FileInfo(full); part.FullName.Length > Root.Length; part = new FileInfo(part.DirectoryName!))
            if (part.LinkTarget is not null) return null;
        if (!File.Exists(full)) return null;
        try { return new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private bool Inside(string real)
    {
        if (!real.StartsWith(RealRoot + "/", StringComparison.Ordinal)) return false;
        return !real[(RealRoot.Length + 1)..].Split('/').Any(s => s.Length == 0 || s.StartsWith('.'));
    }

    private static string RealPathOfFolder(string folder)
    {
        int fd = open(folder, ReadOnly | CloseOnExec);
        if (fd < 0) return folder;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        return new FileInfo($"/proc/self/fd/{fd}").LinkTarget ?? folder;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
