/*
 * Lets a blob land in one of two ways that end in the same puddle. With raycast off it waits for
 * OnContactEnter; with raycast on its collider is a trigger and OnFrame probes ahead through
 * CastAhead. Either landing stores parent and localPos, sets shrinking and starts Shrink, which
 * settles, spreads and fades the model, then destroys the object. From then on OnFrame pins the
 * blob to its surface and OnLateFrame limits the scale it takes from there.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A blob of ice cream: it falls, sticks to the first surface facing up that it meets, spreads into a puddle, fades
/// and goes. A blob that never lands goes too: below the level, or after <see cref="MaxLifetime"/>.
/// </summary>
public class IceCreamDropScript : Behaviour, IContactHandler
{
    /// <summary>Seconds (real time) a blob lives at most, stuck or not.</summary>
    public const float MaxLifetime = 15f;

    /// <summary>How far below the level's lowest point a falling blob is given up.</summary>
    public const float BelowLevel = 10f;

    public Transform? model;
    public Rigidbody? thisRigidbody;
    public Collider? thisCollider;
    public Renderer? thisRenderer;
    public Transform? parent;
    public bool raycast;
    public int simulatedHitLayers = -1;
    public float size = 1;
    public float _alpha = 1;
    public float alpha;
    public Vector3 startScale = new(1.25f, 0.15f, 1.25f);
    public Vector3 endScale = new(1.5f, 0.05f, 3);
    public Vector3 scale;
    /// <summary>
    /// Landing place in the parent's space; restoring it each frame carries the puddle along with a
    /// moving surface.
    /// </summary>
    public Vector3 localPos;
    public float dropTime = 0.5f;
    public float scaleTime = 2;
    public float fadeTime = 5;
    public float minScale = 0.5f;
    public float maxScale = 1;
    public bool shrinking;

    private float _age;

    protected override void OnStart()
    {
        // A blob started with shrinking already set skips the setup below, so size, scale, alpha,
        // parent and localPos must hold their values beforehand; without a parent, OnFrame
        // destroys it.
        if (shrinking)
        {
            if (thisRenderer)
                StartRoutine(nameof(Shrink));
            else
                SceneObject.Destroy(SceneObject);
            return;
        }
        size = RandomSource.Range(minScale, maxScale);
        scale = Vector3.One;
        alpha = _alpha;
        if (thisRenderer?.Material is { } material)
        {
            var c = material.Color;
            c.a = alpha;
            material.Color = c;
        }
        // raycast has to be set before this runs: a trigger passes through surfaces without solid
        // contacts, which leaves the landing to CastAhead.
        if (thisCollider)
            thisCollider!.IsTrigger = raycast;
        if (model is not null)
            model.LocalScale = scale * size;
    }

    public void OnContactEnter(Contact contact)
    {
        if (raycast || shrinking || contact.Collider.SceneObject.Tag == "Untagged" || contact.ContactCount == 0)
            return;
        var point = contact.GetContact(0);
        var n = point.Normal;
        // With a unit normal this admits slopes up to about 45 degrees: 45 gives 0.707 and sticks,
        // 50 gives 0.643 and does not.
        if (n.Y <= 0.7f)
            return;
        // Moving the root drags the model along, so the model's world position is put back; Shrink
        // then eases away the offset this leaves.
        var modelAt = model?.Position;
        Transform.Position = point.Point + n * endScale.Y * size * 0.25f;
        if (model is not null && modelAt is { } at)
            model.Position = at;
        parent = contact.Collider.Transform;
        shrinking = true;
        Transform.LocalScale = Vector3.One;
        Transform.Rotation = GameMath.FromEuler(new Vector3(0, 0, VXMath.GetAngle(n.X, n.Y, false) + 90));
        Transform.SetParent(parent, keepWorld: true);
        localPos = Transform.LocalPosition;
        if (thisCollider)
            thisCollider!.IsTrigger = true;
        if (thisRigidbody)
            thisRigidbody!.IsKinematic = true;
        StartRoutine(nameof(Shrink));
    }

    protected override void OnFrame()
    {
        _age += Time.UnscaledFrameTime;
        // Age counts falling and puddle time together. The default phases take 0.5 + 2 + 5 = 7.5
        // seconds; much longer ones would be cut off by MaxLifetime.
        if (_age > MaxLifetime || (!shrinking && BelowTheLevel()) || (shrinking && (parent is null || parent.IsDestroyed)))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (shrinking)
        {
            // OnLateFrame may have moved the blob under the obstacles' parent, so it rejoins its
            // surface before localPos, which is relative to that surface, is applied.
            Transform.SetParent(parent, keepWorld: true);
            Transform.LocalPosition = localPos;
            return;
        }
        if (raycast && thisRigidbody)
            CastAhead();
    }

    protected override void OnLateFrame()
    {
        if (!shrinking)
            return;
        // Above 1.1 in x or y the blob leaves the surface's hierarchy and takes a local scale of
        // one; the parent field is kept, so the next OnFrame reattaches it.
        var s = Transform.LossyScale;
        if (s.X <= 1.1f && s.Y <= 1.1f)
            return;
        Transform.SetParent(GameManager.instance?.obstaclesParent?.Transform, keepWorld: true);
        Transform.LocalScale = Vector3.One;
    }

    public IEnumerator Shrink()
    {
        float elapsed = 0;
        var start = model?.LocalPosition ?? Vector3.Zero;
        var source = scale;
        while (elapsed < dropTime)
        {
            if (model is not null)
            {
                model.LocalPosition = VXLerp.EaseOutCubic(start, Vector3.Zero, elapsed, dropTime) * size;
                scale = VXLerp.EaseInCubic(source, startScale, elapsed, dropTime);
                model.LocalScale = scale * size;
            }
            yield return null;
            elapsed = MathF.Min(dropTime, elapsed + Time.UnscaledFrameTime);
        }
        // A scaleTime of zero skips the spreading, and the puddle fades at about startScale.
        if (scaleTime > 0)
        {
            elapsed = 0;
            while (elapsed < scaleTime)
            {
                scale = VXLerp.EaseOutCubic(startScale, endScale, elapsed, scaleTime);
                if (model is not null)
                    model.LocalScale = scale * size;
                yield return null;
                elapsed = MathF.Min(scaleTime, elapsed + Time.UnscaledFrameTime);
            }
        }
        if (!thisRenderer)
        {
            SceneObject.Destroy(SceneObject);
            yield break;
        }
        float startAlpha = alpha;
        var color = thisRenderer!.Material?.Color ?? Color.White;
        elapsed = 0;
        while (elapsed < fadeTime)
        {
            alpha = VXLerp.EaseInCubic(startAlpha, 0, elapsed, fadeTime);
            if (thisRenderer && thisRenderer!.Material is { } material)
                material.Color = new Color(color.r, color.g, color.b, alpha);
            yield return null;
            elapsed = MathF.Min(fadeTime, elapsed + Time.UnscaledFrameTime);
        }
        SceneObject.Destroy(SceneObject);
    }

    // A blob at rest or frozen has no direction to look along; only a moving one casts.
    private void CastAhead()
    {
        var v = thisRigidbody!.Velocity;
        float speed = v.Length();
        if (speed < 1e-4f || thisRigidbody.IsKinematic || size <= 0)
            return;
        // From a blob's length back along its flight, so that a blob dropped onto a surface it already touches still
        // finds it; blobs (this one among them) are no surface to stick to.
        var direction = v / speed;
        RaycastHit? found = null;
        // The ray starts one size behind the blob and is three long, so it reaches two ahead: size
        // 0.5 covers 0.5 back to 1 ahead. Comparing distances picks the nearest hit whatever order
        // they come in.
        foreach (var candidate in Physics.RaycastAll(Transform.Position - direction * size, direction, size * 3, simulatedHitLayers))
            if (candidate.Collider.GetComponent<IceCreamDropScript>() is null && (found is null || candidate.Distance < found.Value.Distance))
                found = candidate;
        // If the nearest hit is too steep the blob falls on and looks again next frame, even with
        // flatter ground behind it. The 0.3 limit takes slopes up to about 72 degrees.
        if (found is not { } hit || hit.Normal.Y <= 0.3f)
            return;
        var n = hit.Normal;
        SceneObject.Destroy(thisRigidbody);
        thisRigidbody = null;
        if (thisCollider)
            SceneObject.Destroy(thisCollider);
        thisCollider = null;
        parent = hit.Transform;
        var worldScale = Transform.LossyScale;
        Transform.SetParent(parent, keepWorld: true);
        Transform.LocalScale = worldScale;
        var modelAt = model?.Position;
        Transform.Position = hit.Point + n * endScale.Y * size * 0.25f;
        if (model is not null && modelAt is { } at)
            model.Position = at;
        Transform.Rotation = GameMath.FromEuler(new Vector3(-90 - VXMath.GetAngle(n.Z, n.Y, false), 0, VXMath.GetAngle(n.X, n.Y, false) - 90));
        localPos = Transform.LocalPosition;
        shrinking = true;
        StartRoutine(nameof(Shrink));
    }

    /// <summary>
    /// False without a GameManager, which leaves MaxLifetime to remove a blob that never lands. A
    /// lowest point of -20 puts the limit at -30.
    /// </summary>
    private bool BelowTheLevel() =>
        GameManager.instance is { } game && Transform.Position.Y < game.levelBounds.Min.Y - BelowLevel;
}
