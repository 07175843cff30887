namespace Pelloro.Engine.Physics.Internal;

/// <summary>Which of the 32 layers collide with which; symmetric, all pairs on at first.</summary>
internal sealed class LayerMatrix
{
    public const int LayerCount = 32;
    private readonly uint[] _collidesWith = Enumerable.Repeat(uint.MaxValue, LayerCount).ToArray();

    /// <summary>Incremented on every change, so worlds that copy masks into the library know when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>True while no pair of layers is switched off.</summary>
    public bool AllCollide { get; private set; } = true;

    public bool Collide(int a, int b) => (_collidesWith[a & 31] & (1u << (b & 31))) != 0;

    public uint MaskOf(int layer) => _collidesWith[layer & 31];

    public void SetIgnore(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _collidesWith[a] &= ~(1u << b);
            _collidesWith[b] &= ~(1u << a);
        }
        else
        {
            _collidesWith[a] |= 1u << b;
            _collidesWith[b] |= 1u << a;
        }
        Version++;
        AllCollide = Array.TrueForAll(_collidesWith, m => m == uint.MaxValue);
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are numbered 0 to 31");
    }
}
