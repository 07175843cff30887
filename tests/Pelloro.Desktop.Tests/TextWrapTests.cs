/*
 * Checks where TextWrap breaks lines, using a made-up measure instead of a real font so that each
 * expected break can be counted by hand.
 */
using System.Numerics;
using Pelloro.Desktop.Drawing;

namespace Pelloro.Desktop.Tests;

public class TextWrapTests
{
    /// <summary>
    /// Every character is 10 wide, so a width of 70 holds seven: "Tap to " just fits.
    /// </summary>
    private static Vector2 TenPerCharacter(TextRun run) => new(run.Text.Length * 10, 20);

    private static string[] Wrapped(string text, float width) =>
        TextWrap.Wrap(RichText.Parse(text), width, TenPerCharacter).Select(line => string.Concat(line.Select(p => p.Run.Text))).ToArray();

    /// <summary>
    /// A space at a line's end may hang over the width, as "Tap " does at 30. A word too wide for a
    /// line of its own is cut between characters.
    /// </summary>
    [Theory]
    [InlineData("Tap to play", 1000, new[] { "Tap to play" })]
    [InlineData("Tap to play", 70, new[] { "Tap to ", "play" })]
    [InlineData("Tap to play", 30, new[] { "Tap ", "to ", "pla", "y" })]
    [InlineData("Unbreakable word", 50, new[] { "Unbre", "akabl", "e ", "word" })]
    [InlineData("one\ntwo three", 60, new[] { "one", "two ", "three" })]
    public void LinesBreakBetweenWords(string text, float width, string[] expected) => Assert.Equal(expected, Wrapped(text, width));

    /// <summary>
    /// A hyphen is a break point too: at 100, "/home/a-" ends a line and "long-name/" fills the
    /// next exactly.
    /// </summary>
    [Theory]
    [InlineData("in /home/ann/.local/share/pelloro.", 120, new[] { "in ", "/home/ann/", ".local/", "share/", "pelloro." })]
    [InlineData("in /home/a-long-name/x", 100, new[] { "in ", "/home/a-", "long-name/", "x" })]
    [InlineData("C:\\Users\\Ann\\Pelloro", 100, new[] { "C:\\Users\\", "Ann\\", "Pelloro" })]
    public void APathTooWideForItsLineBreaksAfterItsSeparatorsAndLosesNoCharacter(string text, float width, string[] expected)
    {
        var lines = Wrapped(text, width);

        Assert.Equal(expected, lines);
        Assert.All(lines, line => Assert.True(line.TrimEnd().Length * 10 <= width, line + " runs past the width"));
    }

    [Fact]
    public void StylesStayWithTheirWords()
    {
        // "Level twelve " measures 130 and fits in 140; adding "done" makes 170, so the break
        // falls inside the bold run.
        var lines = TextWrap.Wrap(RichText.Parse("Level <b>twelve done</b>"), 140, TenPerCharacter);

        Assert.Equal(2, lines.Count);
        Assert.Equal([("Level ", false), ("twelve ", true)], lines[0].Select(p => (p.Run.Text, p.Run.Bold)));
        Assert.Equal([("done", true)], lines[1].Select(p => (p.Run.Text, p.Run.Bold)));
    }
}
