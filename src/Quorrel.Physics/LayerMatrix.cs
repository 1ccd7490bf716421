namespace Quorrel.Physics;

/// <summary>Which collision layers meet: a symmetric 32×32 table, all true at first.</summary>
internal sealed class LayerMatrix
{
    public const int LayerCount = 32;

    // Row a holds a bit per layer b that a meets.
    private readonly uint[] _rows = new uint[LayerCount];

    public LayerMatrix() => Array.Fill(_rows, uint.MaxValue);

    public bool Collides(int a, int b) => (_rows[a] & (1u << b)) != 0;

    public void Set(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
    }

    internal static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }
}
