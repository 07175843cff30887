using System.Numerics;

namespace Pelloro.Engine.Input;

/// <summary>One finger on the screen this frame; positions are pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, int TapCount, TouchPhase Phase);
