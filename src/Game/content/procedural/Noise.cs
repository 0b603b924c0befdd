using System.Runtime.CompilerServices;
/// <summary>
/// Periodic noise. Every function takes a period in lattice cells and wraps its lattice there, so a
/// texture sampled over one period tiles without a seam and a sound over one period loops.
/// </summary>
public static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Wrap(int i, int period) { int m = i % period; return m < 0 ? m + period : m; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static readonly Vector2[] s_gradients = MakeGradients();

    private static Vector2[] MakeGradients()
    {
        var g = new Vector2[256];
        for (int i = 0; i < g.Length; i++) g[i] = new Vector2(MathF.Cos(i * MathF.Tau / 256f), MathF.Sin(i * MathF.Tau / 256f));
        return g;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Grad(int ix, int iy, int seed, float dx, float dy)
    {
        var g = s_gradients[Hash.Int(ix, iy, seed) & 255];
        return g.X * dx + g.Y * dy;
    }

    /// <summary>Gradient noise in about −1..1, periodic with (px, py) cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Gradient(float x, float y, int px, int py, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int ax = Wrap(x0, px), bx = Wrap(x0 + 1, px), ay = Wrap(y0, py), by = Wrap(y0 + 1, py);
        float n00 = Grad(ax, ay, seed, fx, fy);
        float n10 = Grad(bx, ay, seed, fx - 1, fy);
        float n01 = Grad(ax, by, seed, fx, fy - 1);
        float n11 = Grad(bx, by, seed, fx - 1, fy - 1);
        float u = Fade(fx), v = Fade(fy);
        float a = n00 + (n10 - n00) * u, b = n01 + (n11 - n01) * u;
        return (a + (b - a) * v) * 1.41f;
    }

    /// <summary>Value noise in 0..1, periodic with (px, py) cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int px, int py, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Fade(x - x0), fy = Fade(y - y0);
        int ax = Wrap(x0, px), bx = Wrap(x0 + 1, px), ay = Wrap(y0, py), by = Wrap(y0 + 1, py);
        float a = Hash.Unit(ax, ay, seed), b = Hash.Unit(bx, ay, seed);
        float c = Hash.Unit(ax, by, seed), d = Hash.Unit(bx, by, seed);
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>
    /// Fractal sum over texture coordinates u, v in [0, 1): octave k has (cells × 2^k) cells per unit,
    /// so the sum tiles over the unit square. Result in about −1..1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float u, float v, int cellsX, int cellsY, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        int cx = cellsX, cy = cellsY;
        for (int o = 0; o < octaves; o++)
        {
            sum += Gradient(u * cx, v * cy, cx, cy, seed + o * 1013) * amp;
            norm += amp;
            amp *= gain;
            cx *= 2; cy *= 2;
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal (thin bright creases) in 0..1; cracks and veins.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ridged(float u, float v, int cellsX, int cellsY, int octaves, int seed)
    {
        float sum = 0, amp = 1, norm = 0;
        int cx = cellsX, cy = cellsY;
        for (int o = 0; o < octaves; o++)
        {
            float n = 1f - MathF.Abs(Gradient(u * cx, v * cy, cx, cy, seed + o * 7919));
            sum += n * n * amp;
            norm += amp;
            amp *= 0.5f;
            cx *= 2; cy *= 2;
        }
        return sum / norm;
    }

    /// <summary>
    /// Cellular noise over u, v in [0, 1) with cells × cells feature points, periodic: distance to
    /// the nearest point (f1) and to the second nearest (f2), in cell units; the id of the nearest cell.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (float F1, float F2, int Id) Cellular(float u, float v, int cells, int seed)
    {
        float x = u * cells, y = v * cells;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float f1 = float.MaxValue, f2 = float.MaxValue;
        int id = 0;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                int wx = Wrap(gx, cells), wy = Wrap(gy, cells);
                float px = gx + Hash.Unit(wx, wy, seed), py = gy + Hash.Unit(wx, wy, seed + 1);
                float dx = px - x, dy = py - y;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < f1) { f2 = f1; f1 = d; id = wy * cells + wx; }
                else if (d < f2) f2 = d;
            }
        return (f1, f2, id);
    }

    /// <summary>Smooth 1-D noise in about −1..1 with the given period in cells (sound modulation).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Smooth1D(float x, int period, int seed) => Gradient(x, 0.37f, period, 1, seed);
}
