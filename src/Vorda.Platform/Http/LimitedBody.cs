using System.Text;

namespace Vorda.Platform.Http;

/// <summary>
/// Reads an HTTP answer's body only up to a size limit: a declared length past it is refused
/// before reading, and a body without one is refused as soon as it streams past it, so a huge or
/// endless answer never fills the memory. Clients that buffer answers whole get the same limit as
/// their buffer size (<see cref="HttpClient.MaxResponseContentBufferSize"/>), and their failure is
/// told apart with <see cref="IsOverLimit"/>.
/// </summary>
public static class LimitedBody
{
    /// <summary>The body as text (its declared charset, else UTF-8), or null when it is larger than <paramref name="limit"/> bytes.</summary>
    public static async Task<string?> ReadTextAsync(HttpResponseMessage response, long limit, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(response);
        var content = response.Content;
        if (content.Headers.ContentLength is { } declared && declared > limit) return null;
        using var body = new MemoryStream();
        var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > limit) return null;
                body.Write(chunk, 0, read);
            }
        }
        body.Position = 0;
        using var reader = new StreamReader(body, EncodingOf(content), detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync(cancellation).ConfigureAwait(false);
    }

    /// <summary>
    /// True when the request failed because the client's buffer limit (set to <paramref name="limit"/>)
    /// was reached: the client names its limit in the failure, and nothing else it reports does.
    /// </summary>
    public static bool IsOverLimit(HttpRequestException failure, long limit)
    {
        ArgumentNullException.ThrowIfNull(failure);
        return failure.Message.Contains(limit.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>"1 MB", "8 MB", "512 KB": a limit as the messages name it.</summary>
    public static string Describe(long limit) =>
        limit % (1024 * 1024) == 0 ? $"{limit / (1024 * 1024)} MB" : limit % 1024 == 0 ? $"{limit / 1024} KB" : $"{limit} bytes";

    private static Encoding EncodingOf(HttpContent content)
    {
        var charset = content.Headers.ContentType?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }
}
