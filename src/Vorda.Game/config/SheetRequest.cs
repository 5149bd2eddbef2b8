using System.Net.Http;
using Vorda.Engine.Logging;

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
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(60) };

    public static async Task<SheetResponse> Send(string url)
    {
        try
        {
            // The default completion option buffers the whole response before the task ends.
            using var response = await Client.GetAsync(url).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return Failed($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return new SheetResponse(true, text, "");
        }
        catch (HttpRequestException e) { return Failed(e.Message); }
        catch (TaskCanceledException) { return Failed($"no answer within {Client.Timeout.TotalSeconds:0} s"); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or UriFormatException or NotSupportedException)
        {
            // The document id in the address is what gives access to the sheet: only the host is named.
            return Failed($"the address on {LoggedAddress.HostOf(url)} is not usable ({e.GetType().Name})");
        }
    }

    private static SheetResponse Failed(string error) => new(false, "", error);
}
