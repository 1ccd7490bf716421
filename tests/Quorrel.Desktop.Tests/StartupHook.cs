/// <summary>
/// Loaded into a child game process through DOTNET_STARTUP_HOOKS: when the process ends it writes the
/// managed assemblies it loaded and the mapped files of /proc/self/maps to the file named by
/// QUORREL_TEST_LOADED_REPORT, so a test can tell what the process pulled in.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var report = Environment.GetEnvironmentVariable("QUORREL_TEST_LOADED_REPORT");
        if (string.IsNullOrEmpty(report)) return;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            var lines = AppDomain.CurrentDomain.GetAssemblies().Select(a => "assembly " + a.GetName().Name).ToList();
            if (File.Exists("/proc/self/maps"))
                lines.AddRange(File.ReadLines("/proc/self/maps").Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    .Where(f => f.Length >= 6).Select(f => "mapped " + f[5]).Distinct());
            File.WriteAllLines(report, lines);
        };
    }
}
