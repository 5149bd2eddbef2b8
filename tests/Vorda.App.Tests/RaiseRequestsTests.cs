/*
 * Exercises both ends of a signal passed through a file: Ask leaves a file in a folder, and a
 * RaiseRequests watching that folder runs its callback while the host is stepped and removes the
 * file.
 */
using Vorda.Engine.Hosting;

namespace Vorda.App.Tests;

/// <summary>A second start on a folder in use asks the running program to come to the front.</summary>
public sealed class RaiseRequestsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-raise-").FullName;

    [Fact]
    public void A_request_left_in_the_folder_raises_the_window_on_the_main_loop_once_and_is_removed()
    {
        using var host = new HeadlessHost();
        var raised = 0;
        using var requests = new RaiseRequests(_folder, host.Runtime.MainLoop, () => raised++);

        Assert.True(RaiseRequests.Ask(_folder));
        // The wait condition steps the host itself, because the callback is handed to that host's
        // main loop and nothing else in the test runs it.
        Assert.True(DesktopSession.WaitFor(() =>
        {
            host.Step();
            return raised == 1;
        }, 10));
        Assert.True(DesktopSession.WaitFor(() => !File.Exists(Path.Combine(_folder, RaiseRequests.FileName)), 5));

        // A second ask is a second request.
        Assert.True(RaiseRequests.Ask(_folder));
        Assert.True(DesktopSession.WaitFor(() =>
        {
            host.Step();
            return raised == 2;
        }, 10));
    }

    [Fact]
    public void A_folder_that_cannot_take_the_request_says_so_instead_of_failing()
    {
        var notAFolder = Path.Combine(_folder, "file");
        // A plain file stands where the folder should be, so nothing can be created beneath it,
        // whatever rights the test runs with.
        File.WriteAllText(notAFolder, "");
        Assert.False(RaiseRequests.Ask(notAFolder));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
