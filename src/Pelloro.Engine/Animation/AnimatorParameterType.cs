namespace Pelloro.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Float,

    /// <summary>A flag that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger,
}
