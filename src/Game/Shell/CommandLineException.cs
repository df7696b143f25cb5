namespace Game.Shell;

/// <summary>A bad option or value on the command line; the message says which and what is expected.</summary>
internal sealed class CommandLineException : Exception
{
    public CommandLineException() { }

    public CommandLineException(string message) : base(message) { }

    public CommandLineException(string message, Exception innerException) : base(message, innerException) { }
}
