using System.Diagnostics;

namespace Brask.Tools.Tests.Support;

/// <summary>Runs the built tools (or game) program as its own process, as a person starts it.</summary>
internal static class ToolProcess
{
    public static (int code, string output, string error) Run(params string[] args) => RunDll("Brask.Tools.dll", TimeSpan.FromSeconds(60), args);

    public static (int code, string output, string error) RunGame(params string[] args) => RunDll("Brask.Game.dll", TimeSpan.FromSeconds(120), args);

    public static Process Start(params string[] args) => Start("Brask.Tools.dll", args);

    public static (int code, string output, string error) Finish(Process process, TimeSpan timeout)
    {
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {timeout}: {string.Join(" ", process.StartInfo.ArgumentList)}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }

    private static (int code, string output, string error) RunDll(string dll, TimeSpan timeout, string[] args)
    {
        using var process = Start(dll, args);
        return Finish(process, timeout);
    }

    private static Process Start(string dll, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment.Remove("BRASK_DATA_DIR");
        return Process.Start(start)!;
    }

    public static string Line(string output, string key) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Single(l => l.StartsWith(key + ": ", StringComparison.Ordinal))[(key.Length + 2)..];
}
