namespace AvenueRunner;

/// <summary>The program's exit codes; scripts and CI rely on them.</summary>
public static class ExitCodes
{
    public const int Normal = 0;
    /// <summary>With --strict, an exception in a hook or routine, or any crash of the host itself.</summary>
    public const int Fault = 1;
    public const int BadArguments = 2;
    public const int ContentError = 3;
    public const int NoDisplay = 4;
}
