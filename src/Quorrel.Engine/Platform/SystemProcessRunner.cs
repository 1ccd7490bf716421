/*
 * Launches external programs in two ways: Run feeds standard input, waits for the exit up to a
 * time limit and returns the exit code with the captured text, while Start launches and returns at
 * once. Both take their start info from NewStartInfo and report a Win32Exception at launch through
 * the return value. No state is kept between calls.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Quorrel.Engine.Platform;

/// <summary>Runs real programs with <see cref="ProcessStartInfo.ArgumentList"/> and no shell.</summary>
public sealed class SystemProcessRunner : IProcessRunner
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    public ProcessResult Run(string fileName, IReadOnlyList<string> arguments, string? standardInput, TimeSpan timeout)
    {
        var info = NewStartInfo(fileName, arguments);
        info.RedirectStandardInput = true;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.StandardInputEncoding = Utf8;
        info.StandardOutputEncoding = Utf8;
        info.StandardErrorEncoding = Utf8;

        using var process = new Process { StartInfo = info };
        try
        {
            if (!process.Start()) return ProcessResult.NotStarted;
        }
        catch (Win32Exception)
        {
            return ProcessResult.NotStarted;
        }

        // Both reads begin before the input is written and the exit awaited: a program blocks once
        // it fills a pipe nobody drains, and would then never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        try
        {
            if (standardInput is not null) process.StandardInput.Write(standardInput);
            // Closed even when there is no input, so a program that reads to the end of its input
            // is not left waiting.
            process.StandardInput.Close();
        }
        catch (IOException)
        {
            // The program ended without reading its input; its exit code tells the rest.
        }

        if (!process.WaitForExit(timeout))
        {
            Kill(process);
            // A timed-out run reports exit code -1 and drops whatever output was already read.
            return new ProcessResult(true, true, -1, "", "");
        }
        process.WaitForExit();
        return new ProcessResult(true, false, process.ExitCode, output.Result, error.Result);
    }

    public bool Start(string fileName, IReadOnlyList<string> arguments)
    {
        try
        {
            // Disposing releases only this handle; the started program keeps running.
            using var process = Process.Start(NewStartInfo(fileName, arguments));
            return process is not null;
        }
        catch (Exception exception) when (exception is Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    private static ProcessStartInfo NewStartInfo(string fileName, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(fileName) { UseShellExecute = false, CreateNoWindow = true };
        // Each argument stays separate, so "a b" arrives as one argument without manual quoting.
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        return info;
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception exception) when (exception is InvalidOperationException or Win32Exception)
        {
            // Already gone.
        }
    }
}
