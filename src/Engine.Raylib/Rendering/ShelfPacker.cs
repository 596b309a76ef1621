namespace Engine.Raylib;

/// <summary>
/// Places rectangles in a square page in rows (shelves): each goes on the first row tall enough with room left, or
/// on a new row below. Nothing placed is ever moved or given back; a page that is full stays full.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly List<(int Y, int Height, int Used)> _shelves = new();
    private int _nextY;

    public ShelfPacker(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        Size = size;
    }

    public int Size { get; }

    /// <summary>Finds room for a rectangle; false when the page has none left for it.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Size || height > Size)
        {
            return false;
        }

        // The shortest row it fits in, so short pictures do not use up the room of tall rows when a shorter one will do.
        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (shelf.Height >= height && Size - shelf.Used >= width && (best < 0 || shelf.Height < _shelves[best].Height))
            {
                best = i;
            }
        }

        if (best < 0)
        {
            if (_nextY + height > Size)
            {
                return false;
            }

            _shelves.Add((_nextY, height, 0));
            _nextY += height;
            best = _shelves.Count - 1;
        }

        var (shelfY, shelfHeight, used) = _shelves[best];
        x = used;
        y = shelfY;
        _shelves[best] = (shelfY, shelfHeight, used + width);
        return true;
    }
}
