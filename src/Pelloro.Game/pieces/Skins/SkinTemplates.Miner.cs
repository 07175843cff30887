/*
 * Builds the miner that rides on the MinerBall and holds the groundwork shared by the custom
 * baskets. BuildMiner assembles the figure under the ball's root, gives it sounds and the state
 * machine from MinerMoves, and ties them to a MinerBallScript. RegisterBaskets registers the
 * custom baskets; each starts from CopyPlainBasket, which clones the plain basket and uses
 * Counterpart to find in the clone what the plain script pointed to. Part draws the coloured
 * pieces of the miner, the cart and the animals.
 */
using System.Numerics;

namespace Pelloro;

// The MinerBall's rider, its animations and sounds, and the mine cart it arrives in.
public static partial class SkinTemplates
{
    private static readonly Color SkinTone = new(1f, 0.8f, 0.62f);
    private static readonly Color Helmet = new(1f, 0.82f, 0.1f);
    private static readonly Color Trousers = new(0.22f, 0.28f, 0.5f);

    private static void BuildMiner(SceneObject root, BallScript ball, float size)
    {
        // Two nested pivots go to MinerBallScript as rotateZ and rotateY. The outer one carries
        // the ball's size, so the inner one's lift of 0.46 and scale of 0.55 are fractions of it.
        var rotateZ = Child(root.Transform, "Miner");
        rotateZ.LocalScale = Vector3.One * size;
        var rotateY = Child(rotateZ, "Turn");
        rotateY.LocalPosition = new Vector3(0, 0.46f, 0);
        rotateY.LocalScale = Vector3.One * 0.55f;

        // The clips turn this empty hip, not the mesh. The leg hangs below it by 0.42, the same as
        // its y scale, so it swings from the hip; the arms hang from their shoulders in the same
        // way by 0.34.
        var hipLeft = Child(rotateY, "Left leg");
        hipLeft.LocalPosition = new Vector3(-0.1f, 0.42f, 0);
        Part(Child(hipLeft, "Leg"), SkinMeshes.Cylinder, Trousers, new Vector3(0, -0.42f, 0), new Vector3(0.13f, 0.42f, 0.13f));
        var hipRight = Child(rotateY, "Right leg");
        hipRight.LocalPosition = new Vector3(0.1f, 0.42f, 0);
        Part(Child(hipRight, "Leg"), SkinMeshes.Cylinder, Trousers, new Vector3(0, -0.42f, 0), new Vector3(0.13f, 0.42f, 0.13f));

        var torso = Child(rotateY, "Torso");
        torso.LocalPosition = new Vector3(0, 0.68f, 0);
        torso.LocalScale = new Vector3(0.38f, 0.5f, 0.3f);
        // Drawn without Part because the shirt gets no fixed colour here: its renderer goes to
        // MinerBallScript as thisRenderer, with a material that no other part shares.
        var shirt = Draw(torso, SkinMeshes.Sphere, new Material("Standard", "Miner shirt"));
        shirt.SharedMaterial!.EnableKeyword(Material.EmissionKeyword);

        var shoulderLeft = Child(rotateY, "Left arm");
        shoulderLeft.LocalPosition = new Vector3(-0.2f, 0.84f, 0);
        Part(Child(shoulderLeft, "Arm"), SkinMeshes.Cylinder, SkinTone, new Vector3(0, -0.34f, 0), new Vector3(0.09f, 0.34f, 0.09f));
        var shoulderRight = Child(rotateY, "Right arm");
        shoulderRight.LocalPosition = new Vector3(0.2f, 0.84f, 0);
        Part(Child(shoulderRight, "Arm"), SkinMeshes.Cylinder, SkinTone, new Vector3(0, -0.34f, 0), new Vector3(0.09f, 0.34f, 0.09f));

        Part(Child(rotateY, "Head"), SkinMeshes.Sphere, SkinTone, new Vector3(0, 1.06f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        Part(Child(rotateY, "Helmet"), SkinMeshes.Sphere, Helmet, new Vector3(0, 1.14f, 0), new Vector3(0.34f, 0.2f, 0.34f));
        var lamp = Part(Child(rotateY, "Lamp"), SkinMeshes.Disc, new Color(1, 1, 0.8f), new Vector3(0, 1.16f, -0.175f), new Vector3(0.08f, 0.08f, 1));
        // Replaces the faint glow that Part has set with a strong one. Part makes a new material
        // on each call, so no other piece lights up.
        lamp.SharedMaterial!.SetColor(Material.EmissionColorProperty, new Color(1, 1, 0.7f));

        // Belongs on Turn, since the clips name its direct children: both legs and both arms.
        var animator = rotateY.SceneObject.AddComponent<Animator>();
        animator.Controller = MinerMoves();

        var sounds = rotateZ.SceneObject.AddComponent<MinerSoundScript>();
        sounds.sandStepClips = MinerSounds.Steps(MaterialType.soil);
        sounds.stoneStepClips = MinerSounds.Steps(MaterialType.stone);
        sounds.woodStepClips = MinerSounds.Steps(MaterialType.wood);
        sounds.metalStepClips = MinerSounds.Steps(MaterialType.metal);
        sounds.sandClips = MinerSounds.Bounces(MaterialType.soil);
        sounds.stoneClips = MinerSounds.Bounces(MaterialType.stone);
        sounds.woodClips = MinerSounds.Bounces(MaterialType.wood);
        sounds.metalClips = MinerSounds.Bounces(MaterialType.metal);
        sounds.sandLoop = MinerSounds.Slide(MaterialType.soil);
        sounds.stoneLoop = MinerSounds.Slide(MaterialType.stone);
        sounds.woodLoop = MinerSounds.Slide(MaterialType.wood);
        sounds.metalLoop = MinerSounds.Slide(MaterialType.metal);
        sounds.jumpClips = MinerSounds.Voice("jump", 300, 520, 0.25f);
        sounds.winClips = MinerSounds.Voice("win", 420, 700, 0.5f);
        sounds.giveUpClips = MinerSounds.Voice("give up", 380, 200, 0.45f);
        sounds.pushClips = MinerSounds.Voice("push", 250, 230, 0.3f);
        sounds.hurtClips = MinerSounds.Voice("hurt", 500, 260, 0.3f);
        sounds.drownClips = MinerSounds.Voice("drown", 320, 150, 0.6f);
        // Each foot, the voice, the bounces and the sliding have a source of their own; only the
        // sliding one loops.
        sounds.leftSource = hipLeft.SceneObject.AddComponent<AudioSource>();
        sounds.rightSource = hipRight.SceneObject.AddComponent<AudioSource>();
        sounds.voiceSource = torso.SceneObject.AddComponent<AudioSource>();
        sounds.bounceAudioSource = rotateZ.SceneObject.AddComponent<AudioSource>();
        var slide = rotateY.SceneObject.AddComponent<AudioSource>();
        slide.Loop = true;
        sounds.slideAudioSource = slide;

        var miner = root.AddComponent<MinerBallScript>();
        miner.thisRigidbody = root.GetComponent<Rigidbody>();
        miner.rotateZ = rotateZ;
        miner.rotateY = rotateY;
        miner.thisRenderer = shirt;
        miner.animator = animator;
        miner.minerSounds = sounds;
        miner.ball = ball;
        // Miner and sounds refer to each other, so this link has to wait until the miner exists.
        sounds.miner = miner;
    }

    /// <summary>Walking swings legs and arms, a jump tucks the legs, a crash and a fall lie flat, winning waves both arms.</summary>
    private static AnimatorController MinerMoves()
    {
        // Each arm swings against the leg on its own side: the left leg starts at 30 while the
        // left arm starts at −25, and both are reversed at 0.25.
        var walk = new AnimationClip("Walking", loop: true)
            .AddRotation("Left leg", (0, new Vector3(30, 0, 0)), (0.25f, new Vector3(-30, 0, 0)), (0.5f, new Vector3(30, 0, 0)))
            .AddRotation("Right leg", (0, new Vector3(-30, 0, 0)), (0.25f, new Vector3(30, 0, 0)), (0.5f, new Vector3(-30, 0, 0)))
            .AddRotation("Left arm", (0, new Vector3(-25, 0, 0)), (0.25f, new Vector3(25, 0, 0)), (0.5f, new Vector3(-25, 0, 0)))
            .AddRotation("Right arm", (0, new Vector3(25, 0, 0)), (0.25f, new Vector3(-25, 0, 0)), (0.5f, new Vector3(25, 0, 0)));
        // Equal keys at 0 and 0.3 hold a still pose for the length of the clip, after which
        // Jumping returns to Walking by exit time.
        var jump = new AnimationClip("Jumping")
            .AddRotation("Left leg", (0, new Vector3(-50, 0, 0)), (0.3f, new Vector3(-50, 0, 0)))
            .AddRotation("Right leg", (0, new Vector3(-40, 0, 0)), (0.3f, new Vector3(-40, 0, 0)))
            .AddRotation("Left arm", (0, new Vector3(0, 0, -150)), (0.3f, new Vector3(0, 0, -150)))
            .AddRotation("Right arm", (0, new Vector3(0, 0, 150)), (0.3f, new Vector3(0, 0, 150)));
        var win = new AnimationClip("Winning", loop: true)
            .AddRotation("Left arm", (0, new Vector3(0, 0, -160)), (0.3f, new Vector3(0, 0, -120)), (0.6f, new Vector3(0, 0, -160)))
            .AddRotation("Right arm", (0, new Vector3(0, 0, 160)), (0.3f, new Vector3(0, 0, 120)), (0.6f, new Vector3(0, 0, 160)));
        var down = new AnimationClip("Down")
            .AddRotation("Left leg", (0, new Vector3(80, 0, 0)), (0.3f, new Vector3(80, 0, 0)))
            .AddRotation("Right leg", (0, new Vector3(80, 0, 0)), (0.3f, new Vector3(80, 0, 0)));

        // Triggers start Jumping, Crashing and Winning from any state. Crashing goes on to Dead
        // once isDead is set, and both play the same clip, so the pose stays as it is.
        var controller = new AnimatorController("Miner") { DefaultState = "Walking" };
        controller.AddFloat("Speed").AddBool("isFalling").AddBool("isDead")
            .AddTrigger("startJumping").AddTrigger("startCrashing").AddTrigger("startWinning");
        controller.AddState("Walking", walk);
        controller.AddState("Jumping", jump).AddTransition("Walking").AfterExitTime();
        controller.AddState("Winning", win);
        controller.AddState("Crashing", down).AddTransition("Dead").When("isDead", AnimatorConditionMode.If);
        controller.AddState("Dead", down);
        controller.AddAnyStateTransition("Jumping").When("startJumping", AnimatorConditionMode.If);
        controller.AddAnyStateTransition("Crashing").When("startCrashing", AnimatorConditionMode.If);
        controller.AddAnyStateTransition("Winning").When("startWinning", AnimatorConditionMode.If);
        return controller;
    }

    /// <summary>
    /// Overwrites the object's position and scale but leaves its rotation to the caller. A fifth of
    /// the colour becomes the glow: trousers of (0.22, 0.28, 0.5) glow at (0.044, 0.056, 0.1).
    /// </summary>
    private static MeshRenderer Part(Transform at, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        at.LocalPosition = position;
        at.LocalScale = scale;
        var material = new Material("Standard", at.Name) { Color = color };
        material.EnableKeyword(Material.EmissionKeyword);
        material.SetColor(Material.EmissionColorProperty, color * 0.2f);
        return Draw(at, mesh, material);
    }

    /// <summary>The skins' own baskets, each the plain basket dressed for its ball.</summary>
    private static void RegisterBaskets()
    {
        RegisterCharacterBaskets();
        RegisterGlassCup();
        Templates.Register(BasketPrefix + Skin.MinerBall + "Basket", root =>
        {
            // The cart is built whether or not the copy worked, and has to follow it because the
            // copy relies on child indexes.
            var basket = CopyPlainBasket<MinerBallBasketScript>(root);
            var cart = Child(root.Transform, "Mine cart");
            // The cart's low front stands before the cup, so that the ball shows above its rim.
            Part(Child(cart, "Front"), Primitives.Box, new Color(0.45f, 0.3f, 0.16f), new Vector3(0, -1.5f, -2.75f), new Vector3(5f, 2f, 0.25f));
            Part(Child(cart, "Rail"), Primitives.Box, new Color(0.35f, 0.36f, 0.4f), new Vector3(0, -0.45f, -2.8f), new Vector3(5.2f, 0.22f, 0.3f));
            foreach (float x in new[] { -1.7f, 1.7f })
                Part(Child(cart, "Wheel"), SkinMeshes.Cylinder, new Color(0.2f, 0.2f, 0.22f), new Vector3(x, -2.6f, -2.95f), new Vector3(1.2f, 0.25f, 1.2f))
                    .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            if (basket is null)
                Log.Error("\"" + BasketPrefix + Skin.MinerBall + "Basket\" has no plain basket to copy");
        });
    }

    /// <summary>
    /// Copies the plain basket's parts under <paramref name="root"/> and gives it a basket behaviour of the skin's
    /// own kind with the plain one's settings; the parts' links to their basket point to the new behaviour.
    /// </summary>
    private static T? CopyPlainBasket<T>(SceneObject root) where T : BasketScript, new()
    {
        // The behaviour is added before the check, so without a plain template the root keeps a
        // bare T while the caller gets null.
        var plain = Templates.Load(BasketPrefix + "Basket");
        var basket = root.AddComponent<T>();
        if (plain is null)
            return null;
        root.Tag = plain.Tag;
        root.Layer = plain.Layer;
        root.Transform.LocalScale = plain.Transform.LocalScale;
        // Counterpart finds parts by child index, so the clones must keep the plain basket's order
        // and the root must have no children before this. Components on the plain root itself are
        // not cloned.
        foreach (var child in plain.Transform.Children)
            SceneObject.Instantiate(child.SceneObject, root.Transform);
        if (plain.GetComponent<BasketScript>() is { } source)
        {
            // The plain script's references lead into the template, so each is exchanged for its
            // match in the clone, or null where there is none.
            basket.thisRenderer = Counterpart(source.thisRenderer, plain, root);
            // A source on the plain root has an empty path, which leads to the new root. With no
            // AudioSource there to match, Counterpart gives null and CopySource adds one with the
            // same clip and volume.
            basket.audioSource = Counterpart(source.audioSource, plain, root) ?? CopySource(source.audioSource, root);
            basket.basketModelObject = Counterpart(source.basketModelObject?.Transform, plain, root)?.SceneObject;
            basket.target = Counterpart(source.target, plain, root);
        }
        foreach (var part in root.GetComponentsInChildren<BasketPart>(true))
            part.basket = basket;
        foreach (var funnel in root.GetComponentsInChildren<BasketForceScript>(true))
            funnel.basketScript = basket;
        // A basket copied without a funnel gets one here; it is handed the new basket directly, so
        // it does not need the loop above.
        if (root.GetComponentInChildren<BasketForceScript>(true) is null)
            BasketFunnelTemplate.Add(root, basket);
        return basket;
    }

    private static AudioSource? CopySource(AudioSource? source, SceneObject root)
    {
        if (source is null)
            return null;
        var copy = root.AddComponent<AudioSource>();
        copy.Clip = source.Clip;
        copy.Volume = source.Volume;
        return copy;
    }

    /// <summary>The component at the same place under <paramref name="copy"/> as <paramref name="original"/> sits under <paramref name="plain"/>.</summary>
    private static TComponent? Counterpart<TComponent>(TComponent? original, SceneObject plain, SceneObject copy) where TComponent : Component
    {
        if (original is null)
            return null;
        var path = new List<int>();
        // Climbs to the plain root and notes the child index at each level, so the path is stored
        // innermost first. An original outside the plain basket runs out of parents and gives
        // null.
        for (var t = original.Transform; t != plain.Transform; t = t.Parent!)
        {
            if (t.Parent is null)
                return null;
            path.Add(t.SiblingIndex);
        }
        var at = copy.Transform;
        // Reading backwards descends from the root: for the first child of the third child the
        // path is 0, 2, and the walk takes child 2, then child 0. An empty path stays on the root.
        for (int i = path.Count - 1; i >= 0; i--)
        {
            if (path[i] >= at.ChildCount)
                return null;
            at = at.GetChild(path[i]);
        }
        if (original is Transform)
            return at as TComponent;
        // An object can carry several components of one type, so the one at the same position in
        // the list is taken; if the clone has fewer, the result is null.
        int index = Array.IndexOf(original.SceneObject.GetComponents<TComponent>(), original);
        var candidates = at.SceneObject.GetComponents<TComponent>();
        return index >= 0 && index < candidates.Length ? candidates[index] : null;
    }
}
