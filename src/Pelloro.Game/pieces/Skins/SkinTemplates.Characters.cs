/*
 * Registers one basket template for each entry of Animals. When a template's lambda runs,
 * CopyPlainBasket fills the root with the plain basket's parts and a BodyScript, then
 * BuildCharacter adds the animal as one more child and its Animator goes to that script.
 * CharacterMoves supplies the state machine. Its clips address the figure's parts by object name
 * and key absolute values, so the names and rest poses in both methods must agree.
 */
using System.Numerics;

namespace Pelloro;

// The animal skins' own baskets: the plain cup held up by the animal itself, standing behind the board so
// that it never blocks a ball, with a face that blinks like the ball's, waving, looking round and cheering.
public static partial class SkinTemplates
{
    /// <summary>
    /// Positive z points away from the camera; face and belly sit at negative z within the figure
    /// to look forward.
    /// </summary>
    private const float CharacterDepth = 3.2f;

    /// <summary>
    /// Round picks the ears: spheres set wide at 1.35 as for the panda, or cones at 1.05 as for the
    /// cat.
    /// </summary>
    private sealed record Animal(Color Fur, Color Belly, Color Ears, bool Round);

    /// <summary>
    /// The keys decide which animals get a basket, so a new one needs an entry here and
    /// CustomBasket in Looks. A key assigned twice silently keeps the later entry.
    /// </summary>
    private static readonly Dictionary<Skin, Animal> Animals = new()
    {
        [Skin.Cat] = new(new Color(1f, 0.62f, 0.25f), new Color(1f, 0.9f, 0.78f), new Color(1f, 0.62f, 0.25f), Round: false),
        [Skin.Fox] = new(new Color(0.95f, 0.45f, 0.12f), new Color(1f, 0.97f, 0.92f), new Color(0.2f, 0.12f, 0.08f), Round: false),
        [Skin.Panda] = new(new Color(0.97f, 0.97f, 0.95f), new Color(0.12f, 0.12f, 0.12f), new Color(0.12f, 0.12f, 0.12f), Round: true),
        [Skin.Pig] = new(new Color(1f, 0.68f, 0.74f), new Color(1f, 0.8f, 0.84f), new Color(1f, 0.55f, 0.64f), Round: false),
        [Skin.Penguin] = new(new Color(0.15f, 0.16f, 0.2f), new Color(0.98f, 0.98f, 0.98f), new Color(0.15f, 0.16f, 0.2f), Round: true),
        [Skin.Sheep] = new(new Color(0.98f, 0.97f, 0.93f), new Color(0.3f, 0.25f, 0.22f), new Color(0.3f, 0.25f, 0.22f), Round: true),
    };

    private static void RegisterCharacterBaskets()
    {
        // Skin.Cat gives the prefix followed by CatBasket. Each pass has its own skin and animal,
        // so a lambda that runs later still builds the right one.
        foreach (var (skin, animal) in Animals)
            Templates.Register(BasketPrefix + skin + "Basket", root =>
            {
                // The copy has to come before the character: it matches parts by child index, and
                // a child added earlier would shift them.
                var basket = CopyPlainBasket<BodyScript>(root);
                if (basket is null)
                {
                    Log.Error("\"" + BasketPrefix + skin + "Basket\" has no plain basket to copy");
                    return;
                }
                basket.animator = BuildCharacter(root.Transform, animal);
            });
    }

    private static Animator BuildCharacter(Transform root, Animal animal)
    {
        var body = Child(root, "Character");
        body.LocalPosition = new Vector3(0, -1.2f, CharacterDepth);
        Part(Child(body, "Torso"), SkinMeshes.Sphere, animal.Fur, new Vector3(0, 0, 0), new Vector3(4.6f, 5.2f, 3.6f));
        Part(Child(body, "Belly"), SkinMeshes.Sphere, animal.Belly, new Vector3(0, -0.3f, -1.5f), new Vector3(3f, 3.6f, 1f));

        // Skull, ears, eyes and nose hang on the head, so Look and Win move them together. The
        // position below is also the first and last key of Win's hop.
        var head = Child(body, "Head");
        head.LocalPosition = new Vector3(0, 4.3f, -0.4f);
        Part(Child(head, "Skull"), SkinMeshes.Sphere, animal.Fur, Vector3.Zero, new Vector3(3.6f, 3.3f, 3.2f));
        foreach (float side in new[] { -1f, 1f })
        {
            var ear = Part(Child(head, "Ear"), animal.Round ? SkinMeshes.Sphere : SkinMeshes.Cone, animal.Ears,
                animal.Round ? new Vector3(side * 1.35f, 1.35f, 0) : new Vector3(side * 1.05f, 1.1f, 0),
                animal.Round ? new Vector3(1.1f, 1.1f, 0.6f) : new Vector3(1f, 1.3f, 0.5f));
            // Part sets only position and scale, so the tilt is set here: +20 degrees on the left
            // and −20 on the right lean both tips outward.
            ear.Transform.LocalEulerAngles = new Vector3(0, 0, -side * 20);
            var eye = Child(head, side < 0 ? "Left eye" : "Right eye");
            eye.LocalPosition = new Vector3(side * 0.6f, 0.25f, -1.62f);
            eye.LocalScale = Vector3.One * 5;
            var sprite = eye.SceneObject.AddComponent<SpriteRenderer>();
            sprite.Sprite = FaceTextures.EyeFrames[0];
            // The iris is queued one later than the eye so that it is drawn over it. Its offset of
            // −0.01 counts in the eye's units, which the scale of 5 makes 0.05 in the head's.
            sprite.SharedMaterial = new Material("Sprite", eye.Name) { RenderQueue = TransparentQueue + 1 };
            var iris = Child(eye, "Iris");
            iris.LocalPosition = new Vector3(0, 0, -0.01f);
            var irisSprite = iris.SceneObject.AddComponent<SpriteRenderer>();
            irisSprite.Sprite = FaceTextures.Iris;
            irisSprite.SharedMaterial = new Material("Sprite", eye.Name + " iris") { RenderQueue = TransparentQueue + 2 };
        }
        Part(Child(head, "Nose"), SkinMeshes.Sphere, new Color(0.1f, 0.08f, 0.08f), new Vector3(0, -0.35f, -1.6f), new Vector3(0.45f, 0.32f, 0.3f));

        foreach (var (name, side) in new[] { ("Left arm", -1f), ("Right arm", 1f) })
        {
            var shoulder = Child(body, name);
            shoulder.LocalPosition = new Vector3(side * 2f, 1.4f, -0.6f);
            shoulder.LocalEulerAngles = new Vector3(0, 0, side * 35);
            Part(Child(shoulder, "Arm"), SkinMeshes.Cylinder, animal.Fur, Vector3.Zero, new Vector3(0.8f, 2.6f, 0.8f));
        }

        var animator = body.SceneObject.AddComponent<Animator>();
        animator.Controller = CharacterMoves();
        return animator;
    }

    /// <summary>Idling breathes, waving swings the right arm, looking turns the head, winning throws both arms up and hops.</summary>
    private static AnimatorController CharacterMoves()
    {
        // The first and last keys repeat the torso's built scale so that the loop closes without a
        // jump; a new torso size must be entered here too.
        var idle = new AnimationClip("Idle", loop: true)
            .AddScale("Torso", (0, new Vector3(4.6f, 5.2f, 3.6f)), (0.8f, new Vector3(4.75f, 5.05f, 3.7f)), (1.6f, new Vector3(4.6f, 5.2f, 3.6f)));
        var wave = new AnimationClip("Wave", loop: true)
            .AddRotation("Right arm", (0, new Vector3(0, 0, 150)), (0.25f, new Vector3(0, 0, 110)), (0.5f, new Vector3(0, 0, 150)));
        var look = new AnimationClip("Look", loop: true)
            .AddRotation("Head", (0, new Vector3(0, 0, 0)), (0.6f, new Vector3(0, 35, 8)), (1.2f, new Vector3(0, 0, 0)), (1.8f, new Vector3(0, -35, -8)), (2.4f, new Vector3(0, 0, 0)));
        var win = new AnimationClip("Win", loop: true)
            .AddRotation("Left arm", (0, new Vector3(0, 0, -160)), (0.3f, new Vector3(0, 0, -130)), (0.6f, new Vector3(0, 0, -160)))
            .AddRotation("Right arm", (0, new Vector3(0, 0, 160)), (0.3f, new Vector3(0, 0, 130)), (0.6f, new Vector3(0, 0, 160)))
            .AddPosition("Head", (0, new Vector3(0, 4.3f, -0.4f)), (0.3f, new Vector3(0, 4.8f, -0.4f)), (0.6f, new Vector3(0, 4.3f, -0.4f)));

        var controller = new AnimatorController("Character") { DefaultState = "Idle" };
        controller.AddBool("Waving").AddBool("Looking").AddBool("Winning");
        // Wave and Look are entered only from Idle and return there when their bool clears, so
        // changing from one to the other passes through Idle.
        var idling = controller.AddState("Idle", idle);
        idling.AddTransition("Wave").When("Waving", AnimatorConditionMode.If);
        idling.AddTransition("Look").When("Looking", AnimatorConditionMode.If);
        controller.AddState("Wave", wave).AddTransition("Idle").When("Waving", AnimatorConditionMode.IfNot);
        controller.AddState("Look", look).AddTransition("Idle").When("Looking", AnimatorConditionMode.IfNot);
        controller.AddState("Win", win);
        // Win can cut in on the other states, and no transition leads back out of it.
        controller.AddAnyStateTransition("Win").When("Winning", AnimatorConditionMode.If);
        return controller;
    }
}
