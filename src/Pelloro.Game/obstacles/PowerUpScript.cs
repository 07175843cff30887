namespace Pelloro;

/// <summary>A floating power-up that shows the letter of its power kind.</summary>
public class PowerUpScript : Behaviour
{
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
}
