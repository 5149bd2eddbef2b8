using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Game.Util;
using Vorda.Platform;
using Vorda.Platform.Cloud;

namespace Vorda.Game.Services;

/// <summary>
/// Brings the cloud services up: checks their dependencies on the first frame, starts remote
/// configuration when they are usable, and declares initialization done one second after the answer.
/// </summary>
#pragma warning disable IDE1006 // field names as the rest of the app knows them
public sealed class NimbraHelper : Component
{
    /// <summary>The dependency check answered Available.</summary>
    public bool nimbraReady { get; private set; }

    /// <summary>The check answered and a second has passed; events wait for this.</summary>
    public bool doneInit { get; private set; }

    protected override void OnStart() => InitializeNimbra();

    public void InitializeNimbra()
    {
        var dependencies = PlatformServices.Current.CloudDependencies;
        if (dependencies is null)
        {
            Log.Warning("No cloud services are installed.");
            Answer(DependencyStatus.UnavailableMissing);
            return;
        }
        var mainLoop = SceneObject.Runtime.MainLoop;
        Task<DependencyStatus> check;
        try { check = dependencies.CheckAndFixDependenciesAsync(); }
        catch (Exception e) { check = Task.FromException<DependencyStatus>(e); }
        check.ContinueWith(t => mainLoop.Post(() => Answer(StatusOf(t))), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static DependencyStatus StatusOf(Task<DependencyStatus> check)
    {
        if (check.IsCompletedSuccessfully) return check.Result;
        Log.Warning("The cloud services' dependency check failed: " + (check.Exception?.GetBaseException().Message ?? "canceled"));
        return DependencyStatus.UnavailableOther;
    }

    private void Answer(DependencyStatus status)
    {
        if (IsDestroyed) return;
        if (status == DependencyStatus.Available)
        {
            Log.Info("Nimbra ready");
            nimbraReady = true;
            GameSupporter.Instance?.FetchDataAsync();
        }
        else
        {
            Log.Error($"Could not resolve all Nimbra dependencies: {status}");
            nimbraReady = false;
        }
        Async.Call(FinishInit, 1f, null, false);
    }

    private void FinishInit()
    {
        doneInit = true;
        Log.Info("Ready to use nimbra");
    }
}
#pragma warning restore IDE1006
