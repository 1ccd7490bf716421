namespace Quorrel.Engine.Platform;

/// <summary>The desktop operating systems whose directory conventions <see cref="AppPaths"/> follows.</summary>
public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}
