/*
 * Walks up from the test binaries' folder to the first ancestor that holds Vorda.slnx and builds
 * paths under the content folder beside it.
 */
namespace Vorda.Game.Tests;

/// <summary>The repository's own content folder, found from the test's folder upwards.</summary>
internal static class RepoContent
{
    public static string Folder { get; } = Find();

    public static string PathOf(string relative) => Path.Combine(Folder, relative);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vorda.slnx"))) return Path.Combine(dir.FullName, "content");
        // Thrown during static initialisation, so callers see it wrapped in a
        // TypeInitializationException.
        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
