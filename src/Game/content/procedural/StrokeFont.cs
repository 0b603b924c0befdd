/// <summary>
/// Capital letters as hand-drawn polylines on a 2 × 3 grid (x right, y up), for scrawled words.
/// </summary>
internal static class StrokeFont
{
    /// <summary>
    /// Nominal cell size only: the points below are not scaled by it, and the tail of Q reaches
    /// 2.1,-0.2, just outside.
    /// </summary>
    public const float Width = 2f, Height = 3f;

    /// <summary>
    /// Ends on its starting point, 0.5,0, to close the loop; Q reuses it, so an edit changes both
    /// letters.
    /// </summary>
    private const string O = "0.5,0 0,0.6 0,2.4 0.5,3 1.5,3 2,2.4 2,0.6 1.5,0 0.5,0";
    /// <summary>
    /// R adds a leg from 1,1.4, a point on this bowl's lower edge, so move the two together.
    /// </summary>
    private const string P = "0,0 0,3 1.5,3 2,2.5 2,1.9 1.5,1.4 0,1.4";

    /// <summary>
    /// Bars part strokes, single spaces part points, and a comma parts x from y: T is a crossbar,
    /// then a stem. Keys must be upper case, since lookups fold to it.
    /// </summary>
    private static readonly Dictionary<char, string> s_glyphs = new()
    {
        ['A'] = "0,0 1,3 2,0|0.4,1.2 1.6,1.2",
        ['B'] = "0,0 0,3 1.5,3 2,2.6 2,1.9 1.5,1.5 0,1.5|1.5,1.5 2,1.1 2,0.4 1.5,0 0,0",
        ['C'] = "2,2.7 1.5,3 0.5,3 0,2.4 0,0.6 0.5,0 1.5,0 2,0.3",
        ['D'] = "0,0 0,3 1.2,3 2,2.2 2,0.8 1.2,0 0,0",
        ['E'] = "2,3 0,3 0,0 2,0|0,1.5 1.4,1.5",
        ['F'] = "2,3 0,3 0,0|0,1.5 1.4,1.5",
        ['G'] = "2,2.7 1.5,3 0.5,3 0,2.4 0,0.6 0.5,0 1.5,0 2,0.5 2,1.3 1.1,1.3",
        ['H'] = "0,0 0,3|2,0 2,3|0,1.5 2,1.5",
        ['I'] = "0.4,3 1.6,3|1,3 1,0|0.4,0 1.6,0",
        ['J'] = "2,3 2,0.6 1.5,0 0.5,0 0,0.6",
        ['K'] = "0,0 0,3|2,3 0,1.2|0.6,1.7 2,0",
        ['L'] = "0,3 0,0 2,0",
        ['M'] = "0,0 0,3 1,1.4 2,3 2,0",
        ['N'] = "0,0 0,3 2,0 2,3",
        ['O'] = O,
        ['P'] = P,
        ['Q'] = O + "|1.2,0.7 2.1,-0.2",
        ['R'] = P + "|1,1.4 2,0",
        ['S'] = "2,2.6 1.5,3 0.5,3 0,2.5 0,2 0.5,1.6 1.5,1.4 2,1 2,0.5 1.5,0 0.5,0 0,0.4",
        ['T'] = "0,3 2,3|1,3 1,0",
        ['U'] = "0,3 0,0.6 0.5,0 1.5,0 2,0.6 2,3",
        ['V'] = "0,3 1,0 2,3",
        ['W'] = "0,3 0.5,0 1,2 1.5,0 2,3",
        ['X'] = "0,3 2,0|0,0 2,3",
        ['Y'] = "0,3 1,1.6 2,3|1,1.6 1,0",
        ['Z'] = "0,3 2,3 0,0 2,0",
        ['!'] = "1,3 1,0.9|1,0.35 1,0.1",
        ['\''] = "1,3 0.8,2.3",
    };

    /// <summary>The strokes of a character in grid units; none for a space or an unknown character.</summary>
    public static IEnumerable<Vector2[]> Glyph(char c)
    {
        // Being an iterator, this runs only when enumerated, and parses the text afresh each time.
        if (!s_glyphs.TryGetValue(char.ToUpperInvariant(c), out var def)) yield break;
        foreach (var stroke in def.Split('|'))
            yield return stroke.Split(' ').Select(p =>
            {
                var xy = p.Split(',');
                // Invariant culture keeps the dot a decimal point; a locale that groups digits
                // with dots could read 0.5 as 5.
                return new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
            }).ToArray();
    }

    /// <summary>
    /// Space counts as present although Glyph yields no strokes for it.
    /// </summary>
    public static bool Has(char c) => c == ' ' || s_glyphs.ContainsKey(char.ToUpperInvariant(c));
}
