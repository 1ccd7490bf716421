using System.Diagnostics;

namespace Quorrel.Engine.Raylib;

/// <summary>Finds font files installed on the system by asking fontconfig.</summary>
public static class FontDiscovery
{
    /// <summary>
    /// The file fontconfig picks for a pattern such as "sans-serif:bold", or null when fontconfig is missing,
    /// fails, or names a file that does not exist or is not a TrueType/OpenType font.
    /// </summary>
    public static string? Find(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            var path = output.Trim();
            if (process.ExitCode != 0 || path.Length == 0 || !File.Exists(path)) return null;
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
