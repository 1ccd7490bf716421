using System.Runtime.InteropServices;
using System.Text;

namespace Quorrel.Server.Backend;

/// <summary>
/// Composes text into Unicode normal form C. The program runs with invariant globalization, in
/// which <see cref="string.Normalize()"/> leaves text unchanged, so this calls the system's ICU
/// library (libicuuc on Linux, icu.dll on Windows, libicucore on macOS) directly. Where no ICU is
/// found the text stays as it was sent: <see cref="IsAvailable"/> says which.
/// </summary>
public static unsafe class UnicodeComposition
{
    private static readonly delegate* unmanaged<nint, char*, int, char*, int, int*, int> Normalize;
    private static readonly nint NfcInstance;

    static UnicodeComposition() => Normalize = Load(out NfcInstance);

    public static bool IsAvailable => Normalize != null && NfcInstance != 0;

    /// <summary>The NFC form of <paramref name="text"/>; the text itself when ICU is absent or refuses it.</summary>
    public static string ToNfc(string text)
    {
        if (!IsAvailable || text.Length == 0 || Ascii.IsValid(text)) return text;
        var capacity = text.Length * 3 + 16;
        var buffer = new char[capacity];
        int length;
        var status = 0;
        fixed (char* source = text)
        fixed (char* target = buffer)
        {
            length = Normalize(NfcInstance, source, text.Length, target, capacity, &status);
        }
        return status > 0 || length < 0 || length > capacity ? text : new string(buffer, 0, length);
    }

    private static delegate* unmanaged<nint, char*, int, char*, int, int*, int> Load(out nint instance)
    {
        instance = 0;
        foreach (var (library, suffix) in Candidates())
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "unorm2_getNFCInstance" + suffix, out var getInstance)
                || !NativeLibrary.TryGetExport(handle, "unorm2_normalize" + suffix, out var normalize)) continue;
            var status = 0;
            instance = ((delegate* unmanaged<int*, nint>)getInstance)(&status);
            if (status > 0 || instance == 0) continue;
            return (delegate* unmanaged<nint, char*, int, char*, int, int*, int>)normalize;
        }
        return null;
    }

    /// <summary>ICU's library names; on Linux its symbols carry the major version as a suffix.</summary>
    private static IEnumerable<(string Library, string Suffix)> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return ("icu.dll", "");
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return ("libicucore.dylib", "");
            yield break;
        }
        for (var version = 90; version >= 50; version--)
            yield return ($"libicuuc.so.{version}", "_" + version);
        yield return ("libicuuc.so", "");
    }
}
