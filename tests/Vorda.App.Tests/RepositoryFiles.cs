namespace Vorda.App.Tests;

/// <summary>Files of the repository the tests were built from.</summary>
internal static class RepositoryFiles
{
    /// <summary>The folder holding Vorda.slnx, found upwards from the tests' own folder.</summary>
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorda.slnx"))) dir = dir.Parent;
            Assert.NotNull(dir);
            return dir.FullName;
        }
    }

    /// <summary>The version as Directory.Build.props sets it.</summary>
    public static string Version
    {
        get
        {
            var props = System.Xml.Linq.XDocument.Load(Path.Combine(Root, "Directory.Build.props"));
            var version = props.Descendants("Version").Single().Value;
            Assert.Matches(@"^\d+\.\d+\.\d+$", version);
            return version;
        }
    }
}
