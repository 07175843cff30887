using System.Numerics;

namespace Pelloro;

/// <summary>
/// The board behind the main menu: a shelf under the title with a stop at each end, and the two logo words dropped
/// onto it a little tilted, so that the words the menu writes over their bodies fall in, land and settle. The
/// record is made here, never read from the content or the backend: the logo kinds belong to this board alone,
/// and every level record refuses them (<see cref="LevelRecordLimits.MenuOnlyKinds"/>).
/// </summary>
public static class MenuBoard
{
    /// <summary>Room between the two words' bodies, so that they settle side by side without shoving.</summary>
    public const float WordGap = 0.3f;

    /// <summary>
    /// Where each word starts from its resting place, and its tilt then (degrees). Each lands on its outer end and
    /// slides a little outwards as it falls flat, so each starts that much further in.
    /// </summary>
    public static readonly (Vector2 From, float Tilt) PelDrop = (new Vector2(0.43f, 3), -6), OroDrop = (new Vector2(-0.33f, 10), 6);

    /// <summary>A word that starts where it comes to rest, level.</summary>
    private static readonly (Vector2 From, float Tilt) AtRest = (Vector2.Zero, 0);

    /// <summary>Where each word's body comes to rest, with the title's place as the board point the names meet around.</summary>
    public static (Vector2 Pel, Vector2 Oro) RestingPlaces(Vector2 title)
    {
        float pel = ObstacleTemplates.LogoWidth(ObstacleTemplates.LogoPelWord);
        float oro = ObstacleTemplates.LogoWidth(ObstacleTemplates.LogoOroWord);
        // The pair is centred on the title's place; the words meet where the first ends.
        float meet = title.X + (pel - oro) / 2;
        return (new Vector2(meet - WordGap / 2 - pel / 2, title.Y), new Vector2(meet + WordGap / 2 + oro / 2, title.Y));
    }

    /// <summary>The menu's record with the title at that board point: its words dropping in, or lying on the shelf at rest.</summary>
    public static LevelData Record(Vector2 title, bool dropping = true)
    {
        var (pel, oro) = RestingPlaces(title);
        float words = ObstacleTemplates.LogoWidth(ObstacleTemplates.LogoPelWord) + WordGap + ObstacleTemplates.LogoWidth(ObstacleTemplates.LogoOroWord);
        // The stops stand a little beyond the words' ends: a word that lands on a corner and slides stays on the shelf.
        float halfSpan = words / 2 + 1.5f;
        float shelfY = title.Y - ObstacleTemplates.LogoHeight / 2 - 0.5f;
        var data = new LevelData { zoomToFitWidth = 40 };
        data.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(title.X, shelfY), length = 2 * halfSpan + 1 });
        foreach (float side in new[] { -1f, 1f })
            data.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(title.X + side * halfSpan, shelfY + 3), length = 6, rotation = 90 });
        var (pelStart, oroStart) = dropping ? (PelDrop, OroDrop) : (AtRest, AtRest);
        data.obstacles.Add(new Obstacle { type = ObstacleType.Logo_pel, pos = pel + pelStart.From, rotation = pelStart.Tilt });
        data.obstacles.Add(new Obstacle { type = ObstacleType.Logo_oro, pos = oro + oroStart.From, rotation = oroStart.Tilt });
        return data;
    }
}
