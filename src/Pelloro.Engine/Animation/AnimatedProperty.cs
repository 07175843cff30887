namespace Pelloro.Engine.Animation;

/// <summary>What a track of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The local position.</summary>
    Position,

    /// <summary>The local rotation as Euler angles in degrees, blended per angle (so 0 → 360 turns once around).</summary>
    Rotation,

    /// <summary>The local scale.</summary>
    Scale,

    /// <summary>The colour of the object's sprite renderer, else of its interface graphic (image, text), else of its renderer's own material ("_Color").</summary>
    Color,

    /// <summary>The object's active flag; it steps at each key instead of blending.</summary>
    Active,
}
