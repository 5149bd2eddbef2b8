/*
 * Each entry of the table becomes one method on one line of a generated source file, which a child
 * dotnet process then builds. The captured output is searched for a banned-symbol diagnostic at
 * that method's line that also names the expected symbol. One build therefore covers the whole
 * table, and the probe folder is deleted whatever the outcome.
 */
using System.Diagnostics;

namespace Vorda.Engine.Tests;

/// <summary>
/// Builds a throwaway project under the repository's build settings with one use of each way to
/// read or wait on the wall clock, and checks that the build refuses every one of them.
/// </summary>
public sealed class ClockBanTests
{
    /// <summary>
    /// The position in this table fixes both the generated method's name and its line, so each use
    /// must stay on a single line.
    /// </summary>
    private static readonly (string Use, string Reported)[] Uses =
    [
        ("_ = DateTime.Now;", "DateTime.Now"),
        ("_ = Stopwatch.StartNew();", "Stopwatch"),
        ("Thread.Sleep(1);", "Thread.Sleep(int)"),
        ("await Task.Delay(1);", "Task.Delay(int)"),
        ("await Task.Delay(TimeSpan.Zero, t);", "Task.Delay(TimeSpan, CancellationToken)"),
        ("using var timer = new Timer(_ => { });", "'Timer'"),
        ("using var c = new CancellationTokenSource(); c.CancelAfter(1);", "CancellationTokenSource.CancelAfter(int)"),
        ("using var c = new CancellationTokenSource(TimeSpan.Zero);", "CancellationTokenSource.CancellationTokenSource(TimeSpan)"),
        ("_ = TimeProvider.System;", "TimeProvider.System"),
    ];

    [Fact]
    public void Every_wall_clock_read_wait_and_timer_is_refused_by_the_build()
    {
        var root = RepositoryRoot();
        // MSBuild looks for shared build settings in parent folders, so the probe must sit below
        // the repository root. The random suffix keeps simultaneous runs apart.
        var probe = Path.Combine(root, "obj", "clock-ban-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            File.WriteAllText(Path.Combine(probe, "ClockProbe.csproj"), "<Project Sdk=\"Microsoft.NET.Sdk\"><PropertyGroup><OutputType>Library</OutputType></PropertyGroup></Project>");
            // The closing await gives statements without one of their own something to await, and
            // the parameter t serves the use that needs a token.
            var methods = Uses.Select((u, i) => $"    public static async Task Use{i}(CancellationToken t) {{ {u.Use} await Task.CompletedTask; }}");
            File.WriteAllText(Path.Combine(probe, "Uses.cs"),
                "using System.Diagnostics;\nnamespace ClockProbe;\npublic static class Uses\n{\n" + string.Join('\n', methods) + "\n}\n");

            var output = Build(probe);

            var banned = output.Split('\n').Where(l => l.Contains("RS0030", StringComparison.Ordinal)).ToList();
            // With no such diagnostic at all, the full build output is shown, since the build may
            // have stopped for another reason.
            Assert.True(banned.Count > 0, output);
            for (var i = 0; i < Uses.Length; i++)
            {
                var line = $"Uses.cs({5 + i},";
                Assert.True(banned.Any(l => l.Contains(line, StringComparison.Ordinal) && l.Contains(Uses[i].Reported, StringComparison.Ordinal)),
                    $"'{Uses[i].Use}' was not refused:\n{string.Join('\n', banned)}");
            }
        }
        finally
        {
            Directory.Delete(probe, recursive: true);
        }
    }

    private static string Build(string folder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var a in new[] { "build", "-c", "Release", "-nologo", "-p:TreatWarningsAsErrors=false", "-p:UseSharedCompilation=false" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // Both pipes are drained at once; reading them in turn could deadlock once the child fills
        // the one nobody reads.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return stdout + stderr.Result;
    }

    private static string RepositoryRoot()
    {
        // Walks up from the test's output folder to the nearest folder holding the ban list.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BannedSymbols.txt"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (with BannedSymbols.txt) was not found above " + AppContext.BaseDirectory);
    }
}
