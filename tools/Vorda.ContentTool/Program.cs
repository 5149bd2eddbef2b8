/*
 * Runs content jobs from the command line. Main takes the job objects that FindJobs builds by
 * reflection, splits the arguments into a content folder and verbs, matches the verbs to jobs and
 * runs these in turn against that one folder. The first non-zero status ends the run and becomes
 * the exit code; an empty command line or an unknown verb gives 2.
 */
using System.Reflection;

namespace Vorda.ContentTool;

/// <summary>
/// Writes the app's made content from recipes in code:
/// <c>dotnet run --project tools/Vorda.ContentTool -- [--content DIR] VERB|all</c>.
/// Every job writes the same bytes run after run, so its output is committed and checked.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var jobs = FindJobs();
        var content = Path.Combine(FindRepositoryRoot(), "content");
        var verbs = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // A trailing --content with no value is read as a verb; if the option is repeated, the
            // last folder wins.
            if (args[i] == "--content" && i + 1 < args.Length) content = Path.GetFullPath(args[++i]);
            else verbs.Add(args[i]);
        }

        if (verbs.Count == 0 || verbs.Contains("--help")) return Usage(jobs, verbs.Count == 0 ? 2 : 0);

        var chosen = verbs.Contains("all") ? jobs : [];
        // Verbs are all matched before any job runs, so a mistyped second verb stops the first one
        // too.
        foreach (var verb in verbs)
        {
            if (verb == "all") continue;
            var job = jobs.Find(j => j.Verb == verb);
            if (job is null)
            {
                Console.Error.WriteLine($"Unknown job '{verb}'.");
                return Usage(jobs, 2);
            }
            chosen.Add(job);
        }

        foreach (var job in chosen)
        {
            var status = job.Run(content, Console.Out);
            if (status != 0) return status;
        }
        return 0;
    }

    internal static List<IContentJob> FindJobs()
    {
        var jobs = new List<IContentJob>();
        foreach (var type in typeof(Program).Assembly.GetTypes())
        {
            // The abstract test also drops the interface itself. A job needs a public
            // parameterless constructor, or CreateInstance throws.
            if (type.IsAbstract || !typeof(IContentJob).IsAssignableFrom(type)) continue;
            jobs.Add((IContentJob)Activator.CreateInstance(type)!);
        }
        // Ordinal order fixes the usage list and the sequence of an "all" run, whatever order
        // reflection returns.
        jobs.Sort((a, b) => string.CompareOrdinal(a.Verb, b.Verb));
        return jobs;
    }

    /// <summary>The folder holding Vorda.slnx, found upwards from the tool's own folder.</summary>
    internal static string FindRepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorda.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }

    private static int Usage(List<IContentJob> jobs, int status)
    {
        var output = status == 0 ? Console.Out : Console.Error;
        output.WriteLine("usage: Vorda.ContentTool [--content DIR] VERB... | all");
        foreach (var job in jobs) output.WriteLine($"  {job.Verb,-12} {job.Summary}");
        return status;
    }
}
