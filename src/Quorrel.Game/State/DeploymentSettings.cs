using System.Text.Json;
using Quorrel.Engine.Platform;

namespace Quorrel.Game.State;

/// <summary>
/// The service identifiers of a deployment. They have no built-in values: they come from the file
/// "deployment.json" in the user's configuration directory, and each can be overridden by an environment
/// variable (QUORREL_PLAYFAB_TITLE_ID, QUORREL_PHOTON_APP_ID, QUORREL_PHOTON_CHAT_ID, QUORREL_STORE_LINK).
/// An identifier that neither gives is empty.
/// </summary>
public sealed record DeploymentSettings(string PlayFabTitleID, string PhotonAppID, string PhotonChatID, string facebookShareLinkAndroid)
{
    public const string FileName = "deployment.json";

    public static DeploymentSettings Load(Func<string, string?> environment, string? filePath)
    {
        Dictionary<string, string>? file = null;
        if (filePath is not null && File.Exists(filePath))
        {
            try { file = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(filePath)); }
            catch (JsonException) { file = null; }
        }
        string Read(string key, string variable) =>
            environment(variable) is { Length: > 0 } fromEnv ? fromEnv : file is not null && file.TryGetValue(key, out var v) ? v : "";
        return new DeploymentSettings(
            Read(nameof(PlayFabTitleID), "QUORREL_PLAYFAB_TITLE_ID"),
            Read(nameof(PhotonAppID), "QUORREL_PHOTON_APP_ID"),
            Read(nameof(PhotonChatID), "QUORREL_PHOTON_CHAT_ID"),
            Read(nameof(facebookShareLinkAndroid), "QUORREL_STORE_LINK"));
    }

    /// <summary>The settings of this user's installation.</summary>
    public static DeploymentSettings LoadForCurrentUser()
    {
        string? path = null;
        try { path = Path.Combine(AppPaths.ForCurrentUser().ConfigDirectory, FileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { }
        return Load(Environment.GetEnvironmentVariable, path);
    }
}
