/*
 * Checks how ServerOptions come out of a configuration, without starting a server. Two tests write
 * an appsettings.json into a temporary folder and let StudioConfiguration.Build lay the parsed
 * command line over it. The last one feeds single settings straight from memory and looks at the
 * error message.
 */
using Microsoft.Extensions.Configuration;

namespace StudioServer.Tests;

/// <summary>Settings from appsettings.json under the command line (the environment between them is run by
/// <see cref="ProcessTests"/>, in a process of its own).</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets an empty folder of its own and
    /// Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gk-settings-").FullName;

    [Fact]
    public void Appsettings_are_read_and_the_command_line_wins()
    {
        File.WriteAllText(Path.Combine(folder, "appsettings.json"),
            "{\"AllowedHosts\":\"studio.example\",\"Studio\":{\"Country\":\"AR\",\"Synchronous\":\"normal\",\"Faults\":[\"/a=cut\"]}}");
        // Country is in both sources, and BR from the command line beats AR from the file. The
        // other values are only in the file and must come through.
        var o = ServerOptions.FromConfiguration(StudioConfiguration.Build(CommandLine.Parse(["--country", "BR"]), folder));
        Assert.Equal(("BR", SqliteSync.Normal, "studio.example"), (o.Country, o.Synchronous, o.AllowedHosts));
        Assert.Equal([("/a", FaultMode.Cut)], o.Faults);
    }

    [Fact]
    public void A_damaged_appsettings_file_is_an_error_the_program_reports_in_one_line()
    {
        // The JSON stops after the colon, so it cannot be parsed.
        File.WriteAllText(Path.Combine(folder, "appsettings.json"), "{ \"Studio\": ");
        Assert.ThrowsAny<InvalidDataException>(() => StudioConfiguration.Build(CommandLine.Parse([]), folder));
    }

    [Theory]
    [InlineData("Studio:CheckpointSeconds", "0", "Studio:CheckpointSeconds needs a number of seconds of at least 0.1")]
    [InlineData("Studio:Country", "España", "--country needs a two-letter code such as ES (setting Studio:Country)")]
    [InlineData("urls", "ftp://x", "--urls needs addresses")]
    public void A_bad_setting_names_itself(string key, string value, string expected)
    {
        // One key alone, so the error can only come from that setting.
        var c = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [key] = value }).Build();
        Assert.StartsWith(expected, Assert.Throws<ServerOptionsException>(() => ServerOptions.FromConfiguration(c)).Message);
    }

    public void Dispose() => Directory.Delete(folder, true);
}
