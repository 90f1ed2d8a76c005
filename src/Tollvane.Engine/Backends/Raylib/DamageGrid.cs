namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// The parts of the view a frame must redraw, in tiles: what the draws that changed since the last frame cover,
/// where they were and where they are now. Where every draw is the same as last frame, in the same order, the
/// pixels are too, so a software rasteriser need not paint them again.
/// </summary>
internal sealed class DamageGrid
{
    /// <summary>Side of a tile in pixels.</summary>
    public const int TileSize = 32;

    /// <summary>The most rectangles a frame is redrawn in; each one costs a pass over the frame's draws.</summary>
    public const int MaxPasses = 16;

    // A changed draw that finds its match this few draws further on is taken as an insertion or a removal.
    private const int Lookahead = 8;

    // Unchanged opaque draws that may hide changes under them: the largest few, of a tile and more.
    private const int MaxCovers = 8;

    private const int MaxPieces = 16;

    private readonly List<Change> _changes = [];
    private readonly DrawIndex _previousIndex = new();
    private readonly DrawIndex _currentIndex = new();
    private bool _indexed;
    private readonly Cover[] _covers = new Cover[MaxCovers];
    private readonly PixelRect[] _pieces = new PixelRect[MaxPieces];
    private readonly PixelRect[] _nextPieces = new PixelRect[MaxPieces];
    private int _coverCount;

    private bool[] _tiles = [];
    private int _columns;
    private int _rows;
    private int _width;
    private int _height;
    private int[] _bandTop = new int[64];
    private int[] _bandBottom = new int[64];
    private int[] _bandLeft = new int[64];
    private int[] _bandRight = new int[64];

    public bool IsEmpty { get; private set; } = true;

    /// <summary>Starts a frame of a view <paramref name="width"/> by <paramref name="height"/> pixels with nothing damaged.</summary>
    public void Reset(int width, int height)
    {
        _width = width;
        _height = height;
        _columns = (width + TileSize - 1) / TileSize;
        _rows = (height + TileSize - 1) / TileSize;
        if (_tiles.Length < _columns * _rows)
        {
            _tiles = new bool[_columns * _rows];
        }

        Array.Clear(_tiles, 0, _columns * _rows);
        if (_bandTop.Length <= _rows)
        {
            _bandTop = new int[_rows + 1];
            _bandBottom = new int[_rows + 1];
            _bandLeft = new int[_rows + 1];
            _bandRight = new int[_rows + 1];
        }

        IsEmpty = true;
    }

    public void MarkAll() => Mark(new PixelRect(0, 0, _width, _height));

    public void Mark(PixelRect area)
    {
        var clipped = PixelRect.Intersect(area, new PixelRect(0, 0, _width, _height));
        if (clipped.IsEmpty)
        {
            return;
        }

        var lastColumn = (clipped.Right - 1) / TileSize;
        var lastRow = (clipped.Bottom - 1) / TileSize;
        for (var row = clipped.Y / TileSize; row <= lastRow; row++)
        {
            Array.Fill(_tiles, true, (row * _columns) + (clipped.X / TileSize), lastColumn - (clipped.X / TileSize) + 1);
        }

        IsEmpty = false;
    }

    /// <summary>
    /// Marks what differs between two frames' draws: they are matched in order, and each draw left without a match
    /// (changed, added, removed or moved in the order) is damage where it was or where it is, except where an
    /// unchanged opaque draw after it in both frames paints over it.
    /// </summary>
    public void MarkChanges(DrawList previous, DrawList current)
    {
        _changes.Clear();
        _coverCount = 0;
        _indexed = false;
        var i = 0;
        var j = 0;
        while (i < previous.Count && j < current.Count)
        {
            if (current.Same(j, previous, i))
            {
                AddCover(current[j].Cover, i, j);
                i++;
                j++;
                continue;
            }

            var removed = FindAhead(previous, i + 1, current, j);
            var added = FindAhead(current, j + 1, previous, i);
            if (removed > 0 && (added == 0 || removed <= added))
            {
                AddRun(previous, i, removed, inCurrent: false);
                i += removed;
            }
            else if (added > 0)
            {
                AddRun(current, j, added, inCurrent: true);
                j += added;
            }
            else if (FindFar(previous, i, current, j, out var skip, out var inCurrent))
            {
                AddRun(inCurrent ? current : previous, inCurrent ? j : i, skip, inCurrent);
                i += inCurrent ? 0 : skip;
                j += inCurrent ? skip : 0;
            }
            else
            {
                _changes.Add(new Change(previous[i].Bounds, i, InCurrent: false));
                _changes.Add(new Change(current[j].Bounds, j, InCurrent: true));
                i++;
                j++;
            }
        }

        AddRun(previous, i, previous.Count - i, inCurrent: false);
        AddRun(current, j, current.Count - j, inCurrent: true);
        foreach (var change in _changes)
        {
            MarkUncovered(change);
        }
    }

    /// <summary>
    /// Writes rectangles that together cover every damaged tile, at most <see cref="MaxPasses"/>; returns the share
    /// of the view they cover.
    /// </summary>
    public float Passes(List<PixelRect> passes)
    {
        passes.Clear();
        if (IsEmpty)
        {
            return 0f;
        }

        if (!TryExactPasses(passes))
        {
            passes.Clear();
            BandPasses(passes);
        }

        var area = 0L;
        foreach (var pass in passes)
        {
            area += (long)pass.Width * pass.Height;
        }

        return (float)area / ((long)_width * _height);
    }

    // When more draws came or went than the look-ahead sees (a burst of bullets, sparks and numbers, all moving),
    // the two lists would stay out of step to their ends and every draw after the burst would count as changed.
    // Unchanged draws further on put them back in step: the nearer of the two matches wins.
    private bool FindFar(DrawList previous, int i, DrawList current, int j, out int skip, out bool inCurrent)
    {
        if (!_indexed)
        {
            _previousIndex.Reset(previous);
            _currentIndex.Reset(current);
            _indexed = true;
        }

        var inPrevious = _previousIndex.Find(i + Lookahead + 1, current, j);
        var inCurrentAt = _currentIndex.Find(j + Lookahead + 1, previous, i);
        var removed = inPrevious < 0 ? int.MaxValue : inPrevious - i;
        var added = inCurrentAt < 0 ? int.MaxValue : inCurrentAt - j;
        inCurrent = added < removed;
        skip = Math.Min(removed, added);
        return skip != int.MaxValue;
    }

    private int FindAhead(DrawList list, int from, DrawList other, int otherIndex)
    {
        var end = Math.Min(list.Count, from + Lookahead);
        for (var k = from; k < end; k++)
        {
            if (list.Same(k, other, otherIndex))
            {
                return k - from + 1;
            }
        }

        return 0;
    }

    private void AddRun(DrawList list, int from, int count, bool inCurrent)
    {
        for (var k = from; k < from + count; k++)
        {
            _changes.Add(new Change(list[k].Bounds, k, inCurrent));
        }
    }

    private void AddCover(PixelRect area, int previousIndex, int currentIndex)
    {
        if (area.IsEmpty || (long)area.Width * area.Height < TileSize * TileSize)
        {
            return;
        }

        var at = _coverCount;
        if (_coverCount == MaxCovers)
        {
            at = 0;
            for (var c = 1; c < MaxCovers; c++)
            {
                if (_covers[c].Size < _covers[at].Size)
                {
                    at = c;
                }
            }

            if (_covers[at].Size >= (long)area.Width * area.Height)
            {
                return;
            }
        }
        else
        {
            _coverCount++;
        }

        _covers[at] = new Cover(area, previousIndex, currentIndex);
    }

    // Marks the parts of a change that no cover drawn after it hides; past too many pieces the rest is marked whole.
    private void MarkUncovered(Change change)
    {
        var count = 1;
        _pieces[0] = change.Bounds;
        for (var c = 0; c < _coverCount && count > 0; c++)
        {
            ref readonly var cover = ref _covers[c];
            if ((change.InCurrent ? cover.CurrentIndex : cover.PreviousIndex) <= change.Index)
            {
                continue;
            }

            var next = 0;
            var fits = true;
            for (var p = 0; p < count && fits; p++)
            {
                fits = Subtract(_pieces[p], cover.Pixels, ref next);
            }

            if (!fits)
            {
                break;
            }

            Array.Copy(_nextPieces, _pieces, next);
            count = next;
        }

        for (var p = 0; p < count; p++)
        {
            Mark(_pieces[p]);
        }
    }

    // Writes what of piece lies outside cut (above, below, left and right of it) into the next pieces.
    private bool Subtract(PixelRect piece, PixelRect cut, ref int next)
    {
        if (!piece.Overlaps(cut))
        {
            return Put(piece, ref next);
        }

        var top = Math.Max(piece.Y, cut.Y);
        var bottom = Math.Min(piece.Bottom, cut.Bottom);
        return Put(new PixelRect(piece.X, piece.Y, piece.Width, top - piece.Y), ref next)
            && Put(new PixelRect(piece.X, bottom, piece.Width, piece.Bottom - bottom), ref next)
            && Put(new PixelRect(piece.X, top, Math.Max(piece.X, cut.X) - piece.X, bottom - top), ref next)
            && Put(new PixelRect(Math.Min(piece.Right, cut.Right), top, piece.Right - Math.Min(piece.Right, cut.Right), bottom - top), ref next);
    }

    private bool Put(PixelRect piece, ref int next)
    {
        if (piece.IsEmpty)
        {
            return true;
        }

        if (next == MaxPieces)
        {
            return false;
        }

        _nextPieces[next++] = piece;
        return true;
    }

    private readonly record struct Change(PixelRect Bounds, int Index, bool InCurrent);

    private readonly record struct Cover(PixelRect Pixels, int PreviousIndex, int CurrentIndex)
    {
        public long Size => (long)Pixels.Width * Pixels.Height;
    }

    // Runs of damaged tiles in each row, a run carried down while the rows below repeat it exactly.
    private bool TryExactPasses(List<PixelRect> passes)
    {
        var open = 0;
        for (var row = 0; row <= _rows; row++)
        {
            var column = 0;
            var kept = 0;
            for (var o = 0; o < open; o++)
            {
                if (row < _rows && IsRunAt(row, _bandLeft[o], _bandRight[o]))
                {
                    Keep(o, kept++);
                    continue;
                }

                passes.Add(ToPixels(_bandLeft[o], _bandTop[o], _bandRight[o], row));
                if (passes.Count > MaxPasses)
                {
                    return false;
                }
            }

            open = kept;
            while (row < _rows && column < _columns)
            {
                if (!_tiles[(row * _columns) + column])
                {
                    column++;
                    continue;
                }

                var start = column;
                while (column < _columns && _tiles[(row * _columns) + column])
                {
                    column++;
                }

                if (!IsOpen(open, start, column))
                {
                    if (open == _bandLeft.Length)
                    {
                        return false;
                    }

                    _bandLeft[open] = start;
                    _bandRight[open] = column;
                    _bandTop[open] = row;
                    open++;
                }
            }
        }

        return passes.Count <= MaxPasses;
    }

    private bool IsRunAt(int row, int left, int right)
    {
        for (var c = left; c < right; c++)
        {
            if (!_tiles[(row * _columns) + c])
            {
                return false;
            }
        }

        return (left == 0 || !_tiles[(row * _columns) + left - 1]) && (right == _columns || !_tiles[(row * _columns) + right]);
    }

    private bool IsOpen(int open, int left, int right)
    {
        for (var o = 0; o < open; o++)
        {
            if (_bandLeft[o] == left && _bandRight[o] == right)
            {
                return true;
            }
        }

        return false;
    }

    private void Keep(int from, int to)
    {
        _bandLeft[to] = _bandLeft[from];
        _bandRight[to] = _bandRight[from];
        _bandTop[to] = _bandTop[from];
    }

    // Too scattered for exact runs: each row's damage from its first to its last damaged tile, rows of the same
    // span joined, then the neighbouring bands that waste the least joined until few enough are left.
    private void BandPasses(List<PixelRect> passes)
    {
        var count = 0;
        for (var row = 0; row < _rows; row++)
        {
            var left = -1;
            var right = -1;
            for (var column = 0; column < _columns; column++)
            {
                if (_tiles[(row * _columns) + column])
                {
                    left = left < 0 ? column : left;
                    right = column + 1;
                }
            }

            if (left < 0)
            {
                continue;
            }

            if (count > 0 && _bandBottom[count - 1] == row && _bandLeft[count - 1] == left && _bandRight[count - 1] == right)
            {
                _bandBottom[count - 1] = row + 1;
                continue;
            }

            _bandLeft[count] = left;
            _bandRight[count] = right;
            _bandTop[count] = row;
            _bandBottom[count] = row + 1;
            count++;
        }

        while (count > MaxPasses)
        {
            var best = 0;
            var bestWaste = long.MaxValue;
            for (var b = 0; b + 1 < count; b++)
            {
                var waste = JoinedArea(b) - BandArea(b) - BandArea(b + 1);
                if (waste < bestWaste)
                {
                    bestWaste = waste;
                    best = b;
                }
            }

            _bandLeft[best] = Math.Min(_bandLeft[best], _bandLeft[best + 1]);
            _bandRight[best] = Math.Max(_bandRight[best], _bandRight[best + 1]);
            _bandBottom[best] = _bandBottom[best + 1];
            count--;
            for (var b = best + 1; b < count; b++)
            {
                _bandLeft[b] = _bandLeft[b + 1];
                _bandRight[b] = _bandRight[b + 1];
                _bandTop[b] = _bandTop[b + 1];
                _bandBottom[b] = _bandBottom[b + 1];
            }
        }

        for (var b = 0; b < count; b++)
        {
            passes.Add(ToPixels(_bandLeft[b], _bandTop[b], _bandRight[b], _bandBottom[b]));
        }
    }

    private long BandArea(int band) => (long)(_bandRight[band] - _bandLeft[band]) * (_bandBottom[band] - _bandTop[band]);

    private long JoinedArea(int band) =>
        (long)(Math.Max(_bandRight[band], _bandRight[band + 1]) - Math.Min(_bandLeft[band], _bandLeft[band + 1]))
        * (_bandBottom[band + 1] - _bandTop[band]);

    private PixelRect ToPixels(int left, int top, int right, int bottom)
    {
        var x = left * TileSize;
        var y = top * TileSize;
        return new PixelRect(x, y, Math.Min(right * TileSize, _width) - x, Math.Min(bottom * TileSize, _height) - y);
    }
}
