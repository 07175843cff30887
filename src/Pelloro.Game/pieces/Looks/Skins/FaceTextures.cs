using System.Numerics;

namespace Pelloro;

/// <summary>
/// The pictures of a ball's face: eye frames from open to shut, the squeezed eye of a bounce, the iris and
/// one mouth per mood, drawn in code on transparent ground.
/// </summary>
public static class FaceTextures
{
    private const int EyeSize = 32, MouthWidth = 64, MouthHeight = 32;

    /// <summary>World units per pixel of the face pictures on a ball of diameter 1.</summary>
    public const float PixelsPerUnit = 150;

    private static Sprite[]? _eyeFrames;
    private static Sprite? _bounceEye, _iris;
    private static Texture2D[]? _mouths;

    /// <summary>Open, half shut and shut.</summary>
    public static Sprite[] EyeFrames => _eyeFrames ??= [Eye("open", 1f), Eye("half", 0.45f), Eye("shut", 0.08f)];

    public static Sprite BounceEye => _bounceEye ??= Sprite.FromTexture(Paint("Eye bounce", EyeSize, EyeSize, p =>
        MathF.Abs(MathF.Abs(p.Y) - (0.6f - p.X) * 0.55f) < 0.13f && p.X is > -0.55f and < 0.6f ? Color.Black : Color.Clear), PixelsPerUnit);

    public static Sprite Iris => _iris ??= Sprite.FromTexture(Paint("Iris", 16, 16, p =>
        p.Length() < 0.85f ? (Vector2.Distance(p, new Vector2(-0.3f, 0.3f)) < 0.28f ? Color.White : new Color(0.08f, 0.06f, 0.05f)) : Color.Clear), PixelsPerUnit);

    /// <summary>Mouths by <see cref="FaceState"/>: a small smile, an open "o", a wide grin and a squeezed line.</summary>
    public static Texture2D[] Mouths => _mouths ??=
    [
        Mouth("idle", p => Arc(p, 0.55f, 0.12f, 0.5f)),
        Mouth("moved", p => MathF.Abs(new Vector2(p.X * 1.6f, p.Y).Length() - 0.45f) < 0.14f),
        Mouth("happy", p => p.Y < 0.15f && new Vector2(p.X, p.Y * 1.3f - 0.1f).Length() < 0.75f && p.Y > -0.7f + p.X * p.X * 0.2f),
        Mouth("bounce", p => MathF.Abs(p.Y - 0.12f * MathF.Sin(p.X * 9)) < 0.1f && MathF.Abs(p.X) < 0.6f),
    ];

    private static Sprite Eye(string name, float open) => Sprite.FromTexture(Paint("Eye " + name, EyeSize, EyeSize, p =>
    {
        var stretched = new Vector2(p.X, p.Y / MathF.Max(open, 0.01f));
        if (stretched.Length() < 0.82f)
            return Color.White;
        return stretched.Length() < 0.98f || MathF.Abs(p.Y) < 0.1f && MathF.Abs(p.X) < 0.95f && open < 0.1f ? Color.Black : Color.Clear;
    }), PixelsPerUnit);

    private static Texture2D Mouth(string name, Func<Vector2, bool> ink) =>
        Paint("Mouth " + name, MouthWidth, MouthHeight, p => ink(p) ? new Color(0.25f, 0.05f, 0.05f) : Color.Clear);

    private static bool Arc(Vector2 p, float radius, float width, float centreY) =>
        p.Y < centreY - 0.05f && MathF.Abs(Vector2.Distance(p, new Vector2(0, centreY)) - radius) < width;

    /// <summary>Paints a picture from a function of the point in [−1, 1]².</summary>
    private static Texture2D Paint(string name, int width, int height, Func<Vector2, Color> colour)
    {
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, colour(new Vector2((x + 0.5f) / width * 2 - 1, (y + 0.5f) / height * 2 - 1)));
        texture.Apply();
        return texture;
    }
}
