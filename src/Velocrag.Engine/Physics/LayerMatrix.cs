namespace Velocrag.Engine.Physics;

/// <summary>Which of the 32 layers collide with which (all of them, until told otherwise).</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] _rows = new uint[32];

    public LayerMatrix() => Array.Fill(_rows, uint.MaxValue);

    /// <summary>Some pair of layers ignores each other (when false, the pair test can be skipped).</summary>
    public bool Customised { get; private set; }

    public void SetIgnore(int a, int b, bool ignore)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
        else
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }

        Customised = false;
        foreach (var row in _rows)
        {
            if (row != uint.MaxValue)
            {
                Customised = true;
            }
        }
    }

    public bool Collide(int a, int b) => (_rows[a & 31] & (1u << (b & 31))) != 0;
}
