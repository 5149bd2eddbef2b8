/*
 * Checks that a ModelLibrary over the host's data folder hands out one shared model per name,
 * whether it is first reached by preload, Find or LoadAsync, and logs a missing file once.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Hosting;
using Vorda.Engine.Models;

namespace Vorda.Engine.Tests.Stage;

public sealed class ModelLibraryTests
{
    [Fact]
    public async Task Models_are_found_by_name_read_once_and_shared_whether_preloaded_or_not()
    {
        using var host = new HeadlessHost();
        TestModels.Write(host.DataFolder, TestModels.Monster("Monster07"), "Monster07.glb");
        TestModels.Write(host.DataFolder, TestModels.Monster("Monster08"), "Monster08.glb");
        var library = new ModelLibrary(host.DataFolder);

        await library.PreloadAsync(["Monster07"]);
        Assert.True(library.IsReady("Monster07"));
        // Only the named model is read ahead; having its file in the folder does not make
        // Monster08 ready.
        Assert.False(library.IsReady("Monster08"));

        var first = library.Find("Monster07");
        Assert.NotNull(first);
        Assert.Same(first, library.Find("Monster07"));
        // Arguments are evaluated left to right, so Find reads the model here and LoadAsync then
        // returns the same object.
        Assert.Same(library.Find("Monster08"), await library.LoadAsync("Monster08"));
        Assert.Equal("Monster08", library.Find("Monster08")!.Nodes[0].Name);
    }

    [Fact]
    public async Task A_missing_model_is_reported_once_however_often_it_is_asked_for()
    {
        using var host = new HeadlessHost();
        var library = new ModelLibrary(host.DataFolder);

        Assert.Null(await library.LoadAsync("Monster99"));
        Assert.Null(library.Find("Monster99"));
        Assert.Null(library.Find("Monster99"));

        var error = Assert.Single(host.Logs.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(library.PathOf("Monster99"), error.Message, StringComparison.Ordinal);
        host.Step();
    }
}
