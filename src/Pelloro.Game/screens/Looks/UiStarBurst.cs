using System.Numerics;
using static Pelloro.UiKit;

namespace Pelloro;

/// <summary>
/// The screens' star bursts: golden stars thrown out from the outline of an element, flying over a view on the
/// interface canvas. The burst's part and its hidden star are children of the element, so a copied element
/// (a stage card of the template) brings its own burst.
/// </summary>
public static class UiStarBurst
{
    /// <summary>The star's size before its random scale of 0.5 to 1.5, in canvas units.</summary>
    public const float StarSize = 34;

    public const string StarName = "BurstStar";

    /// <summary>A burst on the outline of <paramref name="element"/> whose stars fly in front of what <paramref name="over"/> holds.</summary>
    public static StarParty Around(SceneObject element, SceneObject over)
    {
        var root = Child(element, "StarParty");
        var party = Party(root);
        party.rectTRN = RectTransform.Of(root);
        party.partyTRN = RectTransform.Of(element);
        party.parentTRN = over.Transform;
        return party;
    }

    /// <summary>A party on <paramref name="root"/> with its hidden star, with no rectangle to throw from yet.</summary>
    public static StarParty Party(SceneObject root)
    {
        var star = Placed(root, "Star", new Vector2(0.5f), Vector2.Zero, Vector2.One);
        var image = Picture(star, StarName, new Vector2(0.5f), Vector2.Zero, new Vector2(StarSize), UiSprites.GlowingStar, Color.White);
        image.RaycastTarget = false;
        var particle = star.AddComponent<StarParticle>();
        particle.star = image.Transform;
        particle.rectTRN = RectTransform.Of(star);
        star.SetActive(false);
        var party = root.AddComponent<StarParty>();
        party.starTemplate = particle;
        return party;
    }
}
