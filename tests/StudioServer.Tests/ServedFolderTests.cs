using System.Diagnostics;
using System.Net;

namespace StudioServer.Tests;

/// <summary>Symbolic links and other odd entries of the data folder: only regular files that really lie inside it,
/// with no hidden part, are served.</summary>
public sealed class ServedFolderTests : IClassFixture<StudioHost>
{
    private readonly StudioHost studio;

    public ServedFolderTests(StudioHost studio)
    {
        this.studio = studio;
        studio.Write("/.studio/secret.txt", "the live database's folder");
        Link("skins/included/passwd.png", "/etc/passwd");
        Link("skins/included/database.png", Path.Combine(studio.DataDir, ".studio", "secret.txt"));
        Link("skins/included/climb.png", "../../.studio/secret.txt");
        Link("etc", "/etc");
        Link("skins/included/ALIAS.png", "LOBO.png");
        Link("extra", "skins/extra");
        Link("skins/included/loop.png", "loop.png");
        if (!File.Exists(Path.Combine(studio.DataDir, "pipe.txt"))) Process.Start("mkfifo", Path.Combine(studio.DataDir, "pipe.txt"))!.WaitForExit();
        Link("skins/included/pipe.png", "../../pipe.txt");
    }

    private void Link(string path, string target)
    {
        var full = Path.Combine(studio.DataDir, path);
        if (!File.Exists(full) && !Directory.Exists(full) && new FileInfo(full).LinkTarget is null) File.CreateSymbolicLink(full, target);
    }

    [Theory]
    [InlineData("/skins/included/passwd.png")]   // out of the folder
    [InlineData("/skins/included/database.png")] // into the hidden folder, by its full path
    [InlineData("/skins/included/climb.png")]    // into the hidden folder, climbing
    [InlineData("/etc/passwd")]                  // a folder link out of the folder
    [InlineData("/skins/included/loop.png")]     // a link to itself
    [InlineData("/pipe.txt")]                    // a named pipe: not a regular file (and no wait on it)
    [InlineData("/skins/included/pipe.png")]
    public async Task Links_out_of_the_folder_to_hidden_names_or_to_odd_files_are_not_found(string path)
    {
        var clock = Stopwatch.StartNew();
        using var answer = await studio.Client.GetAsync(studio.Url + path);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"the answer took {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [Theory]
    [InlineData("/skins/included/ALIAS.png", "skins/included/LOBO.png")]
    [InlineData("/extra/ESTRELLA.png", "skins/extra/ESTRELLA.png")]
    public async Task Links_that_stay_inside_serve_their_file(string path, string real)
    {
        using var answer = await studio.Client.GetAsync(studio.Url + path);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("image/png", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(studio.DataDir, real)), await answer.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_head_request_gives_the_length_without_the_body()
    {
        using var answer = await studio.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, studio.Url + "/skins/included/list.txt"));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(new FileInfo(Path.Combine(studio.DataDir, "skins", "included", "list.txt")).Length, answer.Content.Headers.ContentLength);
    }
}
