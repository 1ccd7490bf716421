using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Accounts;

/// <summary>
/// The no-connection dialog. It survives scene changes and is registered in <see cref="GameManager.connectionLost"/>;
/// it shows itself at once when the network is known to be down. A dialog opened for a failed call offers to
/// retry that call; it always offers to quit.
/// </summary>
public sealed class ConnectionLostController : Behaviour
{
    public GameObject? canvas;
    public GameObject? retryButton;

    private Action? _retry;

    public bool IsShown => canvas.Exists() && canvas!.ActiveSelf;

    protected override void Awake()
    {
        World.DontDestroyOnLoad(GameObject);
        GameManager.Instance.connectionLost = this;
        if (World.Services.Get<Reachability>() is { LastResult: false }) showDialog();
    }

    public void showDialog() => showDialog(null);

    /// <summary>Shows the dialog; <paramref name="retry"/> runs when the player presses "Retry".</summary>
    public void showDialog(Action? retry)
    {
        _retry = retry;
        retryButton?.SetActive(retry is not null);
        canvas?.SetActive(true);
    }

    public void Retry()
    {
        var retry = _retry;
        _retry = null;
        canvas?.SetActive(false);
        retry?.Invoke();
    }

    public void destroy()
    {
        if (this.Exists()) World.DestroyImmediate(GameObject);
    }

    public void closeApp() => World.Services.Get<AppInfo>()?.RequestQuit();

    /// <summary>The dialog of the process, or of the scene when the login scene never made one.</summary>
    public static ConnectionLostController? Current(World world) =>
        GameManager.Of(world).connectionLost is ConnectionLostController c && c.Exists() ? c : world.FindObjectOfType<ConnectionLostController>();
}
