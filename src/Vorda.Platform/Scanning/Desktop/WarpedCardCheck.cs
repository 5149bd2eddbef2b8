using System.Numerics;
using OpenCvSharp;

namespace Vorda.Platform.Scanning.Desktop;

/// <summary>
/// Says which card, if any, a quad of the picture shows, by its print: the quad is warped to
/// the card's frame, its ORB features are taken, and each is compared only with the features
/// of every card that lie at the same place on the card. A card shown there agrees at many
/// places; another card, a photo or a page of text agrees at next to none, so this is a far
/// stronger test than a likeness of grey thumbnails, and needs no fit of its own.
/// </summary>
internal sealed class WarpedCardCheck : IDisposable
{
    /// <summary>The height the quad is warped to: between the library's own view sizes, so most cards are shrunk rather than blown up.</summary>
    public const int WarpHeight = 200;
    public static readonly int WarpWidth = (int)MathF.Round(WarpHeight * (float)CardFeatureLibrary.CardWidth / CardFeatureLibrary.CardHeight);

    /// <summary>How far (card pixels) a feature may lie from its like and still agree.</summary>
    private const float Reach = 20;
    private const int Cell = 16;
    private const int MaxDistance = 60;

    /// <summary>The fewest agreeing places for a card, and how many times the runner-up's it must be.</summary>
    public const int MinAgreeing = 12;
    public const float Lead = 2;

    /// <summary>Below so many agreeing places, the lead over the runner-up must be wider.</summary>
    public const int FewAgreeing = 16;
    public const float FewLead = 2.5f;

    private readonly int _columns, _rows;
    // The features by grid cell, row by row: those of cell k are _entries[_cellStart[k] .. _cellStart[k + 1]).
    private readonly Entry[] _entries;
    private readonly int[] _cellStart;
    private readonly int[] _agreeing;
    private readonly bool[] _agreesHere;

    /// <summary>A feature that agrees with more cards than this is of their shared layout.</summary>
    private const int MaxShared = 3;
    private readonly ORB _orb = ORB.Create(400, 1.2f, 5, 15, 0, 2, ORBScoreType.Harris, 31, 7);
    private readonly Mat _warped = new();
    private readonly Mat _descriptors = new();
    private readonly Mat _toPicture = new(3, 3, MatType.CV_64FC1);
    private KeyPoint[] _keys = [];
    private int _lookHeight = WarpHeight;
    private byte[] _queryBytes = [];
    private ulong[] _queryBits = [];

    public WarpedCardCheck(CardFeatureLibrary library)
    {
        var count = library.Places.Length;
        var bytes = new byte[count * 32];
        if (count > 0) System.Runtime.InteropServices.Marshal.Copy(library.Descriptors.Data, bytes, 0, bytes.Length);
        var bits = new ulong[count * 4];
        Buffer.BlockCopy(bytes, 0, bits, 0, bytes.Length);
        _columns = CardFeatureLibrary.CardWidth / Cell + 1;
        _rows = CardFeatureLibrary.CardHeight / Cell + 1;
        // The face-on features of every card, ordered by grid cell (the warped quad shows the card face on).
        var kept = new List<(int Cell, int Feature)>(count);
        for (var i = 0; i < count; i++)
        {
            var p = library.Places[i];
            var cell = CellOf(p.X, p.Y);
            if (cell >= 0 && library.IsFaceOn(i)) kept.Add((cell, i));
        }
        kept.Sort();
        _entries = new Entry[kept.Count];
        _cellStart = new int[_columns * _rows + 1];
        for (var k = 0; k < kept.Count; k++)
        {
            var (cell, i) = kept[k];
            var p = library.Places[i];
            _entries[k] = new Entry(p.X, p.Y, bits[i * 4], bits[i * 4 + 1], bits[i * 4 + 2], bits[i * 4 + 3], library.CardOf[i]);
            _cellStart[cell + 1] = k + 1;
        }
        for (var c = 1; c < _cellStart.Length; c++) _cellStart[c] = Math.Max(_cellStart[c], _cellStart[c - 1]);
        _agreeing = new int[library.CardIds.Length];
        _agreesHere = new bool[library.CardIds.Length];
    }

    private readonly record struct Entry(float X, float Y, ulong B0, ulong B1, ulong B2, ulong B3, int Card);

    /// <summary>
    /// Takes the features of the picture under <paramref name="cardToPicture"/> (card pixels →
    /// picture), warped to the card's frame, for <see cref="Score"/>.
    /// </summary>
    /// <param name="height">The height the quad is warped to: less than <see cref="WarpHeight"/> for a card shown small, so its print is not blown up.</param>
    public void Look(Mat picture, Mat cardToPicture, int height = WarpHeight)
    {
        _lookHeight = height;
        var s = (double)CardFeatureLibrary.CardHeight / height;
        // warped → card is a plain scale; warped → picture is H · S.
        for (var r = 0; r < 3; r++)
        {
            _toPicture.Set(r, 0, cardToPicture.At<double>(r, 0) * s);
            _toPicture.Set(r, 1, cardToPicture.At<double>(r, 1) * s);
            _toPicture.Set(r, 2, cardToPicture.At<double>(r, 2));
        }
        var width = (int)MathF.Round(height * (float)CardFeatureLibrary.CardWidth / CardFeatureLibrary.CardHeight);
        Cv2.WarpPerspective(picture, _warped, _toPicture, new Size(width, height),
            InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
        _orb.DetectAndCompute(_warped, null, out _keys, _descriptors);
        var count = _keys.Length;
        if (_queryBits.Length < count * 4) _queryBits = new ulong[count * 4];
        if (count > 0) System.Runtime.InteropServices.Marshal.Copy(_descriptors.Data, _queryBytes.Length < count * 32 ? _queryBytes = new byte[count * 32] : _queryBytes, 0, count * 32);
        Buffer.BlockCopy(_queryBytes, 0, _queryBits, 0, count * 32);
    }

    /// <summary>
    /// The card the last look shows (turned half round when <paramref name="halfTurn"/>), how
    /// many places agree with it and with the runner-up; card −1 when none leads clearly.
    /// </summary>
    public (int Card, int Agreeing, int RunnerUp) Score(bool halfTurn)
    {
        Array.Clear(_agreeing);
        var scale = (float)CardFeatureLibrary.CardHeight / _lookHeight;
        for (var q = 0; q < _keys.Length; q++)
        {
            var qb = q * 4;
            var (q0, q1, q2, q3) = (_queryBits[qb], _queryBits[qb + 1], _queryBits[qb + 2], _queryBits[qb + 3]);
            var (x, y) = (_keys[q].Pt.X * scale, _keys[q].Pt.Y * scale);
            if (halfTurn) (x, y) = (CardFeatureLibrary.CardWidth - x, CardFeatureLibrary.CardHeight - y);
            var (left, right) = (Math.Max(0, (int)((x - Reach) / Cell)), Math.Min(_columns - 1, (int)((x + Reach) / Cell)));
            var (top, bottom) = (Math.Max(0, (int)((y - Reach) / Cell)), Math.Min(_rows - 1, (int)((y + Reach) / Cell)));
            var here = 0;
            Array.Clear(_agreesHere);
            for (var gy = top; gy <= bottom; gy++)
                for (var k = _cellStart[gy * _columns + left]; k < _cellStart[gy * _columns + right + 1]; k++)
                {
                    ref readonly var e = ref _entries[k];
                    if (_agreesHere[e.Card] || (e.X - x) * (e.X - x) + (e.Y - y) * (e.Y - y) > Reach * Reach) continue;
                    var d = BitOperations.PopCount(q0 ^ e.B0) + BitOperations.PopCount(q1 ^ e.B1)
                        + BitOperations.PopCount(q2 ^ e.B2) + BitOperations.PopCount(q3 ^ e.B3);
                    if (d > MaxDistance) continue;
                    _agreesHere[e.Card] = true;
                    here++;
                }
            // What every card has at that place (the frame, the boxes, the labels) tells nothing.
            if (here == 0 || here > MaxShared) continue;
            for (var c = 0; c < _agreeing.Length; c++)
                if (_agreesHere[c]) _agreeing[c]++;
        }
        int best = -1, runnerUp = 0;
        for (var c = 0; c < _agreeing.Length; c++)
        {
            if (best < 0 || _agreeing[c] > _agreeing[best])
            {
                if (best >= 0) runnerUp = Math.Max(runnerUp, _agreeing[best]);
                best = c;
            }
            else runnerUp = Math.Max(runnerUp, _agreeing[c]);
        }
        if (best < 0 || _agreeing[best] < MinAgreeing || _agreeing[best] < (_agreeing[best] < FewAgreeing ? FewLead : Lead) * runnerUp) return (-1, best < 0 ? 0 : _agreeing[best], runnerUp);
        return (best, _agreeing[best], runnerUp);
    }

    /// <summary>How many places agreed with <paramref name="card"/> in the last <see cref="Score"/>.</summary>
    public int AgreeingWith(int card) => _agreeing[card];

    private int CellOf(float x, float y)
    {
        if (x < 0 || y < 0 || x >= CardFeatureLibrary.CardWidth || y >= CardFeatureLibrary.CardHeight) return -1;
        return (int)(y / Cell) * _columns + (int)(x / Cell);
    }

    public void Dispose()
    {
        _orb.Dispose();
        _warped.Dispose();
        _descriptors.Dispose();
        _toPicture.Dispose();
    }
}
