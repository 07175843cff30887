/*
 * Turns the engine's float channels into raylib's bytes: scaled by 255, rounded, then clamped, so
 * 1.2 gives 255.
 */
using EngineColor = Pelloro.Engine.Core.Color;
using RaylibColor = Raylib_cs.Color;

namespace Pelloro.Desktop.Drawing;

internal static class Colors
{
    public static RaylibColor ToRaylib(EngineColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255), 0, 255);
}
