namespace Quorrel.Engine.Platform;

/// <summary>
/// Starts helper programs. Arguments are always passed as a list, never as one command string,
/// so outside input cannot turn into shell syntax. Injectable so that tests need no real programs.
/// </summary>
public interface IProcessRunner
{
    /// <summary>Runs a program to completion, feeding <paramref name="standardInput"/>; killed after <paramref name="timeout"/>.</summary>
    ProcessResult Run(string fileName, IReadOnlyList<string> arguments, string? standardInput, TimeSpan timeout);

    /// <summary>Starts a program without waiting for it. False when it could not be started.</summary>
    bool Start(string fileName, IReadOnlyList<string> arguments);
}

/// <summary>The outcome of <see cref="IProcessRunner.Run"/>. <see cref="Started"/> is false when the program could not be launched.</summary>
public sealed record ProcessResult(bool Started, bool TimedOut, int ExitCode, string StandardOutput, string StandardError)
{
    public static readonly ProcessResult NotStarted = new(false, false, -1, "", "");

    public bool Succeeded => Started && !TimedOut && ExitCode == 0;
}
