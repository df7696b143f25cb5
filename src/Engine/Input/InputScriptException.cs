namespace Engine.Input;

/// <summary>An input script line that cannot be read; the message names the file, the line and the problem.</summary>
public sealed class InputScriptException : FormatException
{
    public InputScriptException(string file, int line, string problem)
        : base($"{file}:{line}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public InputScriptException() { File = ""; Problem = ""; }

    public InputScriptException(string message) : base(message) { File = ""; Problem = message; }

    public InputScriptException(string message, Exception innerException) : base(message, innerException) { File = ""; Problem = message; }

    public string File { get; }

    /// <summary>1-based line number in the file.</summary>
    public int Line { get; }

    public string Problem { get; }
}
