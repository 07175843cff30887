/*
 * Builds the basket's object tree: a visible cup, box colliders that catch the ball, a goal
 * trigger and a resting target. The solid boxes are separate from the cup mesh, so a change to the
 * cup's size constants must be matched by hand in the floor, wall and goal numbers.
 */
using System.Numerics;

namespace Pelloro;

public static partial class PieceTemplates
{
    private const float CupRadius = 2.6f;
    private const float CupHeight = 3.6f;
    private const float CupBottom = -2.5f;

    // The cup model spins; the solid parts that hold the ball are three static boxes in the board plane:
    // the floor and two walls leaning out like the cup's sides. The goal volume fills the cup's lower half.
    private static void BuildBasket(SceneObject root)
    {
        root.Layer = Layers.Basket;
        var basket = root.AddComponent<BasketScript>();

        var model = Child(root, "Model", new Vector3(0, CupBottom, 0));
        model.Transform.LocalScale = new Vector3(CupRadius, CupHeight, CupRadius);
        var cup = Shape(model, CupMesh.Mesh, Lit("Basket", Color.White, BasketTexture.Texture, Color.Black));
        SecondTone.Add(cup, BandMesh.Cup);
        basket.thisRenderer = cup;
        basket.basketModelObject = model;

        // Half of 0.36 below the centre is -2.5, the cup's bottom; half above is -2.14, the
        // surface the ball lands on.
        var floor = Child(root, "Floor", new Vector3(0, -2.32f, 0));
        Solid(floor, basket, new Vector3(3.4f, 0.36f, 4));
        foreach (int side in (int[])[-1, 1])
        {
            var wall = Child(root, side < 0 ? "Left wall" : "Right wall", new Vector3(side * 2.15f, -0.45f, 0));
            // The minus sign tips each wall's top outwards: the right wall (side 1) turns by -12.4
            // degrees, towards +X.
            wall.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 12.4f * GameMath.Deg2Rad);
            Solid(wall, basket, new Vector3(0.3f, 3.3f, 4));
        }

        var goal = Child(root, "Goal", new Vector3(0, -1.2f, 0));
        goal.Layer = Layers.NameToLayer("goal");
        var trigger = goal.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2.6f, 1.6f, 4);
        trigger.IsTrigger = true;

        // The centre of a ball resting on the floor: -2.14 + 1.5 = -0.64, inside the goal volume,
        // which spans -2 to -0.4.
        basket.target = Child(root, "Target", new Vector3(0, -2.14f + BallRadius, 0)).Transform;
        var knock = root.AddComponent<AudioSource>();
        knock.Clip = GameSounds.Knock;
        basket.audioSource = knock;
        BasketFunnelTemplate.Add(root, basket);
    }

    private static void Solid(SceneObject part, BasketScript basket, Vector3 size)
    {
        part.AddComponent<BoxCollider>().Size = size;
        part.AddComponent<BasketPart>().basket = basket;
    }
}
