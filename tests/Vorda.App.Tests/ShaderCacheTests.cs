/*
 * Checks how ShaderCache.Decide turns environment variables and a folder check into a folder,
 * driver variables and a reason. The table test passes both inputs as lambdas, so its rows need no
 * real environment or disk; the other test runs ProblemWith on a temporary folder.
 */
namespace Vorda.App.Tests;

public sealed class ShaderCacheTests
{
    /// <summary>
    /// Columns: label, environment, the folder check's answer (null means usable), expected folder,
    /// expected variables in order.
    /// </summary>
    public static TheoryData<string, string[], string?, string?, string[]> Cases() => new()
    {
        { "the cache folder of XDG", ["XDG_CACHE_HOME=/c", "HOME=/h"], null, "/c/vorda-ar", ["MESA_SHADER_CACHE_DIR=/c/vorda-ar", "__GL_SHADER_DISK_CACHE_PATH=/c/vorda-ar"] },
        { "a relative XDG folder is ignored", ["XDG_CACHE_HOME=c", "HOME=/h"], null, "/h/.cache/vorda-ar", ["MESA_SHADER_CACHE_DIR=/h/.cache/vorda-ar", "__GL_SHADER_DISK_CACHE_PATH=/h/.cache/vorda-ar"] },
        { "a full or read-only cache disk turns the cache off", ["HOME=/h"], "/h/.cache/vorda-ar has only 12 KiB free", null, ["MESA_SHADER_CACHE_DISABLE=true", "__GL_SHADER_DISK_CACHE=0"] },
        { "no home at all turns the cache off", [], null, null, ["MESA_SHADER_CACHE_DISABLE=true", "__GL_SHADER_DISK_CACHE=0"] },
        { "the user's own cache folder wins", ["MESA_SHADER_CACHE_DIR=/mine", "HOME=/h"], null, null, [] },
        { "the user's own choice of no cache wins", ["MESA_SHADER_CACHE_DISABLE=1", "HOME=/h"], null, null, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cache_goes_only_where_it_cannot_crash_the_driver(string what, string[] env, string? problem, string? folder, string[] variables)
    {
        var vars = env.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var choice = ShaderCache.Decide(n => vars.GetValueOrDefault(n), _ => problem);
        Assert.True(folder == choice.Folder, $"{what}: folder {choice.Folder}");
        Assert.True(variables.SequenceEqual(choice.Variables.Select(v => $"{v.Name}={v.Value}")), $"{what}: {string.Join(", ", choice.Variables)}");
        // A reason is due only when variables are set without a folder: no home gives two
        // variables and a null folder, so Why is set, while the user's own /mine gives no
        // variables and Why stays null.
        Assert.Equal(variables.Length > 0 && folder is null, choice.Why is not null);
    }

    [Fact]
    public void A_folder_that_cannot_take_a_file_is_refused_and_one_that_can_is_left_clean()
    {
        var root = Directory.CreateTempSubdirectory("vorda-cache-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "file"), "");
            Assert.NotNull(ShaderCache.ProblemWith(Path.Combine(root, "file", "vorda-ar")));
            var good = Path.Combine(root, "vorda-ar");
            Assert.Null(ShaderCache.ProblemWith(good));
            // The folder did not exist before the check, and enumerating a missing one throws, so
            // this also proves ProblemWith created it.
            Assert.Empty(Directory.EnumerateFileSystemEntries(good));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
