namespace EndToEnd.Tests;

/// <summary>The knight in the practice room, in a real window, played from an input script: walk, jump onto a
/// plank, walk off, roll, strike and block; the hearts and the experience bar are drawn over it.</summary>
public class PlayerTests
{
    private static readonly (byte R, byte G, byte B) Surcoat = (0x77, 0x42, 0x8f);   // purple: the knight's body
    private static readonly (byte R, byte G, byte B) Gold = (0xd8, 0xa8, 0x3f);      // belt and shield face
    private static readonly (byte R, byte G, byte B) White = (0xf4, 0xee, 0xe2);     // blade and strike trail
    private static readonly (byte R, byte G, byte B) HeartRed = (0x8a, 0x24, 0x33);
    private static readonly (byte R, byte G, byte B) BadgeBlue = (0x74, 0xac, 0xd8);
    private static readonly (byte R, byte G, byte B) FillBlue = (0x3b, 0x6f, 0xa8);   // the experience bar's fill

    private const string Script = """
        # aim right so the knight faces the way he walks
        5 mouse move 1000 300
        10 key down d
        16 key down space
        18 key up space
        34 key up d
        # on the plank; then walk off it to the right and roll on
        100 key down d
        140 key up d
        185 key tap leftShift
        # strike, then hold the shield
        260 mouse down leftButton
        262 mouse up leftButton
        285 mouse down rightButton
        330 mouse up rightButton
        340 end
        """;

    private static readonly int[] Shots = { 90, 187, 245, 270, 310 };

    [SkippableFact]
    public void The_knight_walks_jumps_onto_a_plank_rolls_strikes_and_blocks()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-player");
        try
        {
            var script = Path.Combine(data, "walk.txt");
            File.WriteAllText(script, Script);
            var args = new List<string> { "--data-dir", data, "--scene", "DevRoom", "--frames", "340", "--fixed-dt", "0.0166667", "--fast", "--seed", "5", "--input-script", script };
            foreach (var f in Shots) args.AddRange(new[] { "--screenshot", $"{f}:{Path.Combine(data, $"player_{f:000}.png")}" });
            var run = GameRunner.Run(args);
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            var pics = new Dictionary<int, Picture>();
            foreach (var f in Shots)
            {
                var path = Path.Combine(data, $"player_{f:000}.png");
                GameRunner.Keep(path, $"player_{f:000}.png");
                pics[f] = new Picture(path);
            }

            // The camera keeps the knight centred, so his moves show against the room: how high he stands above the
            // grass, and where the spiked pit ahead of him is.
            var onPlank = Knight(pics[90]);
            var rollStart = Knight(pics[187]);
            var rollEnd = Knight(pics[245]);
            double plankHeight = AboveGrass(pics[90], onPlank), groundHeight = AboveGrass(pics[187], rollStart);
            Assert.True(plankHeight > groundHeight + 60, $"not on the plank: {plankHeight:F0} px above the grass, {groundHeight:F0} on the ground");
            // With no key held the roll still carries him on to the right, toward the pit.
            double pitBefore = PitLeft(pics[187], rollStart) - rollStart.X, pitAfter = PitLeft(pics[245], rollEnd) - rollEnd.X;
            Assert.True(pitBefore - pitAfter > 60, $"the roll did not carry him: the pit was {pitBefore:F0} px ahead, then {pitAfter:F0}");

            // Striking draws the white trail in front of him.
            int trailBefore = CountNear(pics[245], White, rollEnd, 60);
            var striking = Knight(pics[270]);
            int trail = CountNear(pics[270], White, striking, 60);
            Assert.True(trail > trailBefore + 10, $"no strike trail: {trail} white pixels, {trailBefore} before");

            // Blocking brings the shield's gold face in front of him (he faces right).
            var blocking = Knight(pics[310]);
            double shieldIdle = CentreNear(pics[245], Gold, rollEnd, 30).X - rollEnd.X;
            double shieldUp = CentreNear(pics[310], Gold, blocking, 30).X - blocking.X;
            Assert.True(shieldUp > shieldIdle + 2, $"no block pose: gold {shieldUp:F1} px ahead vs {shieldIdle:F1} idle");

            // Hearts (full and half for 3 points) top left, and the experience bar's badge beside its frame.
            var hud = pics[310];
            var hearts = hud.Find(HeartRed.R, HeartRed.G, HeartRed.B, top: 0, bottom: 80);
            Assert.NotNull(hearts);
            Assert.True(hearts.Value.Count > 300, $"only {hearts.Value.Count} heart pixels");
            Assert.InRange(hearts.Value.X, 20, 160);
            int badge = CountNear(hud, BadgeBlue, (310, 104), 24);   // beside the bar, 64 art pixels long
            Assert.True(badge > 40, $"only {badge} pixels of the experience badge");
            // The three orbs on the floor after the plank fill part of the bar (3 of 10 points), not all of it.
            // (the bar spans x 30…286; the badge beside it has the same blue)
            int fill = CountIn(hud, FillBlue, 0, 80, 286, 125), fillEnd = CountIn(hud, FillBlue, 0, 80, 286, 125, rightmost: true);
            Assert.True(fill > 20, $"the experience bar did not fill: {fill} blue pixels");
            Assert.InRange(fillEnd, 60, 250);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Centre of the knight's surcoat, below the HUD.</summary>
    private static (double X, double Y) Knight(Picture p)
    {
        var found = p.Find(Surcoat.R, Surcoat.G, Surcoat.B, top: 130, bottom: 640);
        Assert.True(found is not null, "the knight is not in the picture");
        return (found.Value.X, found.Value.Y);
    }

    private static readonly (byte R, byte G, byte B) Grass = (0x93, 0xbb, 0x5a);

    /// <summary>Pixels from the knight's centre down to the first grass row under him.</summary>
    private static double AboveGrass(Picture p, (double X, double Y) knight)
    {
        for (int y = (int)knight.Y; y < p.Height; y++)
            for (int x = (int)knight.X - 6; x <= (int)knight.X + 6; x++)
                if (p[x, y] == Grass) return y - knight.Y;
        return p.Height;
    }

    /// <summary>Left edge of the spikes in the pit ahead, below the knight's feet.</summary>
    private static double PitLeft(Picture p, (double X, double Y) knight)
    {
        for (int x = (int)knight.X + 20; x < p.Width; x++)
            for (int y = (int)knight.Y + 40; y < Math.Min(p.Height, (int)knight.Y + 240); y++)
                if (p[x, y] == White) return x;
        return p.Width;
    }

    private static int CountNear(Picture p, (byte R, byte G, byte B) c, (double X, double Y) at, int radius)
    {
        int n = 0;
        Scan(p, c, at, radius, (_, _) => n++);
        return n;
    }

    /// <summary>Pixels of a colour in a box, or with <paramref name="rightmost"/> the x of the last one.</summary>
    private static int CountIn(Picture p, (byte R, byte G, byte B) c, int left, int top, int right, int bottom, bool rightmost = false)
    {
        int n = 0, last = -1;
        for (int y = top; y < Math.Min(p.Height, bottom); y++)
            for (int x = left; x < Math.Min(p.Width, right); x++)
                if (p[x, y] == c) { n++; last = Math.Max(last, x); }
        return rightmost ? last : n;
    }

    private static (double X, double Y) CentreNear(Picture p, (byte R, byte G, byte B) c, (double X, double Y) at, int radius)
    {
        double sx = 0, sy = 0;
        int n = 0;
        Scan(p, c, at, radius, (x, y) => { sx += x; sy += y; n++; });
        Assert.True(n > 0, "no pixels of that colour near the knight");
        return (sx / n, sy / n);
    }

    private static void Scan(Picture p, (byte R, byte G, byte B) c, (double X, double Y) at, int radius, Action<int, int> hit)
    {
        for (int y = Math.Max(0, (int)at.Y - radius); y < Math.Min(p.Height, (int)at.Y + radius); y++)
            for (int x = Math.Max(0, (int)at.X - radius); x < Math.Min(p.Width, (int)at.X + radius); x++)
                if (p[x, y] == c) hit(x, y);
    }
}
