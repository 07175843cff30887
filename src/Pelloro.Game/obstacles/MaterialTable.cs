namespace Pelloro;

/// <summary>
/// Which level objects burn, hold water or are ice, in one place: the templates are dressed from it and the tests
/// read it. Wood burns and dissolves; fire balls and fire boards are alight from the start and burn for ever
/// (they glow instead of darkening); a water hole is the cut-hole kind; the food set's stone box is a block of ice.
/// Every ball burns like wood, whatever its skin, and losing one to fire loses the level: a skin is a look and must
/// not change how a level plays, so even the fire-ball skin is no hotter than the others. Baskets do not burn. The one
/// skin that wears water is the water ball: a drop in the ball's colour, inside its see-through shell.
/// </summary>
public static class MaterialTable
{
    /// <summary>How an object burns: its start state, whether it burns out, whether losing it loses the level, and its step counts.</summary>
    public readonly record struct Fire(FireState State, bool Combustible, bool Essential = false, int IgnitionTime = 50, int BurnTime = 180, int HealTime = 300);

    public static readonly Fire Wood = new(FireState.flamable, Combustible: true);

    public static readonly Fire Flame = new(FireState.burning, Combustible: false);

    public static readonly Fire Ball = new(FireState.flamable, Combustible: true, Essential: true);

    /// <summary>How an obstacle of that kind burns in that set, or null for one that does not.</summary>
    public static Fire? FireOf(Season season, ObstacleType kind) => kind switch
    {
        ObstacleType.WoodBox or ObstacleType.WoodBoard or ObstacleType.TreeLog or ObstacleType.WoodBall => Wood,
        ObstacleType.FireBall or ObstacleType.FireBoard => Flame,
        _ => null,
    };

    /// <summary>Whether a ball of that skin wears a drop of water.</summary>
    public static bool WearsWater(Skin skin) => skin == Skin.WaterBall;

    public static bool IsWaterHole(ObstacleType kind) => kind == ObstacleType.CutHole;

    public static bool IsIce(Season season, ObstacleType kind) => season == Season.Food && kind == ObstacleType.StoneBox;

    /// <summary>
    /// Puts the fire of <paramref name="fire"/> on an object whose burnable part is its root, and on the objects of its
    /// look that burn with it (<paramref name="looks"/>: they darken, carry the flames and dissolve).
    /// </summary>
    public static FlamableScript Dress(SceneObject root, Fire fire, params ReadOnlySpan<SceneObject> looks)
    {
        var flamable = root.AddComponent<FlamableScript>();
        flamable.fireState = fire.State;
        flamable.combustible = fire.Combustible;
        flamable.essential = fire.Essential;
        flamable.ignitionTime = fire.IgnitionTime;
        flamable.burnTime = fire.BurnTime;
        flamable.healTime = fire.HealTime;
        root.AddComponent<FlamablePartScript>().flamableScript = flamable;
        foreach (var look in looks)
            look.AddComponent<FlamablePartScript>().flamableScript = flamable;
        return flamable;
    }
}
