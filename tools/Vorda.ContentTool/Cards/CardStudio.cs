namespace Vorda.ContentTool.Cards;

/// <summary>What the picture jobs need before they draw: the monster renderer and the card fonts.</summary>
internal static class CardStudio
{
    /// <summary>Opens both, or says on <paramref name="output"/> why it cannot (no display, no font) and opens neither.</summary>
    public static bool TryOpen(TextWriter output, out MonsterRenderer renderer, out CardFonts fonts)
    {
        renderer = null!;
        fonts = null!;
        try { renderer = new MonsterRenderer(); }
        catch (InvalidOperationException e)
        {
            output.WriteLine(e.Message);
            return false;
        }
        try { fonts = new CardFonts(); }
        catch (FileNotFoundException e)
        {
            renderer.Dispose();
            output.WriteLine(e.Message);
            return false;
        }
        return true;
    }
}
