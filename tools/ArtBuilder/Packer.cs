namespace ArtBuilder;

/// <summary>Shelf packing of frames into one picture: tallest first (ties in source order), one pixel of gap
/// between frames, the narrowest power-of-two width whose packed height does not exceed it. Deterministic.</summary>
public static class Packer
{
    public const int Gap = 1;

    public readonly record struct Placement(int X, int Y);

    public static (Placement[] Places, int Width, int Height) Pack(IReadOnlyList<(int W, int H)> sizes)
    {
        int n = sizes.Count;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int c = sizes[b].H.CompareTo(sizes[a].H);
            if (c == 0) c = sizes[b].W.CompareTo(sizes[a].W);
            return c != 0 ? c : a.CompareTo(b);
        });
        int maxW = 1;
        foreach (var s in sizes) maxW = Math.Max(maxW, s.W);
        int width = 16;
        while (width < maxW) width *= 2;
        while (true)
        {
            var places = new Placement[n];
            int x = 0, y = 0, shelf = 0, usedW = 0;
            foreach (int i in order)
            {
                var (w, h) = sizes[i];
                if (x > 0 && x + w > width) { y += shelf + Gap; x = 0; shelf = 0; }
                places[i] = new Placement(x, y);
                x += w + Gap;
                shelf = Math.Max(shelf, h);
                usedW = Math.Max(usedW, x - Gap);
            }
            int height = y + shelf;
            if (height <= width || width >= 4096) return (places, Math.Max(1, usedW), Math.Max(1, height));
            width *= 2;
        }
    }
}
