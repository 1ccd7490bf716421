using System.Numerics;

namespace Quorrel.Desktop.Scripting;

/// <summary>Where a pointer step acts: a world point, a canvas point, or where the pointer already is.</summary>
public enum PointSpace { Current, World, Canvas }

/// <summary>One step of a play script.</summary>
public abstract record ScriptStep(int Index);

public sealed record PlaceStep(int Index, int Ball, float X, float Y) : ScriptStep(Index);
public sealed record PointerStep(int Index, PointerAction Action, PointSpace Space, Vector2 Point) : ScriptStep(Index);
public sealed record AimStep(int Index, float Degrees) : ScriptStep(Index);
public sealed record StrokeStep(int Index, int Power, float SpinX, float SpinY) : ScriptStep(Index);
public sealed record WaitSecondsStep(int Index, double Seconds) : ScriptStep(Index);
public sealed record WaitFramesStep(int Index, int Frames) : ScriptStep(Index);
public sealed record WaitSettledStep(int Index, double MaxSeconds) : ScriptStep(Index);
/// <summary>
/// Waits until the rack has been broken and the balls rest: after this game's own break, or online after the
/// opponent's break has been replayed here (up to <paramref name="WithinSeconds"/> of real time, for the network).
/// </summary>
public sealed record WaitBreakStep(int Index, double WithinSeconds) : ScriptStep(Index);
/// <summary>Presses and releases the pointer on the middle of a named object (a UI element or a world collider).</summary>
public sealed record ClickStep(int Index, string ObjectName) : ScriptStep(Index);
public sealed record DumpStep(int Index, string? Label) : ScriptStep(Index);
public sealed record ScreenshotStep(int Index, string Path) : ScriptStep(Index);

/// <summary>Types text into the focused field.</summary>
public sealed record TypeStep(int Index, string Text) : ScriptStep(Index);
/// <summary>Taps a key, with Shift and Ctrl held when asked.</summary>
public sealed record KeyStep(int Index, Quorrel.Engine.Input.Key Key, bool Shift, bool Ctrl) : ScriptStep(Index);
/// <summary>
/// Waits until an active object of the name shows (or the scene of the name is loaded), for the server's answers
/// or another player, up to <paramref name="WithinSeconds"/> of real time.
/// </summary>
public sealed record WaitForStep(int Index, string Name, bool IsScene, double WithinSeconds) : ScriptStep(Index);

/// <summary>From now on the social sign-in's browser step is done by the script, as this name on the game server's own network.</summary>
public sealed record SignInAsStep(int Index, string Name) : ScriptStep(Index);

public enum PointerAction { Press, Move, Release }

/// <summary>A malformed script, naming the step at fault (1-based, as people count).</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>The game ended while a script played (its Quit, or the window closed): the script stops there.</summary>
public sealed class GameClosedException() : Exception("the game was closed");
