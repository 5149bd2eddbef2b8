using System.Collections;
using System.Text;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Storage;

namespace Vorda.Game.Config;

/// <summary>File, content and download front ends of the CSV reader.</summary>
public static class CSVExtensions
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Null when no file exists at <paramref name="dataPath"/>; a file that is not text throws.</summary>
    public static List<T>? ReadCSV<T>(string dataPath, Func<Dictionary<string, object>, T> convertFunc)
    {
        if (!File.Exists(dataPath)) return null;
        return convertObjectList(CSVReader.Read(ReadText(dataPath)), convertFunc);
    }

    /// <summary>The same from a text file of the app's content folder; a missing one throws.</summary>
    public static List<T> ReadCSVFromResources<T>(string dataPath, Func<Dictionary<string, object>, T> convertFunc)
    {
        var text = Runtime.Current.Content.ReadText(dataPath)
            ?? throw new FileNotFoundException($"Text resource '{dataPath}' not found.", dataPath);
        return convertObjectList(CSVReader.Read(text), convertFunc);
    }

    public static List<T> convertObjectList<T>(List<Dictionary<string, object>> objList, Func<Dictionary<string, object>, T> convertFunc)
    {
        var result = new List<T>(objList.Count);
        foreach (var row in objList) result.Add(convertFunc(row));
        return result;
    }

    /// <summary>Stepped routine: fetches <paramref name="URL"/> and replaces the file at <paramref name="dataPath"/> with the answer.</summary>
    public static IEnumerator DownLoadCSV(string URL, string dataPath)
    {
        var request = SheetRequest.Send(URL);
        yield return request;
        StoreResponse(request.Result, dataPath);
    }

    /// <summary>Stepped routine: fetches <paramref name="URL"/> and writes the answer to the log only.</summary>
    public static IEnumerator Download(string URL, string dataPath)
    {
        _ = dataPath;
        var request = SheetRequest.Send(URL);
        yield return request;
        var response = request.Result;
        if (response.Ok) Log.Info(response.Text);
        else Log.Error("Download file error: " + response.Error);
    }

    /// <summary>The tool's form of <see cref="DownLoadCSV"/>: same request, same handling; true when the file was replaced.</summary>
    public static async Task<bool> DownloadFileAsync(string URL, string dataPath) =>
        StoreResponse(await SheetRequest.Send(URL).ConfigureAwait(false), dataPath);

    /// <summary>Writes a successful answer over the file; a failed one is logged and the file is left as it was.</summary>
    internal static bool StoreResponse(SheetResponse response, string dataPath)
    {
        if (!response.Ok)
        {
            Log.Error("Download file error: " + response.Error);
            return false;
        }
        try
        {
            AtomicFile.WriteAllText(dataPath, response.Text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Error writefile " + e.Message);
            return false;
        }
    }

    /// <summary>"line 4, byte 6": where the first byte that is not UTF-8 text stands, counted from 1.</summary>
    private static string WhereNotUtf8(ReadOnlySpan<byte> bytes)
    {
        int at = 0, line = 1, lineStart = 0;
        while (at < bytes.Length && System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out var used) == System.Buffers.OperationStatus.Done)
        {
            if (bytes[at] == (byte)'\n')
            {
                line++;
                lineStart = at + 1;
            }
            at += used;
        }
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"line {line}, byte {at - lineStart + 1}");
    }

    /// <summary>The whole file as text; bytes that are not UTF-8 text (or hold NUL) throw <see cref="InvalidDataException"/>.</summary>
    internal static string ReadText(string path)
    {
        string text;
        try
        {
            using var reader = new StreamReader(path, StrictUtf8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)} is not a text file (it is not UTF-8: {WhereNotUtf8(File.ReadAllBytes(path))}).");
        }
        if (text.Contains('\0', StringComparison.Ordinal))
            throw new InvalidDataException($"{Path.GetFileName(path)} is not a text file (it holds NUL bytes).");
        return text;
    }
}
