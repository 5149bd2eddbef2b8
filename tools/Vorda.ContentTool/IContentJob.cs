namespace Vorda.ContentTool;

/// <summary>
/// One kind of made content (models, pictures, sounds, ...). Jobs are found by reflection, so a
/// new kind is a new class and nothing else changes.
/// </summary>
internal interface IContentJob
{
    /// <summary>The command-line verb, e.g. "monsters".</summary>
    string Verb { get; }

    /// <summary>One line for the usage text.</summary>
    string Summary { get; }

    /// <summary>Writes this job's files under <paramref name="contentFolder"/>; returns the exit status.</summary>
    int Run(string contentFolder, TextWriter output);
}
