/*
 * Runs the studio server from the command line until Ctrl+C or process exit, then disposes it.
 * Unusable options, or a start that fails with ServerOptionsException or IOException, print to the
 * error stream and return 2.
 */
using StudioServer;

ServerOptions options;
try { options = ServerOptions.Parse(args); }
catch (ServerOptionsException e)
{
    Console.Error.WriteLine($"StudioServer: {e.Message}");
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}

StudioApp studio;
try { studio = await StudioApp.StartAsync(options); }
catch (Exception e) when (e is ServerOptionsException or IOException)
{
    Console.Error.WriteLine($"StudioServer: {e.Message}");
    return 2;
}
Console.WriteLine($"Studio server listening on {studio.Url} serving {studio.DataRoot}");
Console.Out.Flush();

var stop = new TaskCompletionSource();
// Cancelling the key press keeps the runtime from ending the process before DisposeAsync has run.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
await studio.DisposeAsync();
return 0;
