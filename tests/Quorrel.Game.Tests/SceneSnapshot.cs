using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Tests;

/// <summary>
/// Writes a world's objects as text, one line per object in creation order: its path, active flag, tag,
/// layer, and every component with the settable values that differ from a fresh component's. References
/// to objects and components are written as object paths, so a miswired reference shows as a changed line.
/// Floats are written round-trip exact: a value that moved by one bit is a difference.
/// </summary>
internal static class SceneSnapshot
{
    /// <summary>The snapshot; <paramref name="shuffled"/> objects have their place drawn at random and are written without it.</summary>
    public static string Of(World world, Func<GameObject, bool>? include = null, Func<GameObject, bool>? shuffled = null)
    {
        var text = new StringBuilder();
        foreach (var transform in world.FindObjectsOfType<Transform>(includeInactive: true))
        {
            var o = transform.GameObject;
            if (include is not null && !include(o)) continue;
            text.Append(PathOf(o)).Append(o.ActiveSelf ? "" : " (inactive)");
            if (o.Tag != "Untagged") text.Append(" tag=").Append(o.Tag);
            if (o.Layer != 0) text.Append(" layer=").Append(o.Layer);
            text.AppendLine();
            var placeVaries = shuffled?.Invoke(o) == true;
            foreach (var c in o.Components)
                text.Append("    ").Append(c.GetType().Name).Append(Members(c, placeVaries)).AppendLine();
        }
        return text.ToString();
    }

    /// <summary>Members whose values are drawn at random each match.</summary>
    private static readonly HashSet<string> Shuffled = ["rackPositions"];

    private static string Members(Component c, bool placeVaries)
    {
        if (c is Transform t) return placeVaries ? " at (shuffled)" + Placement(t)[(" at " + Format(t.LocalPosition)).Length..] : Placement(t);
        var fresh = FreshOf(c.GetType());
        var parts = new List<string>();
        foreach (var (name, read) in Readable(c.GetType()))
        {
            if (Shuffled.Contains(name) || (placeVaries && name == "Position")) continue;
            var value = Read(read, c);
            if (fresh is not null && Equals(Format(value), Format(Read(read, fresh)))) continue;
            if (fresh is null && IsEmpty(value)) continue;
            parts.Add(name + "=" + Format(value));
        }
        if (c is Animator animator) parts.Add("states=[" + string.Join(", ", Clips(animator)) + "]");
        if (c is LineRenderer line)
            parts.Add("points=[" + string.Join(", ", Enumerable.Range(0, line.PositionCount).Select(i => Format(line.GetPosition(i)))) + "]");
        return parts.Count == 0 ? "" : " " + string.Join(" ", parts);
    }

    /// <summary>Each state's clip with its tracks and events (the animator keeps its clips to itself).</summary>
    private static IEnumerable<string> Clips(Animator animator)
    {
        var states = typeof(Animator).GetField("_states", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(animator);
        if (states is not IDictionary<string, AnimationClip> clips) return animator.States;
        return clips.Values.Select(clip =>
            $"{clip.Name} {F(clip.Length)}s{(clip.Loop ? " loop" : "")} {{"
            + string.Join("; ", clip.Tracks.Select(Described).Concat(clip.Events.Select(Described))) + "}");
    }

    private static string Described(object item) =>
        item.GetType().Name + "(" + string.Join(" ", item.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetIndexParameters().Length == 0)
            .OrderBy(p => p.Name, StringComparer.Ordinal)
            .Select(p => p.Name + "=" + Format(p.GetValue(item)))) + ")";

    /// <summary>The local placement, leaving out a rotation and a scale that are untouched.</summary>
    private static string Placement(Transform t)
    {
        var text = " at " + Format(t.LocalPosition);
        if (t.LocalRotation != Quaternion.Identity) text += " turned " + Format(t.LocalEulerAngles);
        if (t.LocalScale != Vector3.One) text += " scaled " + Format(t.LocalScale);
        return text;
    }

    /// <summary>Public fields and public read-write properties; the state a builder can set.</summary>
    private static IEnumerable<(string Name, Func<object, object?> Read)> Readable(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var f in type.GetFields(flags).OrderBy(f => f.Name, StringComparer.Ordinal))
            yield return (f.Name, f.GetValue);
        foreach (var p in type.GetProperties(flags).OrderBy(p => p.Name, StringComparer.Ordinal))
            if (p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0)
                yield return (p.Name, p.GetValue);
    }

    private static object? Read(Func<object, object?> read, object target)
    {
        try { return read(target); }
        catch (TargetInvocationException e) { return "throws " + e.InnerException?.GetType().Name; }
    }

    private static readonly Dictionary<Type, object?> Fresh = new();

    /// <summary>A detached component of the type made with its default constructor, to leave out untouched values.</summary>
    private static object? FreshOf(Type type)
    {
        if (Fresh.TryGetValue(type, out var made)) return made;
        made = type.GetConstructor(Type.EmptyTypes) is null || type == typeof(Transform) ? null : Activator.CreateInstance(type);
        Fresh[type] = made;
        return made;
    }

    private static bool IsEmpty(object? value) => value switch
    {
        null => true,
        ICollection { Count: 0 } => true,
        _ => false,
    };

    private static string PathOf(GameObject o)
    {
        var path = o.Name;
        for (var t = o.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string Format(object? value) => value switch
    {
        null => "null",
        float f => F(f),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        string s => "\"" + s + "\"",
        bool or int or long or Enum => Convert.ToString(value, CultureInfo.InvariantCulture)!,
        Vector2 v => $"({F(v.X)}, {F(v.Y)})",
        Vector3 v => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})",
        Quaternion q => $"q({F(q.X)}, {F(q.Y)}, {F(q.Z)}, {F(q.W)})",
        Color c => $"rgba({F(c.R)}, {F(c.G)}, {F(c.B)}, {F(c.A)})",
        GameObject o => "@" + (o.IsDestroyed ? "destroyed" : PathOf(o)),
        Component c => "@" + (c.IsDestroyed ? "destroyed" : PathOf(c.GameObject)) + "." + c.GetType().Name,
        Texture t => $"texture '{t.Name}' {t.Width}x{t.Height}",
        Sprite s => $"sprite({Format(s.Texture)} ppu {F(s.PixelsPerUnit)} pivot {F(s.PivotX)},{F(s.PivotY)})",
        AudioClip a => $"clip '{a.Name}'",
        // Compiler-made names of lambdas change with the code around them; named methods are wiring.
        Delegate d => d.Method.Name.Contains('<') ? "lambda" : d.Method.DeclaringType?.Name + "." + d.Method.Name,
        IDictionary map => "{" + map.Count + " entries}",
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Format)) + "]",
        _ => value.GetType().Name,
    };
}
