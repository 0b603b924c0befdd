using System.Globalization;

namespace Engine.Desktop;

/// <summary>How a texture's bytes are laid out on the GPU.</summary>
public enum TexelCoding
{
    /// <summary>Colour as authored (display gamma 2.2): the interface, and anything drawn as it stands.</summary>
    AsStored,
    /// <summary>
    /// Colour for the scene shader: each byte holds the square root of the linear value the
    /// authored byte means (<see cref="ColourCoding.ToSquared"/>), so the shader decodes with one
    /// multiply instead of a power per sample.
    /// </summary>
    Squared,
    /// <summary>Data rather than colour (normal maps): stored and averaged as the bytes are.</summary>
    Data,
}

/// <summary>
/// The colour curves the renderer relies on: authored bytes (gamma 2.2) to the squared coding the
/// scene shader samples, and the shader's cheap output encode, which stands in for x^(1/2.2).
/// </summary>
public static class ColourCoding
{
    public const float Gamma = 2.2f;

    /// <summary>
    /// Output encode t * (c1 + t * (c2 + ... + t * c6)) with t = the square root of x clamped to
    /// 0..1, fitted to x^(1/2.2): at most about 0.31 of a level of 255 away. The shader is given
    /// these very numbers, so the table here and the picture agree.
    /// </summary>
    public const string EncodeCoefficients = "1.4237889, -2.4356124, 7.6368659, -12.791963, 10.470801, -3.3050761";

    /// <summary>
    /// The highlight shoulder's roll-off over its knee, 0.25 (1 - exp(-4 x)), as
    /// x * (c1 + x * (c2 + ... + x * c5)) for x clamped to 0..<see cref="ShoulderEnd"/>:
    /// within 0.0005 of the curve everywhere (about a tenth of a level on screen) and rising.
    /// </summary>
    public const string ShoulderCoefficients = "0.9812029, -1.777911, 1.773649, -0.9275556, 0.1965327";
    public const float ShoulderEnd = 1.4f;

    private static readonly float[] s_encode = ParseCoefficients(EncodeCoefficients);
    private static readonly float[] s_shoulder = ParseCoefficients(ShoulderCoefficients);
    private static readonly byte[] s_toSquared = BuildToSquared();

    /// <summary>Authored byte (gamma 2.2) to the byte whose square is the same linear value.</summary>
    public static ReadOnlySpan<byte> ToSquared => s_toSquared;

    /// <summary>The shader's output encode, step for step in single precision.</summary>
    public static float Encode(float linear)
    {
        float t = MathF.Sqrt(Math.Clamp(linear, 0f, 1f));
        return t * Horner(s_encode, t);
    }

    /// <summary>The shader's roll-off of light <paramref name="over"/> the shoulder's knee, step for step.</summary>
    public static float ShoulderRollOff(float over)
    {
        float x = Math.Clamp(over, 0f, ShoulderEnd);
        return x * Horner(s_shoulder, x);
    }

    /// <summary>The exact roll-off the shoulder stands in for.</summary>
    public static float ExactShoulderRollOff(float over) => 0.25f * (1f - MathF.Exp(-4f * MathF.Max(over, 0f)));

    private static float Horner(float[] c, float x)
    {
        float r = c[^1];
        for (int i = c.Length - 2; i >= 0; i--) r = c[i] + x * r;
        return r;
    }

    /// <summary>The exact curve the encode stands in for.</summary>
    public static float ExactEncode(float linear) => MathF.Pow(MathF.Max(linear, 0f), 1f / Gamma);

    /// <summary>The curves' numbers as GLSL defines (ENCODE_1.., SHOULDER_1.., SHOULDER_END), one a line.</summary>
    internal static string EncodeDefines()
    {
        var d = new System.Text.StringBuilder();
        Defines(d, "ENCODE_", EncodeCoefficients);
        Defines(d, "SHOULDER_", ShoulderCoefficients);
        d.Append("#define SHOULDER_END ").Append(ShoulderEnd.ToString("0.0###", CultureInfo.InvariantCulture)).Append('\n');
        return d.ToString();
    }

    private static void Defines(System.Text.StringBuilder d, string prefix, string list)
    {
        var parts = list.Split(',');
        for (int i = 0; i < parts.Length; i++) d.Append("#define ").Append(prefix).Append(i + 1).Append(' ').Append(parts[i].Trim()).Append('\n');
    }

    private static float[] ParseCoefficients(string list)
    {
        var parts = list.Split(',');
        var c = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++) c[i] = float.Parse(parts[i].Trim(), CultureInfo.InvariantCulture);
        return c;
    }

    private static byte[] BuildToSquared()
    {
        var t = new byte[256];
        for (int b = 0; b < 256; b++) t[b] = (byte)Math.Clamp((int)MathF.Round(MathF.Pow(b / 255f, Gamma / 2f) * 255f), 0, 255);
        return t;
    }
}
