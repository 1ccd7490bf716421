using Quorrel.Engine;
using Quorrel.Engine.UI;

namespace Quorrel.Desktop.Scripting;

/// <summary>Every text showing on screen, by object name: UI labels, and what input fields show (passwords as stars).</summary>
public static class ScreenTexts
{
    public static IReadOnlyList<KeyValuePair<string, string>> Read(World world)
    {
        var texts = new List<KeyValuePair<string, string>>();
        foreach (var text in world.FindObjectsOfType<Text>())
            if (text.IsActiveAndEnabled && text.Value.Length > 0) texts.Add(new(text.Name, text.Value));
        foreach (var field in world.FindObjectsOfType<InputField>())
            if (field.IsActiveAndEnabled && field.Text.Length > 0) texts.Add(new(field.Name, field.DisplayText));
        foreach (var mesh in world.FindObjectsOfType<Quorrel.Engine.Rendering.TextMesh>())
            if (mesh.IsActiveAndEnabled && mesh.Text.Length > 0) texts.Add(new(mesh.Name, mesh.Text));
        return texts;
    }
}
