namespace Pelloro;

/// <summary>One page of nine skin boxes.</summary>
public class SkinGrid : Behaviour
{
    public SkinBox[] boxes = [];
    public RectTransform? rectTransform;
    public int index;
    public List<int> freeSkins = [];
}
