using Vorda.Engine.Core;

namespace Vorda.Game.Core;

/// <summary>
/// A plain object with one shared instance, made on first use and kept for the life of the
/// process. Main thread only. Disposing a runtime forgets it, so each test starts clean.
/// </summary>
public abstract class ApiSingleton<T> where T : ApiSingleton<T>, new()
{
    private static readonly Action Reset = static () => _api = null;
    private static T? _api;

    public static T Instance
    {
        get
        {
            if (_api is null)
            {
                _api = new T();
                Statics.RegisterReset(Reset);
            }
            return _api;
        }
    }
}
