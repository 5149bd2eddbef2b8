namespace Vorda.Game.Stage.Scan;

/// <summary>
/// How much of a camera picture changed since the previous one, cheaply: the picture is sampled
/// on a sparse grid, the samples' brightness summed in cells of about 32 × 32 pixels, and a cell
/// counts as changed when its mean brightness moved by more than sensor noise does. A card
/// sliding into view changes many cells; a still table under a noisy sensor, none.
/// </summary>
internal sealed class PictureMotion
{
    /// <summary>Every this many pixels along a row, and every this many rows, one sample.</summary>
    private const int Step = 8;

    /// <summary>A cell is this many samples wide and tall.</summary>
    private const int CellSamples = 4;

    /// <summary>Mean brightness change (levels of 255) that counts a cell as changed.</summary>
    public const int Threshold = 10;

    private int[] _previous = [], _current = [], _samples = [];
    private int _width, _height, _columns;
    private bool _hasPrevious;

    /// <summary>The next picture is compared with nothing and counts as wholly changed.</summary>
    public void Forget() => _hasPrevious = false;

    /// <summary>
    /// The share of cells (0 to 1) that changed since the picture last measured; 1 for the first
    /// picture, after <see cref="Forget"/>, or when the size changes. <paramref name="rgba"/>
    /// holds rows of R, G, B, A, top to bottom.
    /// </summary>
    public float Measure(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var across = width / Step;
        var down = height / Step;
        if (across == 0 || down == 0 || rgba.Length < width * height * 4) return 1;
        if (width != _width || height != _height) Resize(width, height, across, down);
        Array.Clear(_current);
        for (var sy = 0; sy < down; sy++)
        {
            var row = (sy * Step + Step / 2) * width * 4;
            var cells = sy / CellSamples * _columns;
            for (var sx = 0; sx < across; sx++)
            {
                var at = row + (sx * Step + Step / 2) * 4;
                // Brightness as R + 2G + B: four times the level, no division.
                _current[cells + sx / CellSamples] += rgba[at] + 2 * rgba[at + 1] + rgba[at + 2];
            }
        }
        var changed = 0;
        if (_hasPrevious)
            for (var i = 0; i < _current.Length; i++)
                if (Math.Abs(_current[i] - _previous[i]) > Threshold * 4 * _samples[i]) changed++;
        var share = _hasPrevious ? changed / (float)_current.Length : 1;
        (_previous, _current) = (_current, _previous);
        _hasPrevious = true;
        return share;
    }

    private void Resize(int width, int height, int across, int down)
    {
        _width = width;
        _height = height;
        _columns = (across + CellSamples - 1) / CellSamples;
        var rows = (down + CellSamples - 1) / CellSamples;
        _previous = new int[_columns * rows];
        _current = new int[_columns * rows];
        _samples = new int[_columns * rows];
        for (var sy = 0; sy < down; sy++)
            for (var sx = 0; sx < across; sx++)
                _samples[sy / CellSamples * _columns + sx / CellSamples]++;
        _hasPrevious = false;
    }
}
