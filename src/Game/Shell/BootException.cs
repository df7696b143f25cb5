namespace Game.Shell;

/// <summary>A boot step failed; the message names the step, the inner exception says why.</summary>
internal sealed class BootException : Exception
{
    public BootException() { }

    public BootException(string message) : base(message) { }

    public BootException(string message, Exception innerException) : base(message, innerException) { }
}
