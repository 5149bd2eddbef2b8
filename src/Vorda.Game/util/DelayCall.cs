using System.Collections;
using Vorda.Engine.Core;
using Vorda.Engine.Routines;

namespace Vorda.Game.Util;

/// <summary>Runs one action after a frame and a delay in game time, on a kept single instance.</summary>
public sealed class DelayCall : SingletonComponent<DelayCall>
{
    protected override bool KeepAcrossScenes => true;

    public void DelayAction(float time, Action? onCompleted) => StartRoutine(Delayed(time, onCompleted));

    private static IEnumerator Delayed(float time, Action? onCompleted)
    {
        yield return null;
        if (time > 0) yield return Wait.Seconds(time);
        onCompleted?.Invoke();
    }
}
