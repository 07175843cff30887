using System.Globalization;

namespace Pelloro.Engine.Core;

/// <summary>Colours as HTML text ("#RRGGBB").</summary>
public static class ColorText
{
    /// <summary>"#RRGGBB" in upper case; each channel × 255, halves to even, clamped to 0 … 255.</summary>
    public static string ToHtml(Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"#{Channel(color.r):X2}{Channel(color.g):X2}{Channel(color.b):X2}");

    /// <summary>
    /// Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA"; the colour always gets alpha 1.
    /// Anything else answers false and leaves <paramref name="color"/> at its default.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (text is null || text.Length < 2 || text[0] != '#')
            return false;
        var hex = text.AsSpan(1);
        foreach (char c in hex)
            if (!char.IsAsciiHexDigit(c))
                return false;
        switch (hex.Length)
        {
            case 3 or 4:
                color = new Color(Short(hex[0]), Short(hex[1]), Short(hex[2]));
                return true;
            case 6 or 8:
                color = new Color(Long(hex[..2]), Long(hex[2..4]), Long(hex[4..6]));
                return true;
            default:
                return false;
        }
    }

    private static int Channel(float value) => Math.Clamp((int)MathF.Round(value * 255f, MidpointRounding.ToEven), 0, 255);

    private static float Short(char digit)
    {
        int v = Convert.ToInt32(digit.ToString(), 16);
        return (v * 17) / 255f;
    }

    private static float Long(ReadOnlySpan<char> digits) =>
        int.Parse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
}
