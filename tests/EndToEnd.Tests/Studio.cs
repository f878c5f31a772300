using StudioServer;

namespace EndToEnd.Tests;

/// <summary>The real studio server on a free loopback port over a copy of its sample data, for a game run that is
/// online. <see cref="Remote"/> rewrites remote settings of the copy before the game starts.</summary>
public sealed class Studio : IDisposable
{
    private Studio(string root, StudioApp app)
    {
        Root = root;
        App = app;
    }

    public string Root { get; }
    public StudioApp App { get; }
    public string Url => App.Url;

    public static Studio Start(IReadOnlyDictionary<string, string>? remote = null)
    {
        string root = GameRunner.TempDir("gk-e2e-studio");
        string data = Path.Combine(root, "data");
        Copy(StudioApp.DefaultDataDir(), data);
        if (remote is not null)
        {
            string table = Path.Combine(data, "gloamknights", "AdData.csv");
            var lines = File.ReadAllLines(table).Where(l => !remote.ContainsKey(l.Split(',')[0])).ToList();
            lines.AddRange(remote.Select(kv => kv.Key + "," + kv.Value));
            File.WriteAllLines(table, lines);
        }
        var app = StudioApp.StartAsync(new ServerOptions { Port = 0, DataDir = data, DatabasePath = Path.Combine(root, "analytics.db") })
            .GetAwaiter().GetResult();
        return new Studio(root, app);
    }

    /// <summary>The analytics events of one name the game sent, oldest first.</summary>
    public IReadOnlyList<StoredEvent> Events(string name) => App.Events.Latest(1000, name).OrderBy(e => e.Id).ToList();

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            if (!Path.GetFileName(dir).StartsWith('.')) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            if (!file.Contains(Path.DirectorySeparatorChar + ".")) File.Copy(file, file.Replace(from, to));
    }

    public void Dispose()
    {
        App.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
