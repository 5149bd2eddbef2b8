/*
 * Fills a temporary folder with unusable font files and checks that FontSet.Prepare returns null
 * for it without throwing or blocking. Preparation runs on its own thread, which hands its result
 * or exception back through captured locals that are read after the join.
 */
using System.Diagnostics;

namespace Vorda.Engine.Raylib.Tests;

/// <summary>Font files that cannot be read give the built-in font, never a failed or stuck start.</summary>
public sealed class FontFallbackTests : IDisposable
{
    /// <summary>
    /// The trailing slash is needed because file names are appended by plain concatenation.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-fonts-").FullName + "/";

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("a pipe where a face belongs")]
    [InlineData("a socket where a face belongs")]
    [InlineData("a file of no fonts")]
    public void An_unreadable_font_file_means_the_built_in_font(string what)
    {
        foreach (var file in FontSet.Files) File.WriteAllBytes(_folder + file, [1, 2, 3]);
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        if (what.StartsWith("a pipe", StringComparison.Ordinal))
        {
            File.Delete(_folder + FontSet.Files[0]);
            using var mkfifo = Process.Start("mkfifo", _folder + FontSet.Files[0]);
            mkfifo.WaitForExit();
        }
        else if (what.StartsWith("a socket", StringComparison.Ordinal))
        {
            File.Delete(_folder + FontSet.Files[0]);
            socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(_folder + FontSet.Files[0]));
        }
        var finished = false;
        var thrown = (Exception?)null;
        // An exception escaping a thread would end the test process, so it is caught and asserted
        // later. A background thread cannot keep the process alive if it stays stuck.
        var prepare = new Thread(() =>
        {
            try { finished = FontSet.Prepare(_folder) is null; }
            catch (Exception e) { thrown = e; }
        }) { IsBackground = true };
        prepare.Start();
        var ended = prepare.Join(TimeSpan.FromSeconds(20));
        // Opening a pipe for writing releases a reader blocked on opening it.
        if (!ended) using (new FileStream(_folder + FontSet.Files[0], FileMode.Open, FileAccess.Write)) { }
        Assert.True(ended, $"{what}: reading the fonts hung");
        Assert.Null(thrown);
        Assert.True(finished, what);
    }
}
