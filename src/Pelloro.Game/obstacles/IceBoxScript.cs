using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A block of ice. A hard enough hit or bomb push shatters it into shards; touching something that burns melts it
/// one unit of its start area per contact report until it is gone. It lives in the board's 3D world with the
/// bodies that hit it, so it reads their 3D contacts.
/// </summary>
public class IceBoxScript : Behaviour, IContactHandler
{
    /// <summary>A bomb push stronger than this shatters the block.</summary>
    public const float BombShatterForce = 16f;

    /// <summary>Less of the block than this is gone.</summary>
    public const float GoneSize = 0.1f;

    private const float MeltTime = 1f;

    public Rigidbody? rigidBody;
    public float size;
    public float startSize;
    public Vector3 scale;

    /// <summary>Shattered or melted away: the block breaks once, whatever reaches it afterwards.</summary>
    public bool broken;

    /// <summary>The hit speed above which a surface of that tag shatters the block; null for what never does.</summary>
    public static float? ShatterSpeed(string tag) => tag switch
    {
        "splitter" or "water" or "balloon" or "ball" => null,
        "soil" => 50,
        "stone" or "bumper" or "arc" or "wall" => 10,
        _ => 20,
    };

    protected override void OnStart()
    {
        scale = Transform.LocalScale;
        startSize = scale.X * scale.Y;
        size = startSize;
        rigidBody = GetComponent<Rigidbody>();
    }

    public void OnContactEnter(Contact contact)
    {
        if (ShatterSpeed(contact.Collider.SceneObject.Tag) is not { } threshold)
            return;
        var v = contact.RelativeVelocity;
        if (v.Length() > threshold)
            Shatter(contact.Collider.Transform.Position, new Vector2(v.X, v.Y));
    }

    public void OnContactStay(Contact contact)
    {
        if (contact.Collider.GetComponent<FlamablePartScript>()?.flamableScript is { fireState: FireState.burning })
            Melt();
    }

    /// <summary>
    /// The push of an exploding bomb. The obstacle base already pushes the block's body with the same force, so the
    /// push is given here only to a body the base does not push.
    /// </summary>
    public void BombDidExplode(BombScript bomb)
    {
        var force = BombPush.Force(Transform.Position - bomb.Transform.Position, bomb.scale);
        if (rigidBody && GetComponent<ObstacleScript>()?.rigidBody != rigidBody)
            rigidBody!.AddForce(force, ForceMode.Impulse);
        if (force.Length() > BombShatterForce)
            Shatter(bomb.Transform.Position, new Vector2(force.X, force.Y));
    }

    /// <summary>Breaks the block into shards flying from <paramref name="pos"/> with <paramref name="force"/>; once.</summary>
    public void Shatter(Vector3 pos, Vector2 force)
    {
        if (broken)
            return;
        Hide();
        if (PrefabManager.instance?.getPrefab("IceSplitter") is { } shards)
            SceneObject.Instantiate(shards, Transform.Position, Quaternion.Identity).GetComponent<SplitterScript>()?.InitIce(Transform, pos, force);
    }

    /// <summary>One step of melting: a unit of size less, eased in over a second.</summary>
    public void Melt()
    {
        if (broken)
            return;
        StopRoutine(nameof(Melt_CR));
        StartRoutine(nameof(Melt_CR));
    }

    public IEnumerator Melt_CR()
    {
        size = MathF.Max(0, size - 1);
        if (size < GoneSize)
            Hide();
        float factor = startSize > 0 ? size / startSize : 0;
        var target = new Vector3(scale.X * factor, scale.Y * factor, scale.Z);
        var start = Transform.LocalScale;
        float elapsed = 0;
        while (elapsed < MeltTime)
        {
            Transform.LocalScale = VXLerp.EaseOutCubic(start, target, elapsed, MeltTime);
            yield return null;
            elapsed = MathF.Min(MeltTime, elapsed + Time.FrameTime);
        }
    }

    /// <summary>
    /// Out of play: the block and its parts move to the layer "hidden", and since nothing else keeps that layer
    /// from being drawn or met, its renderers and colliders switch off. The object itself stays.
    /// </summary>
    private void Hide()
    {
        broken = true;
        int hidden = Layers.NameToLayer("hidden");
        foreach (var part in SceneObject.GetComponentsInChildren<Transform>(true))
            part.SceneObject.Layer = hidden;
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>(true))
            renderer.Enabled = false;
        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>(true))
            collider.Enabled = false;
    }
}
