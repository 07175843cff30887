/*
 * Checks how RichText splits marked-up text into lines of styled runs, and that tags it does not
 * recognise remain as plain text.
 */
namespace Pelloro.Engine.Tests.UI;

public class RichTextTests
{
    [Fact]
    public void BoldColourSizeAndLineBreaksBecomeRuns()
    {
        var lines = RichText.Parse("Level <b>12</b>\n<color=#FF8000>hot <size=20>big</size></color> end");

        Assert.Equal(2, lines.Count);
        // A null colour or size means that the run sets none of its own.
        Assert.Equal([new TextRun("Level ", false, null, null), new TextRun("12", true, null, null)], lines[0]);
        Assert.Equal("hot ", lines[1][0].Text);
        Assert.True(lines[1][0].Color == new Color(1, 128 / 255f, 0));
        // The inner run keeps the colour of the tag around it and adds its size.
        Assert.Equal(new TextRun("big", false, lines[1][0].Color, 20), lines[1][1]);
        Assert.Equal(new TextRun(" end", false, null, null), lines[1][2]);
    }

    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("<color=red>x", "<color=red>x")]
    [InlineData("<b>x", "x")]
    public void UnknownOrBrokenTagsStayText(string text, string plain) => Assert.Equal(plain, RichText.Plain(text));

    [Fact]
    public void MarkupOffKeepsTheTags() =>
        Assert.Equal("<b>x</b>", RichText.Parse("<b>x</b>", markup: false)[0][0].Text);
}
