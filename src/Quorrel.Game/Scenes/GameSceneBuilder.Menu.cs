/*
 * Builds the round button that opens the in-game menu and the panel behind it, as two root objects
 * that Build wakes at its end. The panel is a child of the menu root and is switched off by
 * itself, so the root and its scripts stay active while the menu is hidden. MenuButtonRow makes
 * the rows without click handlers; BuildMenu attaches those last, once the script that owns them
 * exists. Show and hide run as animation states on the panel.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.UI;
using Quorrel.Game.Match;
using Quorrel.Game.Presentation;
using static Quorrel.Game.Scenes.GameSceneLayout;

namespace Quorrel.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>The menu button in the right column and the in-game menu it opens.</summary>
    private sealed partial class Builder
    {
        private void BuildMenu()
        {
            var menuButton = Make("MenuButton", RightColumn.MenuButton);
            Picture(menuButton, ScreenSprite(_art.MenuButton, RightColumn.MenuButtonSize), SortingLayers.Overlay, 5);
            menuButton.AddComponent<CircleCollider>().Radius = RightColumn.MenuButtonRadius;

            var root = Make("InGameMenu", InGameMenu.Position);
            var panel = Make("SmallMenu", Vector3.Zero, root);
            // The pivot (0.5, 1) hangs the panel from its top edge, so row positions are negative.
            // Rows 0.6 apart with buttons 0.6 high just touch: Resume covers -0.6 to -1.2, Leave
            // -1.2 to -1.8.
            Picture(panel, ScreenSprite(_art.Panel, InGameMenu.PanelWidth, 0.5f, 1f), SortingLayers.Overlay, 50);
            var size = panel.AddComponent<MenuPanel>();
            size.width = InGameMenu.PanelCanvasWidth;
            size.height = InGameMenu.PanelCanvasHeight;
            Label(panel, "Menu", InGameMenu.Title, InGameMenu.TitleSize, Theme.GoldLight, 52);
            var resume = MenuButtonRow(panel, "ResumeButton", "Resume", InGameMenu.ResumeY, ButtonStyle.Primary);
            var leave = MenuButtonRow(panel, "LeaveButton", "Leave game", InGameMenu.LeaveY, ButtonStyle.Danger);
            var addFriend = MenuButtonRow(panel, "AddFriendButton", "Add friend", InGameMenu.AddFriendY, ButtonStyle.Secondary);
            var show = new AnimationClip("ShowMenuAnimation").SetActive(0, true).Scale(0.85f, 1f, 0.18f, ease: Easing.OutBack);
            var hide = new AnimationClip("hideMenuAnimation").Scale(null, 0.85f, 0.15f, ease: Easing.InQuad);
            // Null is the panel itself; the rest are child names below it. Each picture and text
            // is faded by its own path, so a new or renamed row must be matched here.
            foreach (var path in new string?[] { null, "Label", "ResumeButton", "ResumeButton/Label", "LeaveButton", "LeaveButton/Label", "AddFriendButton", "AddFriendButton/Label" })
            {
                show.Fade(0, 1, 0.18f, path: path);
                hide.Fade(null, 0, 0.15f, path: path);
            }
            // Switching off at 0.15 s, when the fade and shrink end, keeps the closing animation
            // visible to its last frame.
            hide.SetActive(0.15f, false);
            States(panel, show, hide);
            panel.SetActive(false);

            var friends = root.AddComponent<PlayFabAddFriend>();
            friends.menuObject = panel;
            var check = root.AddComponent<CheckIfPlayerIsFriend>();
            check.AddFriendButton = addFriend;
            check.mainObject = panel;

            menuButton.AddComponent<WorldButton>().onClick = friends.showMenu;
            resume.GetComponent<WorldButton>()!.onClick = friends.hideMenu;
            leave.GetComponent<WorldButton>()!.onClick = friends.LeaveGame;
            addFriend.GetComponent<WorldButton>()!.onClick = friends.AddFriend;
        }

        /// <summary>
        /// Expects y in the panel's local space. Orders 51 and 52 put the button over the panel
        /// (50) and its text on top. The WorldButton comes back without onClick, which the caller
        /// must set.
        /// </summary>
        private GameObject MenuButtonRow(GameObject panel, string name, string text, float y, ButtonStyle style)
        {
            var button = Make(name, new Vector3(0, y, InGameMenu.ButtonZ), panel);
            Picture(button, ScreenSprite(_art.Button(style, InGameMenu.ButtonSize), InGameMenu.ButtonSize.X), SortingLayers.Overlay, 51);
            button.AddComponent<BoxCollider>().Size = InGameMenu.ButtonSize;
            Label(button, text, InGameMenu.ButtonLabel, InGameMenu.ButtonTextSize, Content.UiArt.ButtonTextColor(style), 52);
            button.AddComponent<WorldButton>();
            return button;
        }
    }
}
