namespace AvenueRunner.Platform;

/// <summary>Thrown in strict mode when a hook or routine failed: the program ends with exit code 1.</summary>
public sealed class EngineFaultException : Exception
{
    public EngineFaultException(string message, Exception inner) : base(message, inner) { }
}
