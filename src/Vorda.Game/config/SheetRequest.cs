using System.Net.Http;
using Vorda.Engine.Logging;
using Vorda.Platform.Http;

namespace Vorda.Game.Config;

/// <summary>The outcome of one sheet request: the response text, or the error text.</summary>
public readonly record struct SheetResponse(bool Ok, string Text, string Error);

/// <summary>
/// GET requests for the catalogue sheets, through one shared client: the stepped download
/// routines and the import tool both go through here. The task never faults; a failure of any
/// kind (refused, timed out, not found, bad address) comes back as an error text.
/// </summary>
public static class SheetRequest
{
    /// <summary>The largest sheet read: the catalogue's sheets are a few tens of KB.</summary>
    public const long MaxSheetBytes = 8 * 1024 * 1024;

    // The time limit covers the whole body, which is buffered only up to the size limit as it streams.
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(60), MaxResponseContentBufferSize = MaxSheetBytes };

    public static async Task<SheetResponse> Send(string url)
    {
        try
        {
            // The default completion option buffers the whole response (up to the limit) before the task ends.
            using var response = await Client.GetAsync(url).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return Failed($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            var text = await LimitedBody.ReadTextAsync(response, MaxSheetBytes).ConfigureAwait(false);
            if (text is null) return Failed(TooLarge);
            return new SheetResponse(true, text, "");
        }
        catch (HttpRequestException e) when (LimitedBody.IsOverLimit(e, MaxSheetBytes)) { return Failed(TooLarge); }
        catch (HttpRequestException e) { return Failed(e.Message); }
        catch (IOException e) { return Failed(e.Message); }
        catch (TaskCanceledException) { return Failed($"no answer within {Client.Timeout.TotalSeconds:0} s"); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or UriFormatException or NotSupportedException)
        {
            // The document id in the address is what gives access to the sheet: only the host is named.
            return Failed($"the address on {LoggedAddress.HostOf(url)} is not usable ({e.GetType().Name})");
        }
    }

    private static string TooLarge => $"the sheet is larger than {LimitedBody.Describe(MaxSheetBytes)}; it was refused";

    private static SheetResponse Failed(string error) => new(false, "", error);
}
