using Quorrel.Engine;
using Quorrel.Engine.Input;

namespace Quorrel.Game.Presentation;

/// <summary>A passing notice (the group banner) that gets out of the way as soon as the player presses or aims with the keys.</summary>
public sealed class HideWhenPlayerActs : Behaviour
{
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right) || Input.Scroll != 0)
            GameObject.SetActive(false);
    }
}
