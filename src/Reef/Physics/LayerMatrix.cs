namespace Reef.Physics;

// Which pairs of the 32 layers collide: a bit per pair, set when the pair is ignored. Symmetric by construction.
internal sealed class LayerMatrix
{
    private readonly uint[] ignored = new uint[32];

    public void Ignore(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
            throw new ArgumentOutOfRangeException(nameof(a), "Layers are numbered 0 to 31.");
        if (ignore)
        {
            ignored[a] |= 1u << b;
            ignored[b] |= 1u << a;
        }
        else
        {
            ignored[a] &= ~(1u << b);
            ignored[b] &= ~(1u << a);
        }
    }

    public bool IsIgnored(int a, int b) => (uint)a < 32 && (uint)b < 32 && (ignored[a] & (1u << b)) != 0;

    public void Clear() => Array.Clear(ignored);
}
