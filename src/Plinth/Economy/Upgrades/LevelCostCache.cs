namespace Plinth.Core;

/// <summary>
/// Level costs by exponent, kept in blocks of consecutive exponents: a station's costs are asked level after level,
/// so thousands of them fill a few small blocks instead of one large table that the collector treats as a large
/// object.
/// </summary>
internal sealed class LevelCostCache
{
    private const int BlockBits = 8;
    private const int BlockSize = 1 << BlockBits;

    private readonly Dictionary<long, Block> _blocks = new();

    // Costs are asked level after level: the block of the last exponent usually holds the next one too.
    private long _lastKey = long.MinValue;
    private Block? _last;

    public int Count { get; private set; }

    public bool TryGetValue(long exponent, out BigNumber cost)
    {
        if (Find(exponent >> BlockBits) is { } block && block.Has[exponent & (BlockSize - 1)])
        {
            cost = block.Costs[exponent & (BlockSize - 1)];
            return true;
        }

        cost = default;
        return false;
    }

    public void Set(long exponent, BigNumber cost)
    {
        var block = Find(exponent >> BlockBits);
        if (block == null)
        {
            block = new Block();
            _blocks[exponent >> BlockBits] = block;
            (_lastKey, _last) = (exponent >> BlockBits, block);
        }

        var index = exponent & (BlockSize - 1);
        if (!block.Has[index])
        {
            block.Has[index] = true;
            Count++;
        }

        block.Costs[index] = cost;
    }

    private Block? Find(long key)
    {
        if (key == _lastKey)
        {
            return _last;
        }

        if (_blocks.TryGetValue(key, out var block))
        {
            (_lastKey, _last) = (key, block);
        }

        return block;
    }

    private sealed class Block
    {
        public readonly BigNumber[] Costs = new BigNumber[BlockSize];
        public readonly bool[] Has = new bool[BlockSize];
    }
}
