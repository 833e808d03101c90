namespace Goldline.Engine.Physics;

/// <summary>Which layers meet which (bit n of a layer's mask: it meets layer n); every pair meets until told
/// otherwise. <see cref="Changed"/> tells the step that every pair must be looked at again.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] _masks = new uint[32];

    public LayerMatrix() => Array.Fill(_masks, uint.MaxValue);

    /// <summary>Set when a pair of layers changed; the step clears it once it has looked at everything again.</summary>
    public bool Changed { get; set; }

    /// <summary>The layers <paramref name="layer"/> meets.</summary>
    public uint MaskOf(int layer) => _masks[layer];

    public void Ignore(int layer1, int layer2, bool ignore)
    {
        Check(layer1);
        Check(layer2);
        Changed = true;
        if (ignore)
        {
            _masks[layer1] &= ~(1u << layer2);
            _masks[layer2] &= ~(1u << layer1);
        }
        else
        {
            _masks[layer1] |= 1u << layer2;
            _masks[layer2] |= 1u << layer1;
        }
    }

    public bool Ignores(int layer1, int layer2)
    {
        Check(layer1);
        Check(layer2);
        return (_masks[layer1] & (1u << layer2)) == 0;
    }

    private static void Check(int layer)
    {
        if ((uint)layer > 31u) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers go from 0 to 31.");
    }
}
