using Vorda.Engine.Hosting;
using Vorda.Platform.Notifications;

namespace Vorda.Platform.Tests.Notifications;

/// <summary>
/// Steps the host as the bus's answers are posted to its main loop: each post wakes one frame,
/// so a test waits on real I/O without sleeping and without racing it.
/// </summary>
internal sealed class BusPump : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SemaphoreSlim _posted = new(0);

    public BusPump(HeadlessHost host, FreedesktopNotificationService service)
    {
        _host = host;
        service.WorkPosted += () => _posted.Release();
    }

    /// <summary>Runs frames as posts arrive until <paramref name="condition"/> holds; fails after ten quiet seconds.</summary>
    public async Task Until(Func<bool> condition)
    {
        for (var i = 0; i < 50 && !condition(); i++)
        {
            if (!await _posted.WaitAsync(TimeSpan.FromSeconds(10))) break;
            _host.Step();
        }
        Assert.True(condition());
    }

    public void Dispose() => _posted.Dispose();
}
