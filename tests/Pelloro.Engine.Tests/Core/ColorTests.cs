/*
 * Pins down how colours compare, with a small tolerance, and how they turn into HTML text and
 * back, including the rounding, the clamping and the texts that are refused.
 */
namespace Pelloro.Engine.Tests;

public class ColorTests
{
    [Fact]
    public void EqualityToleratesRoundingNoise()
    {
        Assert.True(new Color(0.5f, 0.5f, 0.5f) == new Color(0.5f + 1e-6f, 0.5f, 0.5f));
        Assert.True(new Color(0.5f, 0.5f, 0.5f) != new Color(0.51f, 0.5f, 0.5f));
    }

    /// <summary>
    /// 0.5 becomes 127.5 and rounds to 128 (80), while 2.5 rounds to the even 2. Alpha is not
    /// written.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, "#FF0080")]
    [InlineData(2f, -1f, 0f, "#FF0000")]
    [InlineData(0.5f / 255f * 5f, 0f, 0f, "#020000")]
    public void HtmlTextIsUpperCaseHalvesToEvenClamped(float r, float g, float b, string expected) =>
        Assert.Equal(expected, ColorText.ToHtml(new Color(r, g, b, 0.2f)));

    /// <summary>
    /// Alpha digits are accepted but dropped, and a short digit is doubled: 8 reads as 88, which is
    /// 136.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f)]
    [InlineData("#ff800080", 1f, 128 / 255f, 0f)]
    [InlineData("#F80", 1f, 136 / 255f, 0f)]
    public void HtmlTextIsReadWithAlphaOne(string text, float r, float g, float b)
    {
        Assert.True(ColorText.TryParseHtml(text, out var color));
        Assert.True(color == new Color(r, g, b, 1f), color.ToString());
    }

    [Theory]
    [InlineData("FF8000")]
    [InlineData("#GG0000")]
    [InlineData("#12345")]
    [InlineData("")]
    [InlineData(null)]
    public void BadHtmlTextIsRefused(string? text) => Assert.False(ColorText.TryParseHtml(text, out _));
}
