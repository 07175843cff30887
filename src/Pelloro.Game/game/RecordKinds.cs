namespace Pelloro;

/// <summary>
/// The enumerated values of a level record (colours, skins, powers, coins, anchors) must be ones the build
/// knows: a record read from text takes any number for them, and the build leaves out or mispaints what it has no
/// meaning for, so the level would open as something other than what was made. Obstacle kinds are weighed with
/// the rest of an obstacle's limits, in <see cref="LevelRecordLimits"/>.
/// </summary>
public static class RecordKinds
{
    /// <summary>Null when every value is known; otherwise the first that is not, with its field. Null entries are left to the limits.</summary>
    public static string? FirstUnknown(LevelData data)
    {
        var balls = data.ballItems ?? [];
        for (int i = 0; i < balls.Count; i++)
            if (balls[i] is { } ball && Unknown(new("ballItems", i), ".ballColor", ball.ballColor, "ball colour") is { } colour)
                return colour;
        var obstacles = data.obstacles ?? [];
        for (int i = 0; i < obstacles.Count; i++)
        {
            if (obstacles[i] is not { } o)
                continue;
            var field = new RecordField("obstacles", i);
            if ((Unknown(field, ".ballColor", o.ballColor, "ball colour")
                ?? Unknown(field, ".skinType", o.skinType, "skin")
                ?? Unknown(field, ".power", o.power, "power")
                ?? Unknown(field, ".coinType", o.coinType, "coin")
                ?? Unknown(field, ".anchorType", o.anchorType, "anchor")) is { } unknown)
                return unknown;
        }
        return null;
    }

    private static string? Unknown<T>(RecordField field, string name, T value, string what) where T : struct, Enum =>
        Enum.IsDefined(value) ? null : field.Named(name) + " " + Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) + " is not a known " + what;
}
