namespace Pelloro;

/// <summary>Which kind of level object a recorded entry names.</summary>
public enum PlaybackItem
{
    ball = 0,
    obstacle = 1,
    basket = 2,
}
