using System.Globalization;
using System.Net;
using System.Text.Json;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Timing;
using Vorda.Platform.Http;

namespace Vorda.Platform.Cloud.Desktop;

/// <summary>
/// Remote configuration fetched over HTTP: one JSON object of key → value from the address in
/// "remoteConfig.url". A 429 answer throttles fetches until the time its Retry-After gives.
/// Fetches run on the thread pool; the state is guarded by one lock.
/// </summary>
public sealed class HttpRemoteConfig : IRemoteConfig, IDisposable
{
    /// <summary>The largest answer read: a configuration of a few keys is a few hundred bytes.</summary>
    public const long MaxBodyBytes = 1024 * 1024;

    /// <summary>Redirects followed at most, each within the configured host and scheme.</summary>
    public const int MaxRedirects = 3;

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    private readonly object _gate = new();
    private readonly HttpClient _client;
    private readonly bool _ownsClient;
    private readonly string _address;
    private readonly TimeSpan _timeout;
    private readonly ICalendarClock? _calendar;
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private ConfigInfo _info = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    private bool _everFetched;
    private readonly CancellationTokenSource _stopping = new();

    public HttpRemoteConfig(AppSettings settings, HttpClient? client = null, ICalendarClock? calendar = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _address = settings.GetString("remoteConfig.url", "");
        _timeout = TimeSpan.FromSeconds(Math.Max(0.1f, settings.GetFloat("remoteConfig.timeoutSeconds", 10)));
        _ownsClient = client is null;
        // The time limit is the client's own, so no timer is started here; a client passed in
        // keeps the limit its owner gave it.
        // The body is buffered only up to its limit, as it streams, so a huge answer never fills the memory.
        // Redirects are followed here, not by the handler, so that none leads to another host or scheme.
        _client = client ?? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = _timeout, MaxResponseContentBufferSize = MaxBodyBytes };
        _calendar = calendar;
    }

    public ConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    public IEnumerable<string> Keys
    {
        get
        {
            lock (_gate)
            {
                // Copied under the lock, so a caller can enumerate the result while a fetch or
                // activation goes on. Fetched values that wait for activation add no keys here.
                var keys = new SortedSet<string>(_defaults.Keys, StringComparer.Ordinal);
                keys.UnionWith(_active.Keys);
                return [.. keys];
            }
        }
    }

    public IEnumerable<string> GetKeysByPrefix(string prefix)
    {
        var list = new List<string>();
        foreach (var key in Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) list.Add(key);
        return list;
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults) map[key] = AsText(value);
        // Replaces the earlier defaults as a whole: a key missing from the new map loses its
        // default.
        lock (_gate) _defaults = map;
        return Task.CompletedTask;
    }

    public ConfigValue GetValue(string key)
    {
        // A key missing from a map gives null there, which ConfigValue reads as "not from this
        // source". Both lookups share one lock, so they see the same moment.
        lock (_gate) return new ConfigValue(_active.GetValueOrDefault(key), _defaults.GetValueOrDefault(key));
    }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null) return Task.FromResult(false);
            // Compared before the swap, so the result says whether the visible values differ, not
            // merely that a fetch had arrived. Activating twice in a row gives false the second
            // time, since _fetched is then null.
            var changed = !SameValues(_active, _fetched);
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(changed);
        }
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        // The calendar is the main thread's; reading its time from the fetch's thread is harmless.
        var calendar = _calendar ?? Runtime.Current.Calendar;
        var now = calendar.Now;
        lock (_gate)
        {
            // A fresh enough success completes without a request and leaves _info as it was. With
            // one hour, values fetched at 12:00 are kept at 12:59 and fetched again at 13:00; zero
            // or less skips this check and asks the server.
            if (_everFetched && cacheExpiration > TimeSpan.Zero && _info.LastFetchStatus == LastFetchStatus.Success && now - _info.FetchTime < cacheExpiration)
                return Task.CompletedTask;
            // The same end time is passed back to Fail, so asking again during the throttle does
            // not lengthen it. Fail takes _gate a second time here, which works because the lock
            // is re-entrant.
            if (_info.LastFetchFailureReason == FetchFailureReason.Throttled && _info.LastFetchStatus == LastFetchStatus.Failure && now < _info.ThrottledEndTime)
                return Fail(FetchFailureReason.Throttled, $"Remote configuration is throttled until {_info.ThrottledEndTime.ToString(TimeFormat, CultureInfo.InvariantCulture)}; not fetched.", _info.ThrottledEndTime);
        }
        if (string.IsNullOrWhiteSpace(_address))
            return Fail(FetchFailureReason.Error, "Remote configuration has no address (app setting 'remoteConfig.url'); the fetch fails.");
        if (!Uri.TryCreate(_address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Fail(FetchFailureReason.Error, $"Remote configuration address '{LoggedAddress.Of(_address)}' is not an http or https address; the fetch fails.");
        // Set before the task starts; set afterwards, it could overwrite the outcome of a fetch
        // that had already finished.
        lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        return Task.Run(() => FetchGuardedAsync(uri, calendar));
    }

    private async Task FetchGuardedAsync(Uri uri, ICalendarClock calendar)
    {
        // A RemoteConfigFetchException has already been recorded and logged by Fail, so the filter
        // lets it pass; catching it would log it twice and replace its reason with Error.
        try { await FetchFromAsync(uri, calendar).ConfigureAwait(false); }
        catch (Exception e) when (e is not RemoteConfigFetchException)
        {
            // Whatever went wrong, the fetch must not stay Pending.
            await Fail(FetchFailureReason.Error, $"Remote configuration fetch failed: {e.Message}").ConfigureAwait(false);
        }
    }

    private async Task FetchFromAsync(Uri uri, ICalendarClock calendar)
    {
        // Addresses may carry keys in their query and a password in their user info; the log names neither.
        var shown = LoggedAddress.Of(_address);
        string body;
        HttpResponseMessage? response;
        try
        {
            response = await GetFollowingRedirectsAsync(uri, shown).ConfigureAwait(false);
            if (response is null) return;
        }
        catch (HttpRequestException e) when (LimitedBody.IsOverLimit(e, MaxBodyBytes))
        {
            await Fail(FetchFailureReason.Error, TooLarge(shown)).ConfigureAwait(false);
            return;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            if (_stopping.IsCancellationRequested)
            {
                // Said once, by the quit itself, while the log is still there.
                await Fail(FetchFailureReason.Error, "The program is quitting.", quiet: true).ConfigureAwait(false);
                return;
            }
            await Fail(FetchFailureReason.Error, $"Remote configuration at {shown} could not be fetched: {WhatHappened(e)}.").ConfigureAwait(false);
            return;
        }
        using (response)
        {
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var now = calendar.Now;
                var end = response.Headers.RetryAfter switch
                {
                    { Delta: { } delta } => now + delta,
                    { Date: { } date } => date.LocalDateTime,
                    _ => now,
                };
                await Fail(FetchFailureReason.Throttled, $"Remote configuration at {shown} is throttled until {end.ToString(TimeFormat, CultureInfo.InvariantCulture)}.", end).ConfigureAwait(false);
                return;
            }
            if (!response.IsSuccessStatusCode)
            {
                await Fail(FetchFailureReason.Error, $"Remote configuration at {shown} answered {(int)response.StatusCode} {LogText.Quote(response.ReasonPhrase)}.").ConfigureAwait(false);
                return;
            }
            // The client buffers at most the limit; a client passed in may not, so the size is checked here too.
            if (await LimitedBody.ReadTextAsync(response, MaxBodyBytes).ConfigureAwait(false) is not { } text)
            {
                await Fail(FetchFailureReason.Error, TooLarge(shown)).ConfigureAwait(false);
                return;
            }
            body = text;
        }
        Dictionary<string, string> values;
        try { values = Parse(body); }
        catch (JsonException e)
        {
            await Fail(FetchFailureReason.Error, $"Remote configuration at {shown} is not one JSON object of keys and values: {e.Message}").ConfigureAwait(false);
            return;
        }
        lock (_gate)
        {
            _fetched = values;
            _everFetched = true;
            _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = calendar.Now };
        }
        Log.Info($"Remote configuration fetched from {shown}: {values.Count} values.");
    }

    /// <summary>
    /// The answer at <paramref name="uri"/>, following at most <see cref="MaxRedirects"/> redirects
    /// that stay on its scheme, host and port; null (the fetch failed and said why) otherwise.
    /// </summary>
    private async Task<HttpResponseMessage?> GetFollowingRedirectsAsync(Uri uri, string shown)
    {
        var at = uri;
        for (var hop = 0; ; hop++)
        {
            var response = await _client.GetAsync(at, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            if ((int)response.StatusCode is not (301 or 302 or 303 or 307 or 308)) return response;
            var location = response.Headers.Location;
            response.Dispose();
            var next = location is null ? null : location.IsAbsoluteUri ? location : new Uri(at, location);
            string? refusal = null;
            if (next is null) refusal = "without saying where to";
            else if (next.Scheme != uri.Scheme || !string.Equals(next.IdnHost, uri.IdnHost, StringComparison.OrdinalIgnoreCase) || next.Port != uri.Port)
                refusal = $"to {LoggedAddress.HostOf(next.OriginalString)}, another host or scheme";
            else if (hop == MaxRedirects) refusal = $"more than {MaxRedirects} times";
            if (refusal is not null)
            {
                await Fail(FetchFailureReason.Error, $"Remote configuration at {shown} redirected {refusal}; not followed.").ConfigureAwait(false);
                return null;
            }
            at = next!;
        }
    }

    /// <summary>What ended a fetch without an answer, in words: a time-out, a reset or refused connection, or the error itself.</summary>
    private string WhatHappened(Exception e)
    {
        if (e is OperationCanceledException) return $"no answer within {_timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s";
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is not System.Net.Sockets.SocketException socket) continue;
            return socket.SocketErrorCode switch
            {
                System.Net.Sockets.SocketError.ConnectionReset => "the server reset the connection",
                System.Net.Sockets.SocketError.ConnectionRefused => "the connection was refused",
                System.Net.Sockets.SocketError.HostNotFound or System.Net.Sockets.SocketError.NoData => "the server's name is not known",
                _ => socket.Message,
            };
        }
        return e.GetBaseException().Message;
    }

    private static string TooLarge(string shown) => $"Remote configuration at {shown} is larger than {LimitedBody.Describe(MaxBodyBytes)}; it was refused.";

    private Task Fail(FetchFailureReason reason, string message, DateTime? throttledUntil = null, bool quiet = false)
    {
        lock (_gate)
            _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason, ThrottledEndTime = throttledUntil ?? _info.ThrottledEndTime };
        if (!quiet)
        {
            if (reason == FetchFailureReason.Throttled) Log.Warning(message);
            else Log.Error(message);
        }
        return Task.FromException(new RemoteConfigFetchException(reason, message));
    }

    private static Dictionary<string, string> Parse(string body)
    {
        using var doc = JsonDocument.Parse(body);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException($"the top level is {doc.RootElement.ValueKind}, not an object");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // Values that are not strings keep their raw JSON text: 3.0 becomes "3.0", null becomes
        // "null", and a nested object stays JSON. When a name occurs twice, the last one wins.
        foreach (var p in doc.RootElement.EnumerateObject())
            map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        return map;
    }

    /// <summary>
    /// Booleans are written as JSON writes them, since ToString would give "True". Numbers use the
    /// invariant culture, so 1.5 is "1.5" on a machine with decimal commas too.
    /// </summary>
    private static string AsText(object value) => value switch
    {
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        // With equal counts, finding each key of a in b with the same value is enough; b has no
        // room for an extra key.
        if (a.Count != b.Count) return false;
        foreach (var (key, value) in a)
            if (!b.TryGetValue(key, out var other) || other != value) return false;
        return true;
    }

    public void Dispose()
    {
        // A fetch still running ends now: the quit says so, and the fetch reports no time-out after it.
        bool pending;
        lock (_gate) pending = _info.LastFetchStatus == LastFetchStatus.Pending;
        if (pending) Log.Info($"Remote configuration fetch from {LoggedAddress.Of(_address)} stopped: the program is quitting.");
        _stopping.Cancel();
        if (_ownsClient) _client.Dispose();
        _stopping.Dispose();
    }
}

/// <summary>Why a fetch failed; the fetch's task ends faulted with it.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException() { }

    public RemoteConfigFetchException(string message) : base(message) { }

    public RemoteConfigFetchException(string message, Exception inner) : base(message, inner) { }

    public RemoteConfigFetchException(FetchFailureReason reason, string message) : base(message) => Reason = reason;

    /// <summary>
    /// Set only by the constructor that takes a reason; the others leave the enum's zero value.
    /// </summary>
    public FetchFailureReason Reason { get; }
}
