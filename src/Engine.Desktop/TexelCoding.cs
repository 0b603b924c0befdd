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
    /// Output encode t * (a + t * (b + t * c)) with t = x^(1/4) (two square roots), fitted to
    /// x^(1/2.2) over 0..1: at most about 0.3 of a level of 255 away. The shader is given these
    /// very numbers, so the table here and the picture agree.
    /// </summary>
    public const string EncodeCoefficients = "0.0549551, 1.0978305, -0.1540125";

    private static readonly float[] s_encode = ParseCoefficients(EncodeCoefficients);
    private static readonly byte[] s_toSquared = BuildToSquared();

    /// <summary>Authored byte (gamma 2.2) to the byte whose square is the same linear value.</summary>
    public static ReadOnlySpan<byte> ToSquared => s_toSquared;

    /// <summary>The shader's output encode, step for step in single precision.</summary>
    public static float Encode(float linear)
    {
        float t = MathF.Sqrt(MathF.Sqrt(MathF.Max(linear, 0f)));
        return t * (s_encode[0] + t * (s_encode[1] + t * s_encode[2]));
    }

    /// <summary>The exact curve the encode stands in for.</summary>
    public static float ExactEncode(float linear) => MathF.Pow(MathF.Max(linear, 0f), 1f / Gamma);

    /// <summary>The encode's numbers as GLSL defines (ENCODE_A, ENCODE_B, ENCODE_C), one a line.</summary>
    internal static string EncodeDefines()
    {
        var parts = EncodeCoefficients.Split(',');
        return $"#define ENCODE_A {parts[0].Trim()}\n#define ENCODE_B {parts[1].Trim()}\n#define ENCODE_C {parts[2].Trim()}\n";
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
