namespace AvenueRunner.Platform.Content;

/// <summary>Authored content that cannot be loaded; names the file, the line and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string field, string problem)
        : base($"{file}:{line}: {field}: {problem}")
    {
        File = file; Line = line; Field = field; Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Field { get; }
    public string Problem { get; }
}
