using System.Numerics;

namespace Pelloro.TestSupport;

/// <summary>One cut of a scripted play: the frames to wait before the finger goes down, and the line it draws.</summary>
public readonly record struct ScriptedCut(int WaitFrames, Vector2 From, Vector2 To);
