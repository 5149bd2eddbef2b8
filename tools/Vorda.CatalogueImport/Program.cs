/*
 * Runs the tool on the console's streams, returning its exit code.
 */
namespace Vorda.CatalogueImport;

public static class Program
{
    public static int Main(string[] args) => CatalogueTool.Run(args, Console.Out, Console.Error);
}
