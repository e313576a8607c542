namespace Brask.Tools;

/// <summary>One command of the tools program, found by reflection and run by name.</summary>
public interface ITool
{
    /// <summary>The command name given first on the command line.</summary>
    string Name { get; }

    /// <summary>One line of help.</summary>
    string Usage { get; }

    /// <summary>Runs with the remaining arguments; returns the process exit code.</summary>
    int Run(string[] args, TextWriter output, TextWriter error);
}
