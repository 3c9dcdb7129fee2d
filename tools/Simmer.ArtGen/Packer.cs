/*
 * Places sprite sizes on one page without overlap. Pack guesses a starting page from the total
 * area, then runs TryPack on ever larger pages until one succeeds or the width passes the limit.
 * TryPack works from a list of free rectangles, which Split cuts down after each placement.
 * Nothing is kept between calls.
 */
namespace Simmer.ArtGen;

/// <summary>
/// Packs rectangles into one page with the max-rects method (best short side fit); the page grows
/// in powers of two until everything fits.
/// </summary>
internal static class Packer
{
    public readonly record struct Placed(int X, int Y);

    public static (int Width, int Height, Placed[] Places) Pack(IReadOnlyList<(int W, int H)> sizes, int padding, int maxSide = 4096)
    {
        // Each size counts its padding, and the sum is a long so that many large sprites cannot
        // overflow an int. An empty list throws at the Max call below.
        var area = sizes.Sum(s => (long)(s.W + padding) * (s.H + padding));
        var widest = sizes.Max(s => s.W) + padding;
        var w = 256;
        while (w < widest || (long)w * w < area) w *= 2;
        // The page is either twice as wide as high or square. An area of 40000 gives w = 256, but
        // 256 x 128 = 32768 is too small, so h becomes 256.
        var h = w / 2;
        if ((long)w * h < area) h = w;
        while (true)
        {
            if (TryPack(sizes, padding, w, h) is { } placed) return (w, h, placed);
            if (h < w) h *= 2; else w *= 2;
            if (w > maxSide) throw new InvalidOperationException("The sprites do not fit on one page.");
        }
    }

    private static Placed[]? TryPack(IReadOnlyList<(int W, int H)> sizes, int padding, int pageW, int pageH)
    {
        // Free space starts one padding in from the top left, and each sprite's size carries one
        // padding at its right and bottom, so gaps appear at the page edges and between
        // neighbours.
        var free = new List<(int X, int Y, int W, int H)> { (padding, padding, pageW - padding, pageH - padding) };
        var result = new Placed[sizes.Count];
        // Largest first packs tightest; the result keeps the callers' order.
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => Math.Max(sizes[i].W, sizes[i].H)).ThenByDescending(i => sizes[i].W * sizes[i].H).ToArray();
        foreach (var i in order)
        {
            var (w, h) = (sizes[i].W + padding, sizes[i].H + padding);
            var best = -1;
            var bestShort = int.MaxValue;
            var bestLong = int.MaxValue;
            for (var f = 0; f < free.Count; f++)
            {
                var r = free[f];
                if (r.W < w || r.H < h) continue;
                var s = Math.Min(r.W - w, r.H - h);
                var l = Math.Max(r.W - w, r.H - h);
                if (s < bestShort || (s == bestShort && l < bestLong)) (best, bestShort, bestLong) = (f, s, l);
            }
            if (best < 0) return null;
            var at = free[best];
            result[i] = new Placed(at.X, at.Y);
            Split(free, (at.X, at.Y, w, h));
        }
        return result;
    }

    /// <summary>
    /// Free rectangles may overlap, so the used one is cut from each of them. Up to four
    /// full-length strips remain: taking 32 x 22 at (2, 2) from (2, 2, 254, 126) leaves (34, 2,
    /// 222, 126) and (2, 24, 254, 104).
    /// </summary>
    private static void Split(List<(int X, int Y, int W, int H)> free, (int X, int Y, int W, int H) used)
    {
        var next = new List<(int X, int Y, int W, int H)>();
        foreach (var r in free)
        {
            if (used.X >= r.X + r.W || used.X + used.W <= r.X || used.Y >= r.Y + r.H || used.Y + used.H <= r.Y)
            {
                next.Add(r);
                continue;
            }
            if (used.X > r.X) next.Add((r.X, r.Y, used.X - r.X, r.H));
            if (used.X + used.W < r.X + r.W) next.Add((used.X + used.W, r.Y, r.X + r.W - used.X - used.W, r.H));
            if (used.Y > r.Y) next.Add((r.X, r.Y, r.W, used.Y - r.Y));
            if (used.Y + used.H < r.Y + r.H) next.Add((r.X, used.Y + used.H, r.W, r.Y + r.H - used.Y - used.H));
        }
        // Drop rectangles contained in others.
        free.Clear();
        for (var i = 0; i < next.Count; i++)
        {
            var a = next[i];
            var contained = false;
            for (var j = 0; j < next.Count && !contained; j++)
            {
                if (i == j) continue;
                var b = next[j];
                var inside = a.X >= b.X && a.Y >= b.Y && a.X + a.W <= b.X + b.W && a.Y + a.H <= b.Y + b.H;
                // Of several equal rectangles only the first survives; without the index test they
                // would remove each other.
                contained = inside && (a != b || j < i);
            }
            if (!contained) free.Add(a);
        }
    }
}
