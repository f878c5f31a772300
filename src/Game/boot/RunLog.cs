using System.Runtime.InteropServices;
using Engine;

namespace GloamKnights.Boot;

/// <summary>
/// The log of each run in the data folder: <c>log.txt</c> is this run's, <c>log.1.txt</c> the run before, and so on
/// for the last <see cref="KeptRuns"/> runs, so the log of a crash is still there after the next start. Each begins
/// with what a bug report needs: date, version and commit, system and runtime; the graphics driver and the sound
/// device follow as soon as they are open.
/// </summary>
public static class RunLog
{
    public const string FileName = "log.txt";
    public const int KeptRuns = 5;

    /// <summary>The file of the run <paramref name="age"/> runs ago (0 = this one).</summary>
    public static string PathOf(string folder, int age) =>
        Path.Combine(folder, age == 0 ? FileName : $"log.{age}.txt");

    /// <summary>Moves the earlier runs' logs one place down, dropping the oldest, then opens this run's log and
    /// writes its header.</summary>
    public static string Open(string folder)
    {
        Rotate(folder);
        string path = PathOf(folder, 0);
        Log.OpenFile(path);
        foreach (var line in Header()) Log.Info(line);
        return path;
    }

    internal static void Rotate(string folder)
    {
        try
        {
            File.Delete(PathOf(folder, KeptRuns - 1));
            for (int age = KeptRuns - 2; age >= 0; age--)
                if (File.Exists(PathOf(folder, age))) File.Move(PathOf(folder, age), PathOf(folder, age + 1), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The earlier logs stay as they are; this run's log still opens (and may write over the last one).
            Console.Error.WriteLine($"[warning] The earlier logs could not be kept: {e.Message}");
        }
    }

    /// <summary>The lines that open every log.</summary>
    public static IEnumerable<string> Header()
    {
        yield return $"{BuildInfo.Describe()}, {DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss zzz}";
        yield return $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})";
        yield return $"Runtime: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})";
    }
}
