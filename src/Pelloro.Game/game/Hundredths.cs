namespace Pelloro;

/// <summary>Recorded solutions keep values as whole hundredths, cut towards zero.</summary>
public static class Hundredths
{
    public static int Store(float value) => (int)(value * 100f);

    public static float Read(int stored) => stored / 100f;
}
