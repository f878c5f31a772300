/*
 * Checks how GameClips hands out sounds that were made before any runtime asked for them. The test
 * writes one good and one unreadable definition to a temporary content folder, calls MakeAhead,
 * then asks through two headless runtimes in turn. The content override must be in place before
 * MakeAhead, and the finally block undoes it along with the log subscription.
 */
using Engine;
using Engine.Hosting;
using GloamKnights.Foundation.Content;

namespace Game.Tests.Content;

/// <summary>The start-up makes the sound effects ahead on a worker: the first run takes them as if it had made them,
/// later runs make their own, and a damaged definition is still reported once.</summary>
public class SoundsMadeAheadTests
{
    [Fact]
    public void Sounds_made_ahead_go_once_to_the_first_run_that_asks_and_a_damaged_one_is_logged_once()
    {
        Log.ToConsole = false;
        var dir = Directory.CreateTempSubdirectory("gk-ahead-");
        var log = new List<LogLine>();
        void Add(LogLine l) { lock (log) log.Add(l); }
        Log.LineLogged += Add;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "sounds"));
            File.WriteAllText(Path.Combine(dir.FullName, "sounds", "beep.json"),
                """{ "volume": 1, "layers": [ { "wave": "square", "frequency": 440, "envelope": { "attack": 0, "decay": 0.05, "sustain": 0, "hold": 0, "release": 0 }, "volume": 0.3 } ] }""");
            File.WriteAllText(Path.Combine(dir.FullName, "sounds", "cracked.json"), "{ not json");
            ContentRoot.SetOverride(dir.FullName);

            GameClips.MakeAhead();
            // The first runtime to ask receives the clips made ahead; the second has to make its
            // own. Hence beep and later are different objects with equal sample data.
            var first = GameClips.Of(new HeadlessHost().Runtime);
            var beep = first.Get("sounds/beep.json");
            var later = GameClips.Of(new HeadlessHost().Runtime).Get("sounds/beep.json");

            Assert.NotNull(beep);
            Assert.NotSame(beep, later);
            Assert.Equal(later!.Data.ToArray(), beep!.Data.ToArray());
            // The damaged file is met by MakeAhead and by two requests here, yet all of them
            // together may log one line.
            Assert.Null(first.Get("sounds/cracked.json"));
            Assert.Null(first.Get("sounds/cracked.json"));
            Assert.Single(log, l => l.Text.Contains("cracked.json"));
        }
        finally
        {
            Log.LineLogged -= Add;
            ContentRoot.SetOverride(null);
            dir.Delete(true);
        }
    }
}
