namespace Quorrel.Desktop.Tests;

/// <summary>
/// Tests that open a window inside the test process. A process has one window system connection and
/// Raylib one window at a time, so two such tests running at once crash the X connection; they run
/// one after another. (Tests that start the game as its own process do not need this.)
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "in-process windows";
}
