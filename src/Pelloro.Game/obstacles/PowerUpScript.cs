using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>A floating power-up that shows the letter of its power kind.</summary>
public class PowerUpScript : Behaviour, IContactHandler2D
{
    /// <summary>Blows faster than this squish the power-up.</summary>
    private const float SquishSpeed = 6f;

    /// <summary>Template: the part that squishes.</summary>
    public Transform? scaleObject;

    /// <summary>Template: the part that turns towards the last blow.</summary>
    public Transform? rotateObject;

    /// <summary>Template: a highlight kept unrotated.</summary>
    public Transform? shineObject;

    /// <summary>Template: the body.</summary>
    public Renderer? renderer;

    /// <summary>Template: the highlight.</summary>
    public Renderer? shine;

    /// <summary>Template: shows the power's letter.</summary>
    public Renderer? letter;

    /// <summary>Template: the power-up's 2D body.</summary>
    public Rigidbody2D? rigidBody;

    /// <summary>Template: one letter material per power kind, in <see cref="PowerType"/> order.</summary>
    public Material[] materials = [];

    public PowerType powerIndex;
    public int totalSteps;
    public int airLayer;
    public int ballLayer;
    public Vector3 ballAngle;
    public float lastSquish = -1000;

    /// <summary>Takes the record's power and duration and shows the power's letter.</summary>
    public void Setup(PowerType powerIndex, int totalSteps)
    {
        this.powerIndex = powerIndex;
        this.totalSteps = totalSteps;
        airLayer = Layers.NameToLayer("air");
        ballLayer = Layers.NameToLayer("ball");
        if (renderer)
            renderer!.SceneObject.Layer = ballLayer;
        if (shine?.Material is { } highlight)
            highlight.RenderQueue = Material.GeometryQueue;
        if (!letter)
            return;
        if ((int)powerIndex >= 0 && (int)powerIndex < materials.Length)
            letter!.SharedMaterial = materials[(int)powerIndex];
        else
            Log.Error($"Power-up of kind {(int)powerIndex} has no letter; it keeps the one it has");
    }

    protected override void OnFrame()
    {
        if (rotateObject)
            rotateObject!.EulerAngles = ballAngle;
        if (renderer)
            renderer!.Transform.EulerAngles = Transform.EulerAngles;
    }

    protected override void OnLateFrame()
    {
        if (shineObject)
            shineObject!.EulerAngles = Vector3.Zero;
    }

    /// <summary>Faces the point of a blow and squishes on a hard one; balls and air change nothing and get no power.</summary>
    public void OnContactEnter2D(Contact2D contact)
    {
        int layer = contact.Collider.SceneObject.Layer;
        if (layer == airLayer || layer == ballLayer || contact.ContactCount == 0)
            return;
        var point = contact.GetContact(0);
        var here = Transform.Position;
        ballAngle = new Vector3(0, 0, VXMath.GetAngle(point.Point.X - here.X, point.Point.Y - here.Y, false));
        if (contact.RelativeVelocity.Length() <= SquishSpeed || Time.GameTime <= lastSquish + 0.3f)
            return;
        StopRoutine(nameof(Squish_CR));
        StartRoutine(nameof(Squish_CR), point.RelativeVelocity.Length());
        lastSquish = Time.GameTime;
    }

    /// <summary>Narrower and taller by up to 10 %, bouncing back over a second.</summary>
    public IEnumerator Squish_CR(float speed)
    {
        float s = Squish.Depth(speed);
        return Squish.Bounce(scaleObject, 1 - s, 1 + s, static () => Time.FrameTime);
    }
}
