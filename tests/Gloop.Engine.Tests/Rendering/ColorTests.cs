/*
 * Checks that colours convert between hex text, float channels and bytes, and that malformed text
 * is refused by a false result.
 */
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// The leading # is optional, either letter case works, and six digits imply an alpha of 255.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("00FF00", 0, 255, 0, 255)]
    [InlineData("#0a0B0c", 10, 11, 12, 255)]
    public void Hex_text_parses_and_round_trips(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out var color));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToBytes());
        Assert.True(Color.TryParseHex(color.ToHex(), out var again));
        // Bytes are compared because the input may differ from ToHex in form.
        Assert.Equal(color.ToBytes(), again.ToBytes());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    public void Malformed_hex_is_refused(string? text) => Assert.False(Color.TryParseHex(text, out _));

    [Fact]
    public void Bytes_clamp_channels_that_overshoot()
    {
        // The middle channel gives 0.5 × 255 = 127.5, which must round up to 128.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(1.5f, -0.2f, 0.5f, 1f).ToBytes());
    }
}
