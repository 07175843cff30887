using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A drop of water: a small body tagged "water" that stretches with its speed and trails a tail. Fire consumes
/// it; balls inside water are dragged along by it. Worn by a ball or mini ball it takes the wearer's colour and
/// makes the wearer squish when it hits something (its <see cref="WaterDropHit"/> reports the hits; a hole's drops
/// wear nothing and listen to no contacts, which keeps a pool of them cheap). A worn drop may sit deeper in its
/// wearer's look than right under it: a mini ball wears the look it borrowed from a ball.
/// </summary>
public class WaterDropScript : Behaviour
{
    public Transform[] tail = [];
    public Transform? scaleObject;
    public bool paused;
    public PausedMotion pausedMotion;
    public List<Vector3> posList = new();
    public Rigidbody? thisRigidbody;
    public MiniBallScript? miniBall;
    public BallScript? ball;
    public Color color = Color.White;

    protected override void OnStart() => StartRoutine(SetUp());

    private IEnumerator SetUp()
    {
        yield return Wait.EndOfFrame;
        if (Transform.Parent is not { } parent)
            yield break;
        parent.SceneObject.Layer = Layers.NameToLayer("Water");
        miniBall = parent.SceneObject.GetComponentInParent<MiniBallScript>();
        if (miniBall is not null)
        {
            thisRigidbody = miniBall.thisRigidbody;
            color = miniBall.color;
        }
        else if (ball)
            color = ball!.color;
        posList.Clear();
        foreach (var piece in tail)
        {
            piece.Position = Transform.Position;
            posList.Add(piece.Position);
            if (piece.SceneObject.GetComponent<MeshRenderer>() is { } mesh && mesh.Material is { } material)
            {
                material.SetColor(Material.ColorProperty, color);
                material.SetColor("_AmbientColor", color * 1.25f);
                material.SetColor("_RimColor", color * 0.75f);
            }
            else if (piece.SceneObject.GetComponent<SpriteRenderer>() is { } sprite)
                sprite.Color = color;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (paused)
            return;
        if (thisRigidbody && scaleObject is not null)
        {
            float k = VXMath.ProgressInIntervall(MathF.Abs(thisRigidbody!.Velocity.X), 0, 10);
            scaleObject.LocalScale = new Vector3(1, 0.95f, 1) * VXLerp.EaseInCubic(1.1f, 1, k, 1);
        }
        posList.Add(Transform.Position);
        if (posList.Count > tail.Length)
            posList.RemoveAt(0);
        for (int i = 0; i < posList.Count && i < tail.Length; i++)
            tail[i].Position = posList[i];
    }

    /// <summary>
    /// Stops the drop. A drop worn by a ball only stops moving its water: the ball pauses and resumes its own body, and
    /// resuming it a second time here would give it back the standstill saved after the ball had stopped it.
    /// </summary>
    public void Pause()
    {
        if (!thisRigidbody)
            return;
        if (paused)
        {
            Log.Info("already paused");
            return;
        }
        if (ball)
        {
            paused = true;
            return;
        }
        pausedMotion.Pause(thisRigidbody!);
        paused = true;
    }

    public void Resume()
    {
        if (!thisRigidbody || !paused)
            return;
        paused = false;
        if (ball)
            return;
        pausedMotion.Resume(thisRigidbody!, kinematic: false);
    }

    /// <summary>The wearer squishes; the force is not used.</summary>
    public void Squish(Vector3 force)
    {
        if (ball)
            ball!.StartRoutine("Squish_CR", 10f);
        if (miniBall)
            miniBall!.StartRoutine("Squish_CR", 10f);
    }
}
