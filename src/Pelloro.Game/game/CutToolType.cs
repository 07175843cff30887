namespace Pelloro;

/// <summary>The look of the visible cut tool (template "CutTools/" + name).</summary>
public enum CutToolType
{
    none = 0,
    line = 1,
    blade = 2,
    chainSaw = 3,
}
