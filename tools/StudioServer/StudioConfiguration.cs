using Microsoft.Extensions.Configuration;

namespace StudioServer;

/// <summary>
/// Where the settings come from, weakest first: appsettings.json beside the server, appsettings.{Environment}.json,
/// environment variables with the ASPNETCORE_ prefix (ASPNETCORE_URLS) and with the server's own STUDIO_ prefix, and
/// the command line. A key is the same in each ("Studio:Data"; in a variable "STUDIO_Studio__Data").
/// </summary>
public static class StudioConfiguration
{
    public const string EnvironmentPrefix = "STUDIO_";

    public static IConfigurationRoot Build(CommandLine commandLine, string? folder = null)
    {
        folder ??= AppContext.BaseDirectory;
        string environment = Environment.GetEnvironmentVariable("ASPNETCORE_ENVIRONMENT")
                             ?? Environment.GetEnvironmentVariable("DOTNET_ENVIRONMENT") ?? "Production";
        return new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(folder, "appsettings.json"), optional: true, reloadOnChange: false)
            .AddJsonFile(Path.Combine(folder, $"appsettings.{environment}.json"), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables("ASPNETCORE_")
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddInMemoryCollection(commandLine.Settings)
            .Build();
    }
}
