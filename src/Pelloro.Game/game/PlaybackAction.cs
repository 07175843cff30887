namespace Pelloro;

/// <summary>What happened to a level object in a recorded entry.</summary>
public enum PlaybackAction
{
    Default = 0,
    Explode = 1,
    EnterBasket = 2,
    Bump = 3,
    PowerUp = 4,
    Pickup = 5,
    FireOn = 6,
    FireOff = 7,
    FireDone = 8,
}
