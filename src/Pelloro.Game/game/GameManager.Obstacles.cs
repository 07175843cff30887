/*
 * Turns level records into scene objects. SetupObstacle instantiates the season's template, places
 * it, hands the record to its ObstacleScript and enters it in levelObjects and levelBounds;
 * ApplyKindRules then sizes, weighs and textures it by type, passing hinged kinds and menu buttons
 * to their own methods. A caller prepares obstaclesParent, levelObjects and levelBounds first, as
 * BuildMenuBoard does. Texture offsets come from the shared VXRandom sequence, so the order of
 * records and the number of draws per object decide how later objects look.
 */
using System.Numerics;

namespace Pelloro;

public partial class GameManager
{
    private const string MainTex = Material.MainTextureProperty;

    /// <summary>Builds one level object from its record under the obstacles parent; null when nothing was made.</summary>
    public SceneObject? SetupObstacle(int i, Obstacle obstacle, float dz, float padding, float main_dy)
    {
        string kind = obstacle.type.ToString();
        string templateName = kind;
        // In the China app one template stands in for two logo records: Logo_pel takes the other
        // template and has its X set to 20 before the position is read below, while Logo_oro
        // builds nothing and returns null.
        if (IsChinaApp())
        {
            if (obstacle.type == ObstacleType.Logo_pel)
            {
                templateName = ObstacleTemplates.LogoChinaTemplate;
                obstacle.pos.X = 20;
            }
            else if (obstacle.type == ObstacleType.Logo_oro)
            {
                return null;
            }
        }
        // The season is part of the prefab's path, so it has to be set (SetupTheme does it) before
        // a level is built. A missing PrefabManager and a missing prefab both end in null here,
        // before anything is parented or listed.
        var template = PrefabManager.instance?.getPrefab(season + "/" + templateName);
        if (template == null)
        {
            Log.Warning("prefab not found:" + kind);
            return null;
        }
        var obj = SceneObject.Instantiate(template);
        obj.Name = kind + "_" + i;
        obj.Transform.SetParent(obstaclesParent?.Transform);
        // The dz shift lasts only for kinds that ApplyKindRules leaves in place, such as walls and
        // boxes; balls, pegs, stars and hinged kinds get a new position there with a fixed Z.
        obj.Transform.Position = new Vector3(obstacle.pos.X, obstacle.pos.Y, 4 + dz);
        obj.Transform.Rotation = GameMath.FromEuler(new Vector3(0, 0, obstacle.rotation));
        // Setup runs before ApplyKindRules, so the script receives the record before its sizes are
        // raised or clamped, and SetupHeavyButton reads the script's index after Setup has run.
        var script = obj.GetComponent<ObstacleScript>();
        if (script != null)
            script.Setup(obstacle, i);
        else
            Log.Warning("obstacle not found!");
        levelObjects?.Add(obj);
        // The bounds take in the position as a point, not the object's size, and before
        // ApplyKindRules can move it: a trapdoor counts by its hinge, not by its centre.
        levelBounds.Encapsulate(obj.Transform.Position);
        if (LevelEditor.instance is { levelEditorEnabled: true } editor && editor.selectedObstacle == obstacle)
            script?.editorHandle?.Select();
        // A record of version 2 or later raises the update flag unless its type is listed here,
        // but the object is still built. A Wall of version 3 gives "Wall v3"; a later record of
        // this sort overwrites that text.
        if (obstacle.version >= 2 && obstacle.type is not (ObstacleType.CutHole or ObstacleType.Logo_pel or ObstacleType.Logo_oro
                or ObstacleType.Helix or ObstacleType.HeavyButton or ObstacleType.BigPack))
        {
            updateRequired = true;
            updateInfo = kind + " v" + obstacle.version;
        }
        ApplyKindRules(obj, obstacle, i, main_dy);
        return obj;
    }

    /// <summary>
    /// Types without a case keep the transform SetupObstacle gave them. Minimum sizes are written
    /// back into the record's fields first, so that the mesh, scale and mass worked out after them
    /// agree.
    /// </summary>
    private void ApplyKindRules(SceneObject obj, Obstacle obstacle, int i, float main_dy)
    {
        var t = obj.Transform;
        var pos = obstacle.pos;
        switch (obstacle.type)
        {
            case ObstacleType.Wall:
                // The texture scale follows the length so that the blocks keep their size: length
                // 16 gives 16 * 0.0625 = 1, length 32 gives 2.
                t.LocalScale = new Vector3(obstacle.length, 1, 1);
                // On the wall's own material: walls of other lengths keep their own blocks.
                if (RendererOf(obj)?.Material is { } wallMaterial)
                    wallMaterial.SetTextureScale(MainTex, new Vector2(obstacle.length * 0.0625f, 1));
                break;
            case ObstacleType.WoodBox:
                {
                    // Sides below 1 become 1, so a record with zero sizes still gives a box with
                    // volume. A 6 by 2 box gets depth 6, the longer side up to 8, and mass (6 + 2)
                    // * 0.42 * 0.5 = 1.68.
                    obstacle.length = MathF.Max(obstacle.length, 1);
                    obstacle.height = MathF.Max(obstacle.height, 1);
                    float depth = MathF.Min(8, MathF.Max(obstacle.length, obstacle.height));
                    if (obj.GetComponent<BoxMeshScript>() is { } box)
                        box.Setup(obstacle.length, obstacle.height, depth);
                    else
                        t.LocalScale = new Vector3(obstacle.length, obstacle.height, depth);
                    SetMass(obj, (obstacle.length + obstacle.height) * 0.42f * 0.5f);
                    break;
                }
            case ObstacleType.MetalBall or ObstacleType.StoneBall or ObstacleType.WoodBall or ObstacleType.FireBall or ObstacleType.MiniBall:
                {
                    t.Position = new Vector3(pos.X, pos.Y, 4);
                    // The radius is held between 0.5 and 4, so a record of 6 is built as 4 with
                    // scale 8. At radius 2 a MetalBall gets mass 1.43 and the other balls 2.86.
                    obstacle.ballRadius = MathF.Min(4, MathF.Max(0.5f, obstacle.ballRadius));
                    float r = obstacle.ballRadius;
                    t.LocalScale = new Vector3(2 * r);
                    SetMass(obj, obstacle.type == ObstacleType.MetalBall ? r * 0.715f : r * 1.43f);
                    obj.GetComponent<MiniBallScript>()?.Setup();
                    break;
                }
            case ObstacleType.WoodBoard or ObstacleType.MetalBoard or ObstacleType.FireBoard:
                t.LocalScale = new Vector3(obstacle.length, 1, 1);
                BoardTexture(RendererOf(obj)?.Material, obstacle.length);
                break;
            case ObstacleType.Trapdoor:
                SetupTrapdoor(obj, obstacle);
                break;
            case ObstacleType.Peg or ObstacleType.Glue or ObstacleType.Coin:
                t.Position = new Vector3(pos.X, pos.Y, 4);
                break;
            case ObstacleType.Bomb:
                {
                    t.Position = new Vector3(pos.X, pos.Y, 2);
                    float r = MathF.Max(0.5f, obstacle.ballRadius);
                    t.LocalScale = new Vector3(2 * r);
                    SetMass(obj, obstacle.ballRadius * 1.2f);
                    break;
                }
            case ObstacleType.Star:
                t.Position = new Vector3(pos.X, pos.Y, -0.2f);
                break;
            case ObstacleType.HeavyButton:
                SetupHeavyButton(obj, obstacle, i, main_dy);
                break;
            case ObstacleType.SeeSaw:
                SetupSeeSaw(obj, obstacle);
                break;
            case ObstacleType.Turbine or ObstacleType.Bumper or ObstacleType.Shredder:
                t.Position = new Vector3(pos.X, pos.Y, 4);
                t.Rotation = GameMath.FromEuler(new Vector3(0, 0, obstacle.rotation));
                break;
            case ObstacleType.Cross:
                SetupCross(obj, obstacle, 2, new Vector3(obstacle.length, 1, 1));
                break;
            case ObstacleType.Cog:
                SetupCross(obj, obstacle, 4, new Vector3(obstacle.length, 0.7f, 0.5f));
                break;
            case ObstacleType.StoneBox or ObstacleType.MetalBox:
                {
                    // StoneBox mass grows with the square of the length, MetalBox mass in
                    // proportion to it: at length 3 they are 1.98 and 2.4, at length 6 they are
                    // 7.92 and 4.8.
                    obstacle.length = MathF.Max(obstacle.length, 1);
                    if (obj.GetComponent<BoxMeshScript>() is { } box)
                        box.Setup(obstacle.length, obstacle.height, 0);
                    else
                        t.LocalScale = new Vector3(obstacle.length, obstacle.length, MathF.Min(8, obstacle.length));
                    SetMass(obj, obstacle.type == ObstacleType.StoneBox ? obstacle.length * (obstacle.length * 0.22f) : obstacle.length * 2 * 0.8f * 0.5f);
                    // Drawn before the material is looked up, so a box without a renderer still
                    // uses its number and the objects after it keep theirs.
                    float offset = VXRandom.Value(1);
                    if (RendererOf(obj)?.Material is { } material)
                        material.SetTextureOffset(MainTex, new Vector2(offset, 0));
                    break;
                }
            case ObstacleType.ArcWall:
                if (RendererOf(obj)?.Material is { } arcMaterial)
                    arcMaterial.SetTextureScale(MainTex, new Vector2(obstacle.length * 0.0625f, 1));
                // An ArcWall's length is an angle in degrees, and the script takes radians: 90
                // becomes about 1.571.
                obj.GetComponent<ArcWallScript>()?.Setup(obstacle.radius, obstacle.length * 3.1415927f / 180);
                break;
            case ObstacleType.PowerUp:
                // The record's rotation, applied in SetupObstacle, is undone here: a power-up
                // stands upright whatever its record says. Its time is multiplied by 60 and
                // rounded with ties to even, so 2.5 gives 150 and 0.375 (22.5) gives 22.
                t.Rotation = Quaternion.Identity;
                obj.GetComponent<PowerUpScript>()?.Setup(obstacle.power, (int)MathF.Round(obstacle.time * 60, MidpointRounding.ToEven));
                break;
            case ObstacleType.Balloon:
                {
                    t.Position = new Vector3(pos.X, pos.Y, 4);
                    float r = MathF.Max(0.5f, obstacle.ballRadius);
                    t.LocalScale = new Vector3(2 * r);
                    break;
                }
            case ObstacleType.TreeLog:
                {
                    obstacle.length = MathF.Max(obstacle.length, 1);
                    obstacle.height = MathF.Max(obstacle.height, 1);
                    // Depth follows the length alone, up to 8. A log 6 long and 2 high gets depth
                    // 6 and mass (6 + 2) * 0.3 * 0.5 = 1.2.
                    float depth = MathF.Min(8, obstacle.length);
                    if (obj.GetComponent<TreeLogMeshScript>() is { } log)
                        log.Setup(obstacle.length, obstacle.height, depth);
                    else
                        t.LocalScale = new Vector3(obstacle.length, obstacle.height, depth);
                    SetMass(obj, (obstacle.length + obstacle.height) * 0.3f * 0.5f);
                    break;
                }
            case ObstacleType.BigPack:
                obj.GetComponent<BigPackScript>()?.Setup(obstacle.length, obstacle.height, physicsPaused, obstacle.childType);
                break;
            case ObstacleType.Glass:
                t.Position = new Vector3(pos.X, pos.Y, 4);
                // Length 4 stands for scale 1, so length 8 doubles the object on all three axes.
                // The scale is in place before Setup runs.
                t.LocalScale = new Vector3(obstacle.length / 4);
                obj.GetComponent<GlassScript>()?.Setup();
                break;
            case ObstacleType.FlowerPot:
                t.Position = new Vector3(pos.X, pos.Y, 4);
                t.LocalScale = new Vector3(obstacle.length / 4);
                obj.GetComponent<FillContainerScript>()?.Setup();
                break;
        }
    }

    /// <summary>
    /// Null when no renderer is found; callers then skip the texture but still spend their random
    /// draw.
    /// </summary>
    private static Renderer? RendererOf(SceneObject obj) => obj.GetComponentInChildren<Renderer>(true);

    /// <summary>
    /// Does nothing for an object without a 3D Rigidbody. Seesaws, crosses and cogs turn on a
    /// Rigidbody2D and take their mass from the record in their own methods.
    /// </summary>
    private static void SetMass(SceneObject obj, float mass)
    {
        if (obj.GetComponent<Rigidbody>() is { } body)
            body.Mass = mass;
    }

    // A board's grain: tiled along its length and shifted by one seeded draw, so every build of a level looks the same.
    private static void BoardTexture(Material? material, float length)
    {
        // The draw precedes the null check, so a board without a material uses up one number like
        // any other. Callers that leave before reaching this method must make the draw themselves.
        float offset = VXRandom.Value(1);
        if (material == null)
            return;
        material.SetTextureScale(MainTex, new Vector2(length * 0.025f, 1));
        material.SetTextureOffset(MainTex, new Vector2(0, offset));
    }

    // The hinge point is the record's position: the board spans from it along its rotation and turns about it.
    private static void SetupTrapdoor(SceneObject obj, Obstacle obstacle)
    {
        var hinge = new Vector3(obstacle.pos.X, obstacle.pos.Y, 4);
        var u = new Vector3(VXMath.Cos(obstacle.rotation), VXMath.Sin(obstacle.rotation), 0);
        // With the hinge at (10, 5), rotation 0 and length 6, the centre lies at (13, 5).
        var centre = hinge + u * obstacle.length * 0.5f;
        obj.Transform.Position = centre;
        var door = obj.GetComponent<TrapDoorScript>()?.door;
        if (door == null)
        {
            // Stands in for the draw BoardTexture would have made, keeping the sequence in step
            // for later objects.
            VXRandom.Value(1);
            return;
        }
        door.Transform.LocalScale = new Vector3(obstacle.length, 1, 1);
        door.Transform.Rotation = GameMath.FromEuler(new Vector3(0, 0, obstacle.rotation));
        door.Transform.LocalPosition = Vector3.Zero;
        BoardTexture(RendererOf(door)?.Material, obstacle.length);
        if (door.GetComponent<HingeJoint2D>() is { } joint)
        {
            // The anchor is in the door's own space, before its scale: -0.5 is the hinge end at
            // any length. In the example above, -0.5 * 6 = -3 leads from the centre at 13 back to
            // the hinge at 10.
            joint.Anchor = new Vector2(-0.5f, 0);
            joint.ConnectedAnchor = new Vector2(hinge.X, hinge.Y);
        }
    }

    private static void SetupSeeSaw(SceneObject obj, Obstacle obstacle)
    {
        var pivot = new Vector3(obstacle.pos.X, obstacle.pos.Y, 4);
        // The offset is the pivot's place along the board as a fraction, 0.5 being the middle.
        // Length 8 and offset 0.75 give d = 2: the board's centre sits 2 units back from the
        // pivot, and the anchor 0.25 * 8 = 2 leads forward to it again.
        float d = obstacle.length * (obstacle.offset - 0.5f);
        obj.Transform.Position = pivot;
        var door = obj.GetComponent<TrapDoorScript>()?.door;
        if (door == null)
        {
            VXRandom.Value(1);
            return;
        }
        door.Transform.LocalScale = new Vector3(obstacle.length, 1, 1);
        door.Transform.Rotation = GameMath.FromEuler(new Vector3(0, 0, obstacle.rotation));
        // The parent already has the record's rotation from SetupObstacle, so this local shift
        // runs along the tilted board. Changing it without the joint's anchor would pull the board
        // off its pivot.
        door.Transform.LocalPosition = new Vector3(-d, 0, 0);
        BoardTexture(RendererOf(door)?.Material, obstacle.length);
        if (door.GetComponent<Rigidbody2D>() is { } body)
            body.Mass = obstacle.mass;
        if (door.GetComponent<HingeJoint2D>() is { } joint)
        {
            joint.Anchor = new Vector2(obstacle.offset - 0.5f, 0);
            joint.ConnectedAnchor = new Vector2(pivot.X, pivot.Y);
        }
    }

    /// <summary>
    /// Builds the Cross with two arms and the Cog with four. The arms are the door's first
    /// children, in order, so the template's child order matters.
    /// </summary>
    private static void SetupCross(SceneObject obj, Obstacle obstacle, int arms, Vector3 armScale)
    {
        var pivot = new Vector3(obstacle.pos.X, obstacle.pos.Y, 4);
        obj.Transform.Position = pivot;
        var door = obj.GetComponent<TrapDoorScript>()?.door;
        if (door == null)
        {
            // One draw per arm, as many as the texture loop below would have made.
            for (int a = 0; a < arms; a++)
                VXRandom.Value(1);
            return;
        }
        door.Transform.Rotation = GameMath.FromEuler(new Vector3(0, 0, obstacle.rotation));
        var dt = door.Transform;
        for (int a = 0; a < arms && a < dt.ChildCount; a++)
            dt.GetChild(a).LocalScale = armScale;
        // The Cog's fifth child is no arm: it is scaled to 0.4 of the length both ways, so length
        // 5 gives 2.
        if (arms == 4 && dt.ChildCount > 4)
            dt.GetChild(4).LocalScale = new Vector3(0.4f * obstacle.length, 0.4f * obstacle.length, 1);
        // Counts arms, not children: a template with too few children passes null for the rest,
        // and BoardTexture still draws for them.
        for (int a = 0; a < arms; a++)
            BoardTexture(a < dt.ChildCount ? RendererOf(dt.GetChild(a).SceneObject)?.Material : null, obstacle.length);
        if (door.GetComponent<Rigidbody2D>() is { } body)
            body.Mass = obstacle.mass;
        if (door.GetComponent<HingeJoint2D>() is { } joint)
            joint.ConnectedAnchor = new Vector2(pivot.X, pivot.Y);
    }

    /// <summary>
    /// Shows, hides and places a menu button. The two checks on i come first and leave a hidden
    /// button where SetupObstacle put it.
    /// </summary>
    private void SetupHeavyButton(SceneObject obj, Obstacle obstacle, int i, float main_dy)
    {
        if (i == 4)
        {
            bool shown = playerData.score >= GameGlobals.showInsaneLimit;
            obj.SetActive(shown);
            if (!shown)
                return;
        }
        if (i == 2 && IsChinaApp())
        {
            obj.SetActive(false);
            return;
        }
        float aspect = Camera.Main?.Aspect ?? 0.5625f;
        // Screens narrower than 9:16 get larger buttons: aspect 0.45 gives 0.5625 / 0.45 = 1.25,
        // while wider ones stay at 1. Without a main camera the scale is 1 as well.
        float s = MathF.Max(0.5625f / aspect, 1);
        float x, y;
        // A positive length means the record holds its own place, shifted by main_dy; otherwise
        // the menu supplies the place for the button's index.
        if (obstacle.length > 0)
        {
            x = obstacle.pos.X;
            y = obstacle.pos.Y + main_dy;
        }
        else
        {
            var p = MainView.instance?.GetButtonPos(obj.GetComponent<ObstacleScript>()?.index ?? i) ?? Vector3.Zero;
            x = p.X;
            y = p.Y;
            // A button the menu places outside 2.3 to 37.7 is hidden, and its body made kinematic
            // so that physics does not move it. Without a MainView the position is zero, which
            // falls in this case too.
            if (x > 37.7f || x < 2.3f)
            {
                if (obj.GetComponent<Rigidbody>() is { } body)
                    body.IsKinematic = true;
                obj.SetActive(false);
            }
        }
        obj.Transform.Position = new Vector3(x, y, 2.9f);
        obj.Transform.LocalScale = new Vector3(s, s, 1);
    }
}
