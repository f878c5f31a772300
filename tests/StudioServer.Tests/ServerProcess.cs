using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace StudioServer.Tests;

/// <summary>The studio server as its own process, started the way its README says (the built program under
/// dotnet), with its standard output and error kept line by line.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> output = new(), errors = new();
    private readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(ProcessStartInfo start)
    {
        process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { listening.TrySetException(new InvalidOperationException("the server ended: " + Errors)); return; }
            lock (output) output.Add(e.Data);
            var m = Regex.Match(e.Data, @"listening on (http://[^ ]+)");
            if (m.Success) listening.TrySetResult(m.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The built server beside the tests, or another build named by STUDIO_TEST_SERVER (to compare builds).</summary>
    public static string Program =>
        Environment.GetEnvironmentVariable("STUDIO_TEST_SERVER") is { Length: > 0 } other ? other : Path.Combine(AppContext.BaseDirectory, "StudioServer.dll");

    /// <summary>Starts the server with these arguments and environment variables (added to this process's own, less
    /// any STUDIO_ or ASPNETCORE_ ones), optionally under a shell that runs it as a background job.</summary>
    public static ServerProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, bool asShellJob = false)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asShellJob)
        {
            // A shell without job control: its background jobs start with SIGINT ignored. It prints the job's id first.
            start.FileName = "/bin/bash";
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add("dotnet \"$@\" & echo \"job $!\"; wait $!");
            start.ArgumentList.Add("bash");
            start.ArgumentList.Add(Program);
        }
        else
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(Program);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var key in start.Environment.Keys.ToList())
            if (key.StartsWith("STUDIO_", StringComparison.OrdinalIgnoreCase) || key.StartsWith("ASPNETCORE_", StringComparison.OrdinalIgnoreCase)) start.Environment.Remove(key);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        return new ServerProcess(start);
    }

    /// <summary>The address from the start-up line.</summary>
    public string WaitUntilListening(double seconds = 60) =>
        listening.Task.Wait(TimeSpan.FromSeconds(seconds)) ? listening.Task.Result : throw new TimeoutException("the server did not say where it listens: " + Errors);

    /// <summary>Waits for the exit; null if it did not end in time.</summary>
    public int? WaitForExit(double seconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) return null;
        process.WaitForExit(); // the last lines of output
        return process.ExitCode;
    }

    /// <summary>The process that serves: the shell job's own when started as one.</summary>
    public int ServerId
    {
        get
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                lock (output)
                    foreach (var line in output)
                        if (line.StartsWith("job ")) return int.Parse(line[4..]);
                if (!process.StartInfo.FileName.EndsWith("bash")) return process.Id;
                Thread.Sleep(20);
            }
            throw new TimeoutException("the job's id was not printed");
        }
    }

    public void Signal(int signal) => Assert.Equal(0, kill(ServerId, signal));

    public string Output { get { lock (output) return string.Join("\n", output); } }
    public string Errors { get { lock (errors) return string.Join("\n", errors); } }
    public IReadOnlyList<string> ErrorLines { get { lock (errors) return errors.ToArray(); } }

    public const int SigInt = 2, SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public void Dispose()
    {
        try { if (!process.HasExited) { kill(ServerId, 9); process.Kill(entireProcessTree: true); } }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException) { }
        process.WaitForExit(5000);
        process.Dispose();
    }
}
