using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Match;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

/// <summary>
/// The potted-balls tray above the table: two rows of small ball pictures, the local player's group on the
/// left, the opponent's on the right (offline: player 1's on the left). Indices are ball number − 1.
/// </summary>
public sealed class PotedBallsGUIController : Behaviour
{
    /// <summary>Makes one tray ball (a picture with the hide animation and a <see cref="BallUIController"/>).</summary>
    public Func<GameObject>? trayBallTemplate;
    public GameObject? parent;
    /// <summary>Entry i for solid i + 1; entry (length − 1 − i) for the i-th stripe from ball 15 down.</summary>
    public List<Sprite> sprite = new();
    public float addPos = 2.3f;
    public GameObject?[]? balls;
    public bool ownSolid;
    public int potedBallNumber;
    public GameObject? ballsTypeMessage;
    public List<int> removedBallsSolid = new();
    public List<int> removedBallsStriped = new();
    public int cc;
    public bool potedBallsVisible;

    protected override void Awake() => parent = World.FindIncludingInactive("PotedBallsGUI") ?? GameObject;

    /// <summary>A ball with index <paramref name="i"/> was potted.</summary>
    public void hidePotedBall(int i)
    {
        potedBallNumber = i;
        Log.Info("REMOVE_REMOVE: " + i);
        if (balls is null)
        {
            Log.Info("REMOVE: " + i);
            if (i < 7) removedBallsSolid.Add(i);
            else if (i > 7) removedBallsStriped.Add(i);
            return;
        }
        if (i >= 0 && i < balls.Length) balls[i]?.GetComponent<Animator>()?.Play("PotedBallsGUIAnimation");
    }

    /// <summary>The groups are known: builds the two rows and shows the group message.</summary>
    public void showPotedBalls(bool ownSolid)
    {
        var gm = GameManager.Instance;
        this.ownSolid = ownSolid;
        if (!gm.offlineMode) gm.ownSolids = ownSolid;
        potedBallsVisible = true;
        balls = new GameObject?[15];
        if (ballsTypeMessage is not null)
        {
            ballsTypeMessage.SetActive(true);
            var currentOwnsSolids = gm.offlineMode
                ? (gm.offlinePlayerTurn == 1 && gm.offlinePlayer1OwnSolid) || (gm.offlinePlayerTurn == 2 && !gm.offlinePlayer1OwnSolid)
                : ownSolid;
            if (currentOwnsSolids) ballsTypeMessage.GetComponent<ChangeBallsMessageText>()?.changeSprite();
            if (gm.offlineMode) NameTheShooter(ballsTypeMessage, gm.offlinePlayerTurn, currentOwnsSolids);
            ballsTypeMessage.GetComponent<Animator>()?.Play("BallsMessageAnimation");
        }

        cc = removedBallsSolid.Count;
        for (var i = 0; i <= 6; i++) AddTrayBall(right: false, i);
        cc = 0;
        for (var i = 0; i <= 6; i++) AddTrayBall(right: true, i);
    }

    /// <summary>Offline the group message names the seat that took the group ("Player 2 plays stripes"), unless it is the person facing the computer.</summary>
    private void NameTheShooter(GameObject message, int seat, bool solids)
    {
        var caption = message.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (caption is null) return;
        var group = solids ? "solids" : "stripes";
        caption.Text = SeatNames.IsYou(World, seat) ? "You play " + group : SeatNames.Offline(World, seat) + " plays " + group;
    }

    private void AddTrayBall(bool right, int i)
    {
        if (trayBallTemplate is null || balls is null) return;
        var ball = trayBallTemplate();
        var index = right ? 14 - i : i;
        if (removedBallsSolid.Contains(index) || removedBallsStriped.Contains(index))
        {
            balls[index] = ball;
            ball.SetActive(false);
            return;
        }
        var picture = ball.GetComponent<SpriteRenderer>();
        if (picture is not null && sprite.Count > 0)
            picture.Sprite = right ? sprite[Math.Max(0, sprite.Count - 1 - i)] : sprite[Math.Min(i, sprite.Count - 1)];
        balls[index] = ball;
        var tray = parent ?? GameObject;
        ball.Transform.SetParent(tray.Transform, keepWorldPosition: false);
        ball.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        ball.Transform.LocalPosition = ball.Transform.LocalPosition with { X = RowX(right) };
        cc++;
    }

    private float RowX(bool right) => (ownSolid, right) switch
    {
        (true, false) => -3 - addPos + 0.5f * cc,
        (true, true) => addPos + 0.5f * cc,
        (false, false) => addPos + 3 - 0.5f * cc,
        (false, true) => -addPos - 0.5f * cc,
    };

    /// <summary>Closes the gap of the ball hidden last: the balls further out in its row move one place in.</summary>
    public void moveOtherBalls()
    {
        if (balls is null) return;
        var n = potedBallNumber;
        if (n < 7)
        {
            var shift = ownSolid ? 0.5f : -0.5f;
            for (var j = n - 1; j >= 0; j--) Shift(j, shift);
        }
        else if (n >= 9)
        {
            var shift = ownSolid ? -0.5f : 0.5f;
            for (var j = n - 1; j >= 8; j--) Shift(j, shift);
        }
    }

    private void Shift(int index, float dx)
    {
        var ball = balls![index];
        if (ball is null) return;
        var p = ball.Transform.LocalPosition;
        ball.Transform.LocalPosition = p with { X = p.X + dx };
    }
}
