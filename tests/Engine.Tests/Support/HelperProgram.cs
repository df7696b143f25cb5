namespace Engine.Tests.Support;

/// <summary>The helper programs beside this project (tests/PrefsWriter, tests/RenderProbe) that tests run as child processes.</summary>
internal static class HelperProgram
{
    /// <summary>
    /// The built dll of <c>tests/<paramref name="project"/></c> in the same configuration and framework as this test
    /// run; throws, saying what to build, when it is missing.
    /// </summary>
    public static string Dll(string project)
    {
        // bin/<configuration>/<framework>/ of this project mirrors that of the helper, two projects over.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        var tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(tests, project, "bin", configuration, framework, project + ".dll");
        if (!File.Exists(dll))
            throw new FileNotFoundException($"{project} is not built at '{dll}'; build tests/{project} (Engine.Tests references it for this).", dll);
        return dll;
    }

    /// <summary>The dotnet host running these tests (<c>dotnet test</c> sets DOTNET_HOST_PATH), else <c>dotnet</c> from the PATH.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host)) return host;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
