namespace Pelloro;

/// <summary>A ball face's mood; it picks the face picture.</summary>
public enum FaceState
{
    idle = 0,
    moved = 1,
    happy = 2,
    bounce = 3,
}
