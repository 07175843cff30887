namespace Pelloro;

/// <summary>The look of the tutorial hand, an admin setting.</summary>
public enum TutHand
{
    off = 0,
    hand = 1,
    pickaxe = 2,
    shovel = 3,
}
