namespace Pelloro.Engine.Scene;

/// <summary>The layer table: names and numbers 0 … 31, and 32-bit masks built from names.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ball = 9;
    public const int Editor = 10;
    public const int Obstacle = 11;
    public const int Basket = 12;
    public const int UnderEdit = 13;
    public const int SwitchedOffOnTouch = 14;
    public const int Picking2D = 23;

    private static readonly string[] Names = BuildNames();

    /// <summary>The layer's number; -1 for an unknown name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name) is var i && i >= 0 && name.Length > 0 ? i : -1;

    /// <summary>The layer's name; "" for a number without one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
            if (NameToLayer(name) is var layer and >= 0)
                mask |= 1 << layer;
        return mask;
    }

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[4] = "Water";
        names[5] = "UI";
        names[Ball] = "ball";
        names[Editor] = "editor";
        names[Obstacle] = "obstacle";
        names[Basket] = "basket";
        names[UnderEdit] = "under_edit";
        names[SwitchedOffOnTouch] = "touch_off";
        names[15] = "basket_ball";
        names[16] = "air";
        names[17] = "goal";
        names[18] = "hidden";
        names[19] = "soil";
        names[20] = "rope";
        names[21] = "hinge";
        names[Picking2D] = "picking";
        return names;
    }
}
