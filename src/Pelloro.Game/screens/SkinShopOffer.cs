namespace Pelloro;

/// <summary>The skins view's current offer, stored as an int.</summary>
public enum SkinShopOffer
{
    none = 0,
    video = 1,
    free = 2,
}
