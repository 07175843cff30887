/*
 * Looks yields each theme paired with the painter that draws its picture, and Register turns every
 * pair into a numbered pack entry, a texture and a registered material. Textures and the music
 * clip stay in static fields between registrations, while the pack, its themes and the materials
 * are built anew each time. BuildMusicSource loads the clip that Register stores under MusicPath,
 * and synthesizes one itself when the load yields null.
 */
namespace Pelloro;

/// <summary>
/// The packaged theme resources: the "ThemePack" with every stage look, each look's background material
/// under "BG/" (its "_MainTex" is the look's picture), and the background music clip. All of it is made in code when registered.
/// </summary>
public static class ThemeLooks
{
    public const string BackgroundPrefix = "BG/";
    public const string MusicPath = "Music/Theme";
    public const string PackPath = "ThemePack";

    /// <summary>
    /// Keyed by theme.path without the prefix, so paths must be unique: two looks with the same
    /// path would share the first one's picture.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> Pictures = [];
    /// <summary>
    /// Null until the first Register, which fills it; later calls hand out the same clip instead of
    /// synthesizing again.
    /// </summary>
    private static AudioClip? _music;

    /// <summary>The background music's looping source, in the current scene, quieter than the effects.</summary>
    public static AudioSource BuildMusicSource()
    {
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        // A clip made by the fallback goes to this source alone; neither _music nor the registered
        // assets change.
        source.Clip = Assets.Load<AudioClip>(MusicPath) ?? MusicSynth.Build(MusicPath);
        source.Loop = true;
        source.Volume = 0.5f;
        return source;
    }

    /// <summary>
    /// Maps channels from 0 to 255 onto 0 to 1. The float divisor keeps the fraction: 51 becomes
    /// 0.2, where integer division would give 0.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>Registers the pack, the backgrounds and the music; registering again replaces them.</summary>
    public static void Register()
    {
        var pack = new ThemePack { title = "Pelloro themes" };
        foreach (var (theme, painter) in Looks())
        {
            // Read before the Add, the count equals the position the theme is about to take, so
            // index matches the place in themeList: Meadow 0, Woods 1, up to Candy 5.
            theme.index = pack.themeList.Count;
            pack.themeList.Add(theme);
            // Painting is the slow part, so each picture is painted once per process and shared by every scene.
            if (!Pictures.TryGetValue(theme.path, out var texture))
                Pictures[theme.path] = texture = painter.ToTexture(BackgroundPrefix + theme.path);
            // Each registration wraps the cached texture in a new material, so changes made to an
            // earlier material don't carry over.
            var material = new Material("Standard", BackgroundPrefix + theme.path) { MainTexture = texture };
            // One resource path holds one asset here: the picture is reached through its material.
            Assets.Register(BackgroundPrefix + theme.path, material);
        }
        // Registered only after the loop, so whoever loads the pack finds it complete.
        Assets.Register(PackPath, pack);
        Assets.Register(MusicPath, _music ??= MusicSynth.Build(MusicPath));
    }

    /// <summary>
    /// Runs lazily, making each look when Register's loop asks for it. The yield order decides
    /// theme.index, so a look inserted in the middle shifts the indexes of those after it. Painters
    /// are set up on every pass, but ToTexture runs only for a path not yet cached.
    /// </summary>
    private static IEnumerable<(Theme Theme, BackgroundPainter Painter)> Looks()
    {
        // The discs' first argument is written as a fraction of this width, so it scales along if
        // the width changes.
        const int w = BackgroundPainter.Width;
        Color white = Color.White;

        var meadow = new Theme { title = "Meadow", path = "Meadow", illPath = "Illustrations/Meadow" };
        // This theme sets no colours, so the painter's first one is Theme's own default and the
        // second is given here directly. Multiplying white by (1, 1, 1, 0.9) lowers only its
        // alpha.
        yield return (meadow, new BackgroundPainter(meadow.backgroundColor1, Rgb(226, 243, 255))
            .Disc(w * 0.78f, 420, 22, Rgb(255, 246, 200), glow: 26)
            .Cloud(60, 380, 20, white * new Color(1, 1, 1, 0.9f)).Cloud(190, 330, 16, white * new Color(1, 1, 1, 0.8f))
            .Hills(120, 18, 300, 0.4f, Rgb(196, 230, 196)).Hills(70, 14, 210, 2.1f, Rgb(170, 214, 170)));

        var woods = new Theme
        {
            title = "Woods",
            path = "Woods",
            illPath = "Illustrations/Woods",
            backgroundColor1 = Rgb(150, 210, 205),
            backgroundColor2 = Rgb(215, 240, 225),
            frameColor = Rgb(92, 70, 50),
            lightColor = Rgb(240, 250, 230),
        };
        // Each Pines call is paired with a Hills call that has the same first argument (110, then
        // 50) and the same colour, so trees and ridge match; change both together.
        yield return (woods, new BackgroundPainter(woods.backgroundColor1, woods.backgroundColor2)
            .Cloud(200, 400, 18, white * new Color(1, 1, 1, 0.7f))
            .Pines(110, 120, 7, Rgb(170, 210, 195), 11).Hills(110, 6, 260, 0, Rgb(170, 210, 195))
            .Pines(50, 100, 9, Rgb(140, 190, 170), 23).Hills(50, 5, 200, 1, Rgb(140, 190, 170)));

        var sunset = new Theme
        {
            title = "Sunset",
            path = "Sunset",
            illPath = "Illustrations/Sunset",
            backgroundColor1 = Rgb(255, 170, 140),
            backgroundColor2 = Rgb(255, 225, 170),
            frameColor = Rgb(110, 60, 60),
            lightColor = Rgb(255, 225, 190),
            cutColor = Rgb(255, 255, 220),
        };
        yield return (sunset, new BackgroundPainter(sunset.backgroundColor1, sunset.backgroundColor2)
            .Disc(w * 0.5f, 150, 46, Rgb(255, 205, 120), glow: 40)
            .Cloud(70, 330, 18, Rgb(255, 200, 180)).Cloud(210, 370, 14, Rgb(255, 195, 175))
            .Hills(120, 16, 280, 1.3f, Rgb(220, 150, 150)).Hills(65, 12, 190, 0.2f, Rgb(190, 125, 140)));

        // The one look that sets bgColor; the others keep Theme's default for it.
        var night = new Theme
        {
            title = "Night",
            path = "Night",
            illPath = "Illustrations/Night",
            backgroundColor1 = Rgb(30, 40, 90),
            backgroundColor2 = Rgb(70, 80, 140),
            frameColor = Rgb(150, 160, 190),
            lightColor = Rgb(210, 215, 255),
            cutColor = Rgb(255, 240, 150),
            bgColor = Rgb(230, 230, 255),
        };
        yield return (night, new BackgroundPainter(night.backgroundColor1, night.backgroundColor2)
            .Stars(70, Rgb(255, 255, 230), 5)
            .Disc(w * 0.25f, 410, 18, Rgb(250, 245, 215), glow: 18)
            .Hills(110, 14, 250, 2.4f, Rgb(55, 65, 120)).Hills(60, 10, 180, 0.9f, Rgb(45, 52, 100)));

        var desert = new Theme
        {
            title = "Desert",
            path = "Desert",
            illPath = "Illustrations/Desert",
            backgroundColor1 = Rgb(250, 220, 160),
            backgroundColor2 = Rgb(255, 240, 200),
            frameColor = Rgb(140, 100, 60),
            lightColor = Rgb(255, 240, 210),
        };
        yield return (desert, new BackgroundPainter(desert.backgroundColor1, desert.backgroundColor2)
            .Disc(w * 0.7f, 400, 28, Rgb(255, 250, 215), glow: 30)
            .Hills(115, 20, 330, 0.7f, Rgb(240, 205, 150)).Hills(60, 14, 240, 2.8f, Rgb(228, 188, 130)));

        var candy = new Theme
        {
            title = "Candy",
            path = "Candy",
            illPath = "Illustrations/Candy",
            backgroundColor1 = Rgb(255, 200, 225),
            backgroundColor2 = Rgb(255, 235, 245),
            frameColor = Rgb(170, 90, 130),
            lightColor = Color.White,
        };
        // A look yielded after this one would get index 6 and leave the existing indexes as they
        // are.
        yield return (candy, new BackgroundPainter(candy.backgroundColor1, candy.backgroundColor2)
            .Dots(30, 5, Rgb(255, 240, 248))
            .Hills(90, 12, 220, 1.9f, Rgb(250, 215, 235)));
    }
}
