using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The renderer's colour curves: the cheap output encode and the squared coding of scene textures.</summary>
public class ColourCodingTests
{
    private static int Level(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    [Fact]
    public void The_output_encode_lands_every_display_level_within_one_of_the_exact_curve()
    {
        // Each level's own linear value, and the points halfway between levels, where rounding turns.
        for (int k = 0; k <= 255; k++)
        {
            float linear = MathF.Pow(k / 255f, ColourCoding.Gamma);
            Assert.InRange(Level(ColourCoding.Encode(linear)), k - 1, k + 1);
            float between = MathF.Pow((k + 0.5f) / 255f, ColourCoding.Gamma);
            int exact = Level(ColourCoding.ExactEncode(between));
            Assert.InRange(Level(ColourCoding.Encode(between)), exact - 1, exact + 1);
        }
    }

    [Fact]
    public void The_output_encode_rises_with_the_light_and_reaches_white()
    {
        float last = ColourCoding.Encode(0f);
        Assert.Equal(0, Level(last));
        for (int i = 1; i <= 4096; i++)
        {
            float e = ColourCoding.Encode(i / 4096f);
            Assert.True(e >= last, $"the encode falls at {i / 4096f}");
            last = e;
        }
        Assert.Equal(255, Level(ColourCoding.Encode(1f)));
        Assert.Equal(255, Level(ColourCoding.Encode(1.5f)));
    }

    [Fact]
    public void The_shoulder_leaves_light_below_its_knee_alone_and_rolls_off_smoothly_above_it()
    {
        // Below the knee the shader adds the roll-off of nothing, with no test: it must be exactly 0.
        Assert.Equal(0f, ColourCoding.ShoulderRollOff(0f));
        Assert.Equal(0f, ColourCoding.ShoulderRollOff(-0.5f));
        float last = 0f;
        for (int i = 1; i <= 4 * 4096; i++)
        {
            float over = i / 4096f;
            float r = ColourCoding.ShoulderRollOff(over);
            // A thousandth of linear light near white is about a seventh of a display level.
            Assert.True(MathF.Abs(r - ColourCoding.ExactShoulderRollOff(over)) <= 0.001f, $"the roll-off is off the curve at {over}");
            Assert.True(r >= last, $"the roll-off falls at {over}");
            Assert.True(r <= 0.25f, $"the roll-off passes white at {over}");
            last = r;
        }
    }

    [Fact]
    public void Squared_texels_decode_to_the_light_the_authored_byte_means()
    {
        var map = ColourCoding.ToSquared;
        for (int b = 0; b <= 255; b++)
        {
            float stored = map[b] / 255f;
            // What the shader's decode makes of the stored byte, shown through the exact curve.
            Assert.InRange(Level(ColourCoding.ExactEncode(stored * stored)), b - 1, b + 1);
            if (b > 0) Assert.True(map[b] >= map[b - 1], $"byte {b} codes darker than byte {b - 1}");
        }
        Assert.Equal(0, map[0]);
        Assert.Equal(255, map[255]);
    }

    [Theory]
    [InlineData(TexelCoding.AsStored)]
    [InlineData(TexelCoding.Squared)]
    [InlineData(TexelCoding.Data)]
    public void A_flat_texture_keeps_its_value_in_every_smaller_level_even_near_black(TexelCoding coding)
    {
        for (int b = 0; b <= 255; b++)
        {
            var flat = new byte[4 * 4 * 4];
            for (int i = 0; i < flat.Length; i++) flat[i] = i % 4 == 3 ? (byte)255 : (byte)b;
            byte[] chain = [];
            int levels = MipChain.Build(flat, 4, 4, ref chain, coding);
            byte top = chain[0];
            Assert.Equal(coding == TexelCoding.Squared ? ColourCoding.ToSquared[b] : b, top);
            int offset = 0, size = 4;
            for (int l = 0; l < levels; l++)
            {
                Assert.True(chain[offset] == top, $"byte {b}, level {l}: {chain[offset]} instead of {top}");
                offset += size * size * 4;
                size = Math.Max(1, size / 2);
            }
        }
    }
}
