namespace Tintvale.Platform.MonoGame;

/// <summary>
/// Shrinks a picture row by row as it is decoded: every target pixel is the average of the source area it covers
/// (parts of pixels by the part covered), so the whole source never needs to be in memory. Works on premultiplied
/// RGBA, where averaging is right for colour and alpha alike.
/// </summary>
internal sealed class AreaScaler
{
    private readonly int _sourceWidth;
    private readonly int _sourceHeight;
    private readonly int _width;
    private readonly int _height;
    private readonly byte[] _target;

    // Each source column goes to target column _column[x] with weight _first[x], and the rest of it to the next one;
    // each source row likewise to target row _line[y] with weight _top[y].
    private readonly int[] _column;
    private readonly float[] _first;
    private readonly int[] _line;
    private readonly float[] _top;

    // Shares are of a source pixel; in target units a source pixel is width / sourceWidth wide (and so on for height),
    // so the weights of all the pieces falling into one target pixel sum to one.
    private readonly float _area;
    private readonly float[] _row;
    private readonly float[] _current;
    private int _sourceY;
    private int _targetY;

    public AreaScaler(int sourceWidth, int sourceHeight, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > sourceWidth || height > sourceHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is no reduction of {sourceWidth} x {sourceHeight}");
        }
        (_sourceWidth, _sourceHeight, _width, _height) = (sourceWidth, sourceHeight, width, height);
        _target = GC.AllocateUninitializedArray<byte>(checked(width * height * 4));
        _column = new int[sourceWidth];
        _first = new float[sourceWidth];
        for (var x = 0; x < sourceWidth; x++)
        {
            (_column[x], _first[x]) = Split(x, sourceWidth, width);
        }
        _line = new int[sourceHeight];
        _top = new float[sourceHeight];
        for (var y = 0; y < sourceHeight; y++)
        {
            (_line[y], _top[y]) = Split(y, sourceHeight, height);
        }
        _area = (float)width / sourceWidth * ((float)height / sourceHeight);
        _row = new float[width * 4];
        _current = new float[width * 4];
    }

    /// <summary>The reduced picture, complete once every source row was added.</summary>
    public byte[] Pixels => _sourceY == _sourceHeight ? _target : throw new InvalidOperationException("rows are missing");

    /// <summary>Adds the next source row (premultiplied RGBA, <c>sourceWidth * 4</c> bytes).</summary>
    public void AddRow(ReadOnlySpan<byte> row)
    {
        if (_sourceY >= _sourceHeight || row.Length != _sourceWidth * 4)
        {
            throw new InvalidOperationException("the row does not belong to the picture");
        }
        Array.Clear(_row);
        for (var x = 0; x < _sourceWidth; x++)
        {
            int t = _column[x] * 4, s = x * 4;
            float w = _first[x], rest = 1f - w;
            for (var c = 0; c < 4; c++)
            {
                _row[t + c] += row[s + c] * w;
            }
            if (rest > 0f)
            {
                for (var c = 0; c < 4; c++)
                {
                    _row[t + 4 + c] += row[s + c] * rest;
                }
            }
        }
        var y = _sourceY++;
        if (_line[y] != _targetY)
        {
            throw new InvalidOperationException("rows out of step");
        }
        var top = _top[y];
        Accumulate(top * _area);
        // The target row is complete when this source row reaches into the next one, or the next starts there.
        if (top < 1f || _sourceY == _sourceHeight || _line[_sourceY] != _targetY)
        {
            Emit();
            Array.Clear(_current);
            Accumulate((1f - top) * _area);
        }
    }

    private void Accumulate(float weight)
    {
        if (weight <= 0f)
        {
            return;
        }
        for (var i = 0; i < _current.Length; i++)
        {
            _current[i] += _row[i] * weight;
        }
    }

    private void Emit()
    {
        var line = _target.AsSpan(_targetY * _width * 4, _width * 4);
        for (var i = 0; i < line.Length; i++)
        {
            line[i] = (byte)Math.Clamp((int)(_current[i] + 0.5f), 0, 255);
        }
        _targetY++;
    }

    /// <summary>The target cell source cell <paramref name="i"/> starts in, and the share of it that falls there (the
    /// rest falls into the next cell).</summary>
    private static (int Target, float Share) Split(int i, int sourceCount, int targetCount)
    {
        // In target units the cell spans [i * r, (i + 1) * r), r < 1, so it touches one cell or two.
        var start = (double)i * targetCount / sourceCount;
        var end = (double)(i + 1) * targetCount / sourceCount;
        var cell = Math.Min((int)start, targetCount - 1);
        return end <= cell + 1 ? (cell, 1f) : (cell, (float)((cell + 1 - start) / (end - start)));
    }
}
