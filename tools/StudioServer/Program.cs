/*
 * Runs the server from command line to exit code. Help and version end with 0 before any
 * configuration is built. Unusable options end with 2, a failed start with 1, and a normal stop
 * with 0 after the app is disposed.
 */
using StudioServer;

Signals.HearInterrupt();
CommandLine commandLine;
ServerOptions options;
IConfiguration configuration;
try
{
    commandLine = CommandLine.Parse(args);
    if (commandLine.ShowHelp) { Console.WriteLine(CommandLine.Usage); return 0; }
    if (commandLine.ShowVersion) { Console.WriteLine("StudioServer " + CommandLine.Version); return 0; }
    configuration = StudioConfiguration.Build(commandLine);
    options = ServerOptions.FromConfiguration(configuration);
}
catch (Exception e) when (e is ServerOptionsException or InvalidDataException or FormatException)
{
    Console.Error.WriteLine($"StudioServer: {e.Message}");
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}

StudioApp studio;
// Options that parsed can still be refused during startup, so ServerOptionsException is caught
// here too.
try { studio = await StudioApp.StartAsync(options, configuration); }
catch (Exception e) when (e is ServerOptionsException or EventStoreException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"StudioServer: {e.Message}");
    return 1;
}
await studio.WaitForStopAsync();
await studio.DisposeAsync();
return 0;
