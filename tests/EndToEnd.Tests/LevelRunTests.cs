using System.Buffers.Binary;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The real level in a real window, played from input scripts: from the first room through its door into the village,
/// where the knight buys a weapon at a shop stand, pays the item machine and talks to the merchant; and through the
/// last door of the first world into the second. Each door shows its world and floor names on the level card.
/// </summary>
public class LevelRunTests
{
    private static readonly (byte R, byte G, byte B) CardGold = (0xf5, 0xdc, 0x86);    // the world name on the card
    private static readonly (byte R, byte G, byte B) FloorBone = (0xd3, 0xc8, 0xc8);   // the floor name
    private static readonly (byte R, byte G, byte B) BoxGold = (0xd8, 0xa8, 0x3f);     // the dialogue box's frame
    private const int StartCoins = 500;

    // Walk right, hop the ledge, the shallow gap (landing on the low plank) and the spiked pit, stop at the door and
    // use it; in the village walk to the first shop stand and buy, on to the coin machine and pay, back to the
    // merchant and talk.
    private const string FirstRoomToVillage = """
        5 mouse move 1000 300
        10 key down d
        96 key tap space
        232 key tap space
        372 key tap space
        549 key up d
        575 key tap e
        785 key down d
        975 key up d
        1020 key tap e
        1050 key down d
        1230 key up d
        1260 key tap e
        1360 key down a
        1411 key up a
        1440 key tap e
        1520 end
        """;

    // Walk the passage after the wood's last boss to its door, stand still, use it.
    private const string PassageToNextWorld = """
        5 mouse move 1000 300
        10 key down d
        309 key up d
        360 key tap e
        770 end
        """;

    private static string Data(string prefix, bool withCoins)
    {
        var data = GameRunner.TempDir(prefix);
        // Music off, so the recording holds the effects alone; coins for the shop.
        string coins = withCoins ? $",\"PlayerCoins\":{{\"type\":\"int\",\"value\":{StartCoins}}}" : "";
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"format\":1,\"entries\":{{\"MusicVolume\":{{\"type\":\"float\",\"value\":0}}{coins}}}}}");
        return data;
    }

    private static Picture Shot(string data, int frame, string name)
    {
        var path = Path.Combine(data, $"{name}.png");
        GameRunner.Keep(path, $"level_{name}.png");
        return new Picture(path);
    }

    /// <summary>Width in pixels of the world name on the level card (its gold letters), and that the floor line shows.</summary>
    private static int CardNameWidth(Picture card)
    {
        var name = card.Find(CardGold.R, CardGold.G, CardGold.B, top: 280, bottom: 360);
        Assert.True(name is { Count: > 1000 }, "no world name on the level card");
        Assert.True(card.Find(FloorBone.R, FloorBone.G, FloorBone.B, top: 380, bottom: 430) is { Count: > 300 }, "no floor name on the level card");
        return name!.Value.Right - name.Value.Left;
    }

    [SkippableFact]
    public void From_the_first_room_into_the_village_to_buy_at_a_stand_use_the_machine_and_talk()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = Data("gk-e2e-level", withCoins: true);
        try
        {
            var script = Path.Combine(data, "run.txt");
            File.WriteAllText(script, FirstRoomToVillage);
            var run = GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", "Ingame", "--frames", "1520", "--fixed-dt", "0.0166667", "--fast", "--seed", "4",
                "--input-script", script,
                "--screenshot", $"720:{Path.Combine(data, "door1.png")}",
                "--screenshot", $"1420:{Path.Combine(data, "before_talk.png")}",
                "--screenshot", $"1510:{Path.Combine(data, "talk.png")}",
            });
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            string log = File.ReadAllText(Path.Combine(data, "log.txt"));

            // The first door: "Bosque Sombrío" over "Piso 2 · La aldea".
            int forest = CardNameWidth(Shot(data, 720, "door1"));
            Assert.InRange(forest, 330, 440);

            // The shop stand sold its weapon and the machine took its price and dropped something.
            var bought = Regex.Match(log, @"Bought (.+) for (\d+) coins");
            Assert.True(bought.Success, "nothing was bought at the shop stand");
            Assert.Contains("The item machine dispensed", log);
            int price = int.Parse(bought.Groups[2].Value);
            var stored = Regex.Match(File.ReadAllText(Path.Combine(data, "settings.json")), "\"PlayerCoins\":\\s*\\{\\s*\"type\":\\s*\"int\",\\s*\"value\":\\s*(\\d+)");
            Assert.True(stored.Success, "no coins stored");
            int coins = int.Parse(stored.Groups[1].Value);
            // What was paid comes off the start, give or take the few coins of the first room picked up on the way.
            Assert.InRange(coins, StartCoins - price - 15, StartCoins - price - 15 + 10);

            // Talking to the merchant opens the dialogue box over the bottom of the screen.
            // (its gold frame: the lower third of the screen gains a long gold outline)
            int before = Shot(data, 1420, "before_talk").Find(BoxGold.R, BoxGold.G, BoxGold.B, top: 480)?.Count ?? 0;
            int talking = Shot(data, 1510, "talk").Find(BoxGold.R, BoxGold.G, BoxGold.B, top: 480)?.Count ?? 0;
            Assert.True(talking - before > 2000, $"no dialogue box after talking to the merchant ({before} gold pixels before, {talking} after)");
        }
        finally { Directory.Delete(data, true); }
    }

    [SkippableFact]
    public void The_door_out_of_the_first_world_opens_the_second_with_its_name_and_the_door_sound()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = Data("gk-e2e-world", withCoins: false);
        try
        {
            var script = Path.Combine(data, "run.txt");
            File.WriteAllText(script, PassageToNextWorld);
            var wav = Path.Combine(data, "door.wav");
            var run = GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", "Ingame", "--room", "w1_paso", "--frames", "770", "--fixed-dt", "0.0166667", "--seed", "4",
                "--input-script", script, "--record-audio", wav,
                "--screenshot", $"500:{Path.Combine(data, "door2.png")}",
                "--screenshot", $"765:{Path.Combine(data, "world2.png")}",
            });
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            string log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.Contains("Mundo 1 superado", log);

            // "Cavernas de Escarcha", a longer name than the first world's, over "Piso 1 · La boca helada".
            int caves = CardNameWidth(Shot(data, 500, "door2"));
            Assert.InRange(caves, 500, 640);
            // Then the frozen caves themselves: their white snow crust on the ground.
            var world2 = Shot(data, 765, "world2");
            Assert.True(world2.Find(0xf4, 0xee, 0xe2) is { Count: > 200 }, "the second world's ground does not show");

            // The door sound: the knight stands still and silent before using the door (the music is off), then the door is heard.
            GameRunner.Keep(wav, "level_door.wav");
            var peaks = QuarterSecondPeaks(wav);
            // The door is used at frame 360, six seconds in: quarter second 24.
            Assert.True(peaks.Count > 30, $"only {peaks.Count} quarter seconds recorded");
            Assert.True(peaks.Skip(20).Take(4).Max() < 0.02, "noise before the door was used");
            Assert.True(peaks.Skip(24).Take(6).Max() > 0.1, $"no door sound after the door was used (peak {peaks.Skip(24).Take(6).Max():0.000})");
        }
        finally { Directory.Delete(data, true); }
    }

    private static List<double> QuarterSecondPeaks(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int fmt = bytes.AsSpan().IndexOf("fmt "u8), data = bytes.AsSpan().IndexOf("data"u8);
        Assert.True(fmt >= 0 && data > fmt, $"{path} is not a WAV file");
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(fmt + 10));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(fmt + 12));
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(fmt + 22));
        int size = bits / 8, perWindow = rate / 4 * channels, inWindow = 0;
        var samples = bytes.AsSpan(data + 8);
        var peaks = new List<double>();
        double peak = 0;
        for (int i = 0; i + size <= samples.Length; i += size)
        {
            double v = bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(samples[i..]) : BinaryPrimitives.ReadInt16LittleEndian(samples[i..]) / 32768.0;
            peak = Math.Max(peak, Math.Abs(v));
            if (++inWindow == perWindow) { peaks.Add(peak); peak = 0; inWindow = 0; }
        }
        return peaks;
    }
}
