using PdfSharp.Drawing;
using PdfSharp.Pdf;

namespace Vorda.Platform.Printing;

/// <summary>The paper a sheet of cards is printed on.</summary>
public enum Paper { A4, Letter }

/// <summary>
/// Writes card pictures as a PDF to print and cut: each card at its real size, 63 × 88 mm,
/// nine to a page in three rows of three, with cut marks at every card edge outside the
/// cards. Pictures only, no text, so no font is needed.
/// </summary>
public static class CardSheet
{
    public const double CardWidthMm = 63, CardHeightMm = 88;
    public const int Columns = 3, Rows = 3, PerPage = Columns * Rows;

    private const double MarkLengthMm = 5, MarkGapMm = 1.5;

    /// <summary>
    /// The paper of the locale (LC_ALL, LC_PAPER, LANG: Letter in the countries that use it,
    /// A4 elsewhere), read through <paramref name="environment"/>.
    /// </summary>
    public static Paper PaperOfLocale(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var locale = environment("LC_ALL") is { Length: > 0 } all ? all : environment("LC_PAPER") is { Length: > 0 } paper ? paper : environment("LANG") ?? "";
        var underscore = locale.IndexOf('_', StringComparison.Ordinal);
        if (underscore < 0 || locale.Length < underscore + 3) return Paper.A4;
        var country = locale.Substring(underscore + 1, 2).ToUpperInvariant();
        return country is "US" or "CA" or "MX" or "PH" or "CL" or "CO" or "VE" or "CR" or "GT" or "PR" or "SV" or "NI" or "PA" or "DO" ? Paper.Letter : Paper.A4;
    }

    /// <summary>Writes the pictures (PNG or JPEG files) to <paramref name="path"/>; returns the number of pages.</summary>
    /// <exception cref="IOException">The file could not be written, or a picture could not be read.</exception>
    public static int Write(string path, IReadOnlyList<string> pictures, Paper paper)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        if (pictures.Count == 0) throw new ArgumentException("There are no cards to print.", nameof(pictures));
        using var document = new PdfDocument();
        document.Info.Title = "Vorda AR cards";
        var (pageW, pageH) = paper == Paper.Letter ? (215.9, 279.4) : (210.0, 297.0);
        var left = (pageW - Columns * CardWidthMm) / 2;
        var top = (pageH - Rows * CardHeightMm) / 2;
        for (var first = 0; first < pictures.Count; first += PerPage)
        {
            var page = document.AddPage();
            page.Width = XUnit.FromMillimeter(pageW);
            page.Height = XUnit.FromMillimeter(pageH);
            using var gfx = XGraphics.FromPdfPage(page);
            var count = Math.Min(PerPage, pictures.Count - first);
            for (var i = 0; i < count; i++)
            {
                var (x, y) = (left + i % Columns * CardWidthMm, top + i / Columns * CardHeightMm);
                XImage image;
                try
                {
                    image = XImage.FromFile(pictures[first + i]);
                }
                catch (Exception e) when (e is not IOException and not OutOfMemoryException)
                {
                    throw new IOException($"The card picture {pictures[first + i]} could not be read: {e.Message}", e);
                }
                using (image) gfx.DrawImage(image, Mm(x), Mm(y), Mm(CardWidthMm), Mm(CardHeightMm));
            }
            DrawCutMarks(gfx, left, top, Math.Min(Columns, count), (count + Columns - 1) / Columns);
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        // Written beside and moved into place: a failure leaves no half-written file under the name.
        var temporary = path + ".tmp";
        var pageCount = document.PageCount;
        try
        {
            document.Save(temporary);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is not IOException)
        {
            throw new IOException($"{path} could not be written: {e.Message}", e);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
        return pageCount;
    }

    /// <summary>Short lines in the margins along every card edge, so a cut from mark to mark follows the cards.</summary>
    private static void DrawCutMarks(XGraphics gfx, double left, double top, int columns, int rows)
    {
        var pen = new XPen(XColors.Black, Mm(0.2));
        var right = left + columns * CardWidthMm;
        var bottom = top + rows * CardHeightMm;
        for (var c = 0; c <= columns; c++)
        {
            var x = left + c * CardWidthMm;
            gfx.DrawLine(pen, Mm(x), Mm(top - MarkGapMm - MarkLengthMm), Mm(x), Mm(top - MarkGapMm));
            gfx.DrawLine(pen, Mm(x), Mm(bottom + MarkGapMm), Mm(x), Mm(bottom + MarkGapMm + MarkLengthMm));
        }
        for (var r = 0; r <= rows; r++)
        {
            var y = top + r * CardHeightMm;
            gfx.DrawLine(pen, Mm(left - MarkGapMm - MarkLengthMm), Mm(y), Mm(left - MarkGapMm), Mm(y));
            gfx.DrawLine(pen, Mm(right + MarkGapMm), Mm(y), Mm(right + MarkGapMm + MarkLengthMm), Mm(y));
        }
    }

    private static double Mm(double mm) => XUnit.FromMillimeter(mm).Point;
}
